using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

public enum Transition
{
    None,

    /// <summary>The target graphic is tinted with the colour of the control's state.</summary>
    ColorTint,
}

/// <summary>The tints of a control's states; <see cref="colorMultiplier"/> scales them all.</summary>
public readonly record struct ColorBlock(
    Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor, float colorMultiplier = 1f)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 1f),
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// Base of the controls: an interactable flag (also switched off by a canvas group above), a state
/// (normal, highlighted under the pointer, pressed, selected, disabled) and the tint of a target graphic.
/// A control shows pressed only while the pointer that pressed it is over it; dragged off, it shows
/// normal, and a release there leaves it normal. The focus a press gives it is not drawn: selected
/// shows only for a control selected from code.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private SelectionState shownState = (SelectionState)(-1);

    public bool interactable { get; set; } = true;

    public Transition transition { get; set; } = Transition.ColorTint;

    public ColorBlock colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by the state; the graphic on the same object unless set.</summary>
    public Graphic? targetGraphic { get; set; }

    public bool isPointerInside { get; private set; }

    public bool isPointerDown { get; private set; }

    public bool hasSelection { get; private set; }

    // the focus came from a press of the pointer, so it is not drawn as selected
    private bool selectedByPointer;

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (isPointerInside)
            {
                return isPointerDown ? SelectionState.Pressed : SelectionState.Highlighted;
            }
            return hasSelection && !selectedByPointer ? SelectionState.Selected : SelectionState.Normal;
        }
    }

    /// <summary>True when interactable and no canvas group above says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!interactable)
        {
            return false;
        }
        for (SceneObject? walk = sceneObject; walk is not null; walk = walk.parent)
        {
            CanvasGroup? group = walk.GetComponent<CanvasGroup>();
            if (group is not null && group.enabled)
            {
                if (!group.interactable)
                {
                    return false;
                }
                if (group.ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }

    /// <summary>Gives this control the keyboard focus.</summary>
    public void Select()
    {
        if (IsActive() && IsInteractable())
        {
            selectedByPointer = false;
            host.ui.SetSelected(sceneObject);
            RefreshState();
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable())
        {
            return;
        }
        isPointerDown = true;
        selectedByPointer = true;
        host.ui.SetSelected(sceneObject);
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        RefreshState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        RefreshState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        selectedByPointer = false;
        RefreshState();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshState();
    }

    protected override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        if (hasSelection && host.ui.currentSelected == sceneObject)
        {
            host.ui.SetSelected(null);
        }
        hasSelection = false;
        selectedByPointer = false;
        shownState = (SelectionState)(-1);
        ApplyTint(SelectionState.Normal);
        base.OnDisable();
    }

    /// <summary>Re-tints when the state changed (an interactable flag or a canvas group may change at any time).</summary>
    protected override void OnUpdate() => RefreshState();

    protected void RefreshState()
    {
        SelectionState state = currentSelectionState;
        if (state == shownState)
        {
            return;
        }
        shownState = state;
        ApplyTint(state);
    }

    private void ApplyTint(SelectionState state)
    {
        if (transition != Transition.ColorTint || targetGraphic is null)
        {
            return;
        }
        ColorBlock block = colors;
        Color tint = state switch
        {
            SelectionState.Highlighted => block.highlightedColor,
            SelectionState.Pressed => block.pressedColor,
            SelectionState.Selected => block.selectedColor,
            SelectionState.Disabled => block.disabledColor,
            _ => block.normalColor,
        };
        float multiplier = block.colorMultiplier;
        targetGraphic.CrossFadeColor(new Color(tint.r * multiplier, tint.g * multiplier, tint.b * multiplier, tint.a * multiplier));
    }
}
