/*
 * Shows content blueprints through one reused floater. ShowFloater makes sure of a live floater,
 * then makes the content copy, anchors, fills and shows, and returns the copy to the caller.
 * HideFloater only hides, so a later show finds the same instance in selectionFloaterInstance.
 */
using Engine.Content;
using Engine.Scenes;
using Lodestar.UI.Floater.Interface;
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

    public SceneObject ShowFloater(Blueprint contentBlueprint, IFloaterAnchor anchor)
    {
        // The property is typed more widely and can be set from outside, so another kind of
        // controller also counts as no floater.
        if (selectionFloaterInstance is not UISelectionFloater floater || Engine.Scenes.EngineObjectExtensions.IsDestroyed(floater))
        {
            Blueprint blueprint = selectionFloaterBlueprint ?? throw UnsetField.Fault(this, nameof(selectionFloaterBlueprint), "UISelectionFloaterService has no selection floater blueprint.");
            floater = blueprint.Instantiate().GetComponent<UISelectionFloater>()
                ?? throw new System.InvalidOperationException("The selection floater blueprint '" + blueprint.path + "' holds no selection floater.");
            selectionFloaterInstance = floater;
        }
        // Made only once a floater is at hand, so a missing floater blueprint throws before a
        // content copy exists.
        SceneObject content = contentBlueprint.Instantiate();
        floater.Initialize(anchor);
        floater.SetContent(content);
        floater.Show();
        return content;
    }

    public void HideFloater()
    {
        if (selectionFloaterInstance is { } floater && !Engine.Scenes.EngineObjectExtensions.IsDestroyed(floater))
        {
            floater.Hide();
        }
    }
}
