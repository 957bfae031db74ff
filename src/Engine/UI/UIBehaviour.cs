using Engine.Content;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Base of the user-interface behaviours: every one of them lives on an object with a <see cref="UI.RectTransform"/>.</summary>
public abstract class UIBehaviour : Behaviour
{
    private RectTransform? rectTransformValue;

    /// <summary>The object's rectangle; added when the object has none yet.</summary>
    public RectTransform rectTransform
    {
        get
        {
            if (rectTransformValue is null || rectTransformValue.IsDestroyed())
            {
                rectTransformValue = sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();
            }
            return rectTransformValue;
        }
    }

    /// <summary>True when enabled on an object that is active in the hierarchy.</summary>
    public bool IsActive() => isActiveAndEnabled;

    /// <summary>False while the object is still being built from content: value changes then tell nobody.</summary>
    private protected bool canNotify => sceneObjectOrNull is { born: true };

    protected override void OnCreate() => _ = rectTransform;
}

/// <summary>
/// Fades, disables or makes click-through a whole subtree: <see cref="alpha"/> multiplies the
/// subtree's colours, <see cref="interactable"/> off makes its controls non-interactable, and
/// <see cref="blocksRaycasts"/> off lets the pointer pass through its graphics.
/// </summary>
[ContentType("canvasGroup")]
public sealed class CanvasGroup : UIBehaviour
{
    public float alpha { get; set; } = 1f;

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;

    /// <summary>When set, groups above this one have no effect on the subtree.</summary>
    public bool ignoreParentGroups { get; set; }
}

/// <summary>Clips the drawing and the hit testing of its children to this object's rectangle (the viewport of a scroll view).</summary>
[ContentType("rectMask2D")]
public sealed class RectMask2D : UIBehaviour
{
}
