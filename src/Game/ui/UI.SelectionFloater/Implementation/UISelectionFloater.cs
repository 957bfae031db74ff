/*
 * Swaps what a floater displays. SetContent clears the container, parents the new object there at
 * local zero, and then has the size fitter lay out again.
 */
using System.Numerics;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Floater.Implementation;
using Lodestar.UI.Layout.Interface;
using UI.SelectionFloater.Interface;

namespace UI.SelectionFloater.Implementation;

/// <summary>The one floater that hosts content over a board object; new content replaces the old.</summary>
[ContentType("uiSelectionFloater")]
public sealed class UISelectionFloater : UIFloater, IUISelectionFloater
{
    public RectTransform? contentContainer;
    public ContentSizeFitterContainerReference? contentSizeFitterContainer;

    public void SetContent(SceneObject content)
    {
        // Without a container set, the floater's own transform is used, and its direct children
        // are destroyed with the old content.
        Transform container = contentContainer is null ? transform : contentContainer.transform;
        container.DestroyAllChildren();
        content.SetParent(container.sceneObject, false);
        content.transform.localPosition = Vector3.Zero;
        contentSizeFitterContainer?.Get()?.BuildLayouts();
    }
}
