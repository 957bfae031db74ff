using System.Globalization;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Navigation.Interface;
using Lodestar.PlayerIdentity.Interface;
using Lodestar.PlayerLevel.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.PlayerWidget.Interface;

namespace Lodestar.UI.PlayerWidget.Implementation;

/// <summary>
/// The player's name, level and Renown toward the next level, read every frame; the name is typed by the player,
/// so it is drawn as plain text. A tap goes to the account menu.
/// </summary>
[ContentType("uiPlayerWidget")]
public sealed class UIPlayerWidget : Behaviour, IUIPlayerWidget
{
    public NavigationVertex? accountMenuVertex;

    public PlayerIdentityServiceLocator? playerIdentityServiceLocator;

    public PlayerLevelServiceLocator? playerLevelServiceLocator;

    public NavigationServiceLocator? navigationServiceLocator;

    public UICanvasLayerLocator? menuLayerLocator;

    public UILabel? nameLabel;

    public UILabel? levelLabel;

    public UILabel? xpLabel;

    public UIBar? xpBar;

    /// <summary>The smallest size a long name shrinks to so that it fits beside the level badge.</summary>
    public int minimumNameFontSize = 12;

    // the texts are remade only when what they show changes
    private int nameFontSize;
    private int shownLevel = int.MinValue;
    private int shownXP = int.MinValue;
    private int shownRequired = int.MinValue;

    [UICallable]
    public void OnTap()
    {
        if (accountMenuVertex is not null)
        {
            navigationServiceLocator?.Get().GoTo(accountMenuVertex);
        }
    }

    protected override void OnCreate()
    {
        if (nameLabel?.GetComponent<Text>() is { } name)
        {
            name.richText = false;
            nameFontSize = name.fontSize;
        }
    }

    protected override void OnStart() => Refresh();

    protected override void OnUpdate() => Refresh();

    // a long name is drawn smaller, down to the minimum, rather than running under the level badge
    private void FitName()
    {
        if (nameLabel?.GetComponent<Text>() is not { } text || nameFontSize <= 0)
        {
            return;
        }
        float width = text.rectTransform.rect.width;
        text.fontSize = nameFontSize;
        while (text.fontSize > minimumNameFontSize && text.preferredWidth > width)
        {
            text.fontSize--;
        }
    }

    private void Refresh()
    {
        if (nameLabel is not null && playerIdentityServiceLocator is not null)
        {
            string name = playerIdentityServiceLocator.Get().GetPlayerName();
            if (!ReferenceEquals(name, nameLabel.GetText()))
            {
                nameLabel.SetText(name);
                FitName();
            }
        }
        if (playerLevelServiceLocator is null)
        {
            return;
        }
        IPlayerLevelService levels = playerLevelServiceLocator.Get();
        int level = levels.GetLevel();
        if (levelLabel is not null && level != shownLevel)
        {
            levelLabel.SetText(level.ToString(CultureInfo.InvariantCulture));
        }
        shownLevel = level;
        int xp = levels.GetXP();
        int required = levels.GetRequiredXPForNextLevel();
        if (xp == shownXP && required == shownRequired)
        {
            return;
        }
        shownXP = xp;
        shownRequired = required;
        xpLabel?.SetText(xp.ToString(CultureInfo.InvariantCulture) + " / " + required.ToString(CultureInfo.InvariantCulture));
        xpBar?.SetRatio((float)xp / required);
    }
}
