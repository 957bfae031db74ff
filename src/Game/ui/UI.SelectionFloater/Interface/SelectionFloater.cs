using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Floater.Interface;

namespace UI.SelectionFloater.Interface;

/// <summary>The single floater that hosts content over a board object.</summary>
public interface IUISelectionFloaterService : IService
{
    /// <summary>Hides the selection floater if one has been made; nothing otherwise.</summary>
    void HideFloater();

    /// <summary>
    /// Makes the floater on first use, puts a new copy of the content in it in place of the old, pins it
    /// to the anchor and shows it; gives the content copy for the caller to fill.
    /// </summary>
    SceneObject ShowFloater(Blueprint contentBlueprint, IFloaterAnchor anchor);
}

/// <summary>The floater the selection floater service keeps.</summary>
public interface IUISelectionFloater : IUIFloater
{
    void SetContent(SceneObject content);
}

[ContentType("uiSelectionFloaterReference")]
public sealed class UISelectionFloaterReference : ComponentReference<IUISelectionFloater>
{
}

[ContentType("uiSelectionFloaterServiceLocator")]
public sealed class UISelectionFloaterServiceLocator : ServiceLocator<IUISelectionFloaterService>
{
}
