using System;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Foundation.Interface;

namespace Lodestar.UI.Foundation.Implementation;

/// <summary>
/// The theme of the game. A theme that lacks a set of one of the names, or lists one twice, is refused when
/// the service initializes, naming its file: a widget asking for the missing set would otherwise raise in
/// the middle of a screen, long after the content was loaded.
/// </summary>
[ContentType("uiThemeService")]
public sealed class UIThemeService : Service, IUIThemeService
{
    public UITheme? defaultTheme;

    public override void Initialize()
    {
        base.Initialize();
        if (defaultTheme is null)
        {
            throw new InvalidOperationException("The theme service '" + name + "' has no theme.");
        }
        System.Collections.Generic.List<string> faults = defaultTheme.FindMissingOrRepeatedSets();
        if (faults.Count > 0)
        {
            string file = defaultTheme.contentPath.Length > 0 ? defaultTheme.contentPath + ".asset.json" : "(made in code) " + defaultTheme.name;
            throw new InvalidOperationException("The theme '" + file + "' is refused: it " + string.Join("; it ", faults) + ".");
        }
    }

    public UITheme GetTheme() => defaultTheme ?? throw new InvalidOperationException("The theme service '" + name + "' has no theme.");
}
