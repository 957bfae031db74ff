using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.UI.Layout.Interface;

namespace Lodestar.UI.Layout.Implementation;

/// <summary>
/// Rebuilds the layouts below it, children before their parent, so a size fitter sees the sizes its
/// content has just been given: at each rectangle its layout group lays out its children horizontally and
/// then vertically, and then its size fitter is rebuilt. Only children whose own object is active are
/// visited. It runs when the container starts, whenever it is enabled, and on request.
/// </summary>
[ContentType("contentSizeFitterContainer")]
public class ContentSizeFitterContainer : UIBehaviour, IContentSizeFitterContainer
{
    public void BuildLayouts()
    {
        if (GetComponent<RectTransform>() is { } rect)
        {
            Visit(rect);
        }
    }

    /// <summary>Lays out one rectangle, after everything below it.</summary>
    protected virtual void BuildLayout(RectTransform rect)
    {
        LayoutGroup? group = rect.sceneObject.GetComponent<LayoutGroup>();
        if (group is not null)
        {
            group.SetLayoutHorizontal();
            group.SetLayoutVertical();
        }
        if (rect.sceneObject.GetComponent<ContentSizeFitter>() is not null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        BuildLayouts();
    }

    protected override void OnStart() => BuildLayouts();

    private void Visit(RectTransform rect)
    {
        SceneObject owner = rect.sceneObject;
        for (int i = 0; i < owner.childCount; i++)
        {
            SceneObject child = owner.GetChild(i);
            if (child.activeSelf && child.GetComponent<RectTransform>() is { } childRect)
            {
                Visit(childRect);
            }
        }
        BuildLayout(rect);
    }
}
