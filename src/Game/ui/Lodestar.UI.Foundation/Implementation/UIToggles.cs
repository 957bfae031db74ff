using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.UI.Foundation.Interface;

namespace Lodestar.UI.Foundation.Implementation;

/// <summary>A view over the engine toggle on its own object.</summary>
[ContentType("uiToggle")]
public class UIToggle : UIView
{
    public Toggle? toggle { get; private set; }

    /// <summary>Flips the toggle, for a control that stands in for it.</summary>
    [UICallable]
    public void OnTapProxyForToggle()
    {
        if (toggle is not null)
        {
            toggle.isOn = !toggle.isOn;
        }
    }

    /// <summary>Bound to the toggle's change; a hook for subclasses and screens, empty here.</summary>
    [UICallable]
    public virtual void OnToggle()
    {
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        toggle = GetComponent<Toggle>();
        toggle?.onValueChanged.AddListener(OnToggleChanged);
    }

    private void OnToggleChanged(bool isOn) => OnToggle();
}

/// <summary>A toggle drawn as a radio button: its outline and selection dot take the Primary panel set's inner border colour.</summary>
[ContentType("uiRadioButton")]
public sealed class UIRadioButton : UIToggle
{
    public UIThemeServiceLocator? themeServiceLocator;

    public Outline? outline;

    public Image? selectionDot;

    protected override void OnStart()
    {
        UITheme theme = (themeServiceLocator ?? throw new InvalidOperationException("Radio button '" + name + "' has no theme service locator.")).Get().GetTheme();
        Engine.Rendering.Color color = theme.GetPanelColorSet(UITheme.PanelColorSetName.Primary).innerBorderColor;
        if (outline is not null)
        {
            outline.effectColor = color;
        }
        if (selectionDot is not null)
        {
            selectionDot.color = color;
        }
    }
}

/// <summary>A toggle with a label that reads Normal while the toggle is on and Disabled while it is off.</summary>
[ContentType("uiLabeledToggle")]
public class UILabeledToggle : UIView
{
    public Toggle? toggle;

    public UILabel? label;

    [UICallable]
    public virtual void OnToggleValueChange() => RefreshLabel();

    protected void RefreshLabel()
    {
        if (label is not null && toggle is not null)
        {
            label.state = toggle.isOn ? UILabel.State.Normal : UILabel.State.Disabled;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        toggle?.onValueChanged.AddListener(OnValueChanged);
    }

    protected override void OnStart() => RefreshLabel();

    protected override void OnUpdate() => RefreshLabel();

    private void OnValueChanged(bool isOn) => OnToggleValueChange();
}

/// <summary>A labelled toggle that stands for an option: its label shows the option's text, and turning it on or off tells the option.</summary>
[ContentType("uiLabeledRadioButton")]
public sealed class UILabeledRadioButton : UILabeledToggle
{
    private IRadioButtonOption? optionValue;

    [DontSerialize]
    public IRadioButtonOption? option
    {
        get => optionValue;
        set
        {
            optionValue = value;
            if (value is not null)
            {
                label?.SetText(value.LabelText());
            }
        }
    }

    public override void OnToggleValueChange()
    {
        RefreshLabel();
        if (optionValue is null || toggle is null)
        {
            return;
        }
        if (toggle.isOn)
        {
            optionValue.OnSelect();
        }
        else
        {
            optionValue.OnDeselect();
        }
    }
}

/// <summary>Radio buttons made from a blueprint, one per option, in a toggle group that keeps at most one on.</summary>
[ContentType("uiLabeledRadioButtonGroup")]
public sealed class UILabeledRadioButtonGroup : Behaviour
{
    /// <summary>Its root carries the <see cref="UILabeledRadioButton"/>.</summary>
    public Blueprint? radioButtonBlueprint;

    public Transform? radioButtonContainer;

    public ToggleGroup? toggleGroup;

    private readonly List<UILabeledRadioButton> buttons = new();

    public IReadOnlyList<UILabeledRadioButton> GetButtons() => buttons;

    public UILabeledRadioButton AddOption(IRadioButtonOption option)
    {
        Blueprint blueprint = radioButtonBlueprint
            ?? throw new InvalidOperationException("Radio button group '" + name + "' has no radio button blueprint.");
        SceneObject made = blueprint.Instantiate((radioButtonContainer ?? transform).sceneObject);
        UILabeledRadioButton button = made.GetComponent<UILabeledRadioButton>()
            ?? throw new InvalidOperationException("The radio button blueprint '" + blueprint.path + "' of group '" + name + "' holds no labelled radio button.");
        button.option = option;
        if (button.toggle is not null)
        {
            button.toggle.group = toggleGroup;
        }
        buttons.Add(button);
        return button;
    }
}
