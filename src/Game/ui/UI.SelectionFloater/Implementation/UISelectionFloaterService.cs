using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Foundation.Implementation;
using UI.SelectionFloater.Interface;

namespace UI.SelectionFloater.Implementation;

/// <summary>Keeps the one selection floater, made on first use; a destroyed one counts as none.</summary>
[ContentType("uiSelectionFloaterService")]
public sealed class UISelectionFloaterService : Service, IUISelectionFloaterService
{
    public Blueprint? selectionFloaterBlueprint;

    /// <summary>The floater once it has been made (by showing content in it).</summary>
    public UIRootController? selectionFloaterInstance { get; set; }

    public void HideFloater()
    {
        if (selectionFloaterInstance is { } floater && !Engine.Scenes.EngineObjectExtensions.IsDestroyed(floater))
        {
            floater.Hide();
        }
    }
}
