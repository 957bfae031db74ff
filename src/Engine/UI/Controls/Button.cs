using Engine.Content;

namespace Engine.UI;

/// <summary>A control that runs <see cref="onClick"/> when pressed and released over it while interactable.</summary>
[ContentType("button")]
public sealed class Button : Selectable, IPointerClickHandler
{
    private UIEvent onClickValue = new();

    public UIEvent onClick
    {
        get => onClickValue;
        set => onClickValue = value ?? new();
    }

    /// <summary>Name of the sound to play on a click, given to <see cref="EventSystem.clickSoundPlayer"/>; none when empty.</summary>
    public string clickSound { get; set; } = string.Empty;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left)
        {
            Press();
        }
    }

    /// <summary>Clicks the button from code, as the pointer would (nothing happens while it is not interactable).</summary>
    public void Press()
    {
        if (!IsActive() || !IsInteractable())
        {
            return;
        }
        if (clickSound.Length > 0)
        {
            host.ui.clickSoundPlayer?.Invoke(this, clickSound);
        }
        onClick.Invoke();
    }
}
