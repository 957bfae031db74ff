using System.Collections.Generic;
using Engine.Content;

namespace Engine.UI;

/// <summary>An on/off control; a click flips it. In a <see cref="ToggleGroup"/> at most one member is on.</summary>
[ContentType("toggle")]
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private UIEvent<bool> onValueChangedValue = new();

    private bool isOnValue;
    private ToggleGroup? groupValue;

    /// <summary>Shown while the toggle is on (the check mark).</summary>
    public Graphic? graphic { get; set; }

    public UIEvent<bool> onValueChanged
    {
        get => onValueChangedValue;
        set => onValueChangedValue = value ?? new();
    }

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, notify: true);
    }

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            if (groupValue == value)
            {
                return;
            }
            groupValue?.UnregisterToggle(this);
            groupValue = value;
            if (value is not null)
            {
                value.RegisterToggle(this);
                if (isOnValue)
                {
                    value.NotifyToggleOn(this);
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActive() || !IsInteractable())
        {
            return;
        }
        isOn = !isOn;
    }

    protected override void OnStart() => UpdateGraphic();

    internal void Set(bool value, bool notify)
    {
        if (isOnValue == value)
        {
            return;
        }
        if (!value && groupValue is not null && !groupValue.allowSwitchOff && groupValue.IsOnlyOn(this))
        {
            // the last toggle that is on in a group that needs one stays on
            return;
        }
        isOnValue = value;
        if (value)
        {
            groupValue?.NotifyToggleOn(this, notify);
        }
        UpdateGraphic();
        if (notify && canNotify)
        {
            onValueChanged.Invoke(value);
        }
    }

    internal void ForceOff(bool notify)
    {
        if (!isOnValue)
        {
            return;
        }
        isOnValue = false;
        UpdateGraphic();
        if (notify && canNotify)
        {
            onValueChanged.Invoke(false);
        }
    }

    private void UpdateGraphic()
    {
        if (graphic is not null)
        {
            graphic.enabled = isOnValue;
        }
    }
}

/// <summary>Keeps at most one of its toggles on; without <see cref="allowSwitchOff"/>, exactly one once any is on.</summary>
[ContentType("toggleGroup")]
public sealed class ToggleGroup : UIBehaviour
{
    private readonly List<Toggle> toggles = new();

    /// <summary>Whether the toggle that is on may be switched off, leaving none on.</summary>
    public bool allowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> members => toggles;

    public bool AnyTogglesOn()
    {
        foreach (Toggle toggle in toggles)
        {
            if (toggle.isOn)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle()
    {
        foreach (Toggle toggle in toggles)
        {
            if (toggle.isOn)
            {
                return toggle;
            }
        }
        return null;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (Toggle toggle in toggles.ToArray())
            {
                toggle.ForceOff(notify);
            }
        }
        finally
        {
            allowSwitchOff = old;
        }
    }

    internal void RegisterToggle(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    internal bool IsOnlyOn(Toggle toggle)
    {
        foreach (Toggle other in toggles)
        {
            if (other != toggle && other.isOn)
            {
                return false;
            }
        }
        return toggle.isOn;
    }

    internal void NotifyToggleOn(Toggle toggle, bool notify = true)
    {
        foreach (Toggle other in toggles.ToArray())
        {
            if (other != toggle && other.isOn)
            {
                other.ForceOff(notify);
            }
        }
    }

    protected override void OnStart()
    {
        // a group that needs one toggle on starts with the first one when none is
        if (!allowSwitchOff && !AnyTogglesOn() && toggles.Count > 0)
        {
            toggles[0].isOn = true;
        }
    }
}
