using System;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;

namespace Lodestar.UI.Foundation.Implementation;

/// <summary>Shows the carousel's selected option.</summary>
public abstract class UICarouselValueView : Behaviour
{
    public abstract void SetValue(SceneObject? option);
}

/// <summary>
/// Steps through its options with a left and a right button. With <see cref="cycle"/> it wraps round at
/// either end and both buttons stay interactable; without, each button is interactable only while there is
/// an option on its side.
/// </summary>
[ContentType("uiCarousel")]
public sealed class UICarousel : UIView
{
    public Transform? valueViewContainer;

    public Button? leftButton;

    public Button? rightButton;

    /// <summary>Its root carries the <see cref="UICarouselValueView"/>.</summary>
    public Blueprint? valueViewBlueprint;

    public SceneObject[] options = Array.Empty<SceneObject>();

    public bool cycle;

    /// <summary>The initial selection, then the selected option's index.</summary>
    public int selectedOptionIndex;

    public event EventHandler? ValueChanged;

    public UICarouselValueView? valueView { get; private set; }

    public SceneObject? selectedOption => selectedOptionIndex >= 0 && selectedOptionIndex < options.Length ? options[selectedOptionIndex] : null;

    /// <summary>Makes the value view once and shows the selection; only that first time does it raise <see cref="ValueChanged"/>.</summary>
    public void Initialize()
    {
        if (valueView is not null)
        {
            return;
        }
        Blueprint blueprint = valueViewBlueprint
            ?? throw new InvalidOperationException("Carousel '" + name + "' has no value view blueprint.");
        SceneObject made = blueprint.Instantiate((valueViewContainer ?? transform).sceneObject);
        valueView = made.GetComponent<UICarouselValueView>()
            ?? throw new InvalidOperationException("The value view blueprint '" + blueprint.path + "' of carousel '" + name + "' holds no carousel value view.");
        ChangeValue();
    }

    [UICallable]
    public void OnTapLeftButton()
    {
        if (selectedOptionIndex <= 0)
        {
            if (!cycle)
            {
                return;
            }
            selectedOptionIndex = options.Length - 1;
        }
        else
        {
            selectedOptionIndex--;
        }
        ChangeValue();
    }

    [UICallable]
    public void OnTapRightButton()
    {
        if (selectedOptionIndex < options.Length - 1)
        {
            selectedOptionIndex++;
        }
        else
        {
            if (!cycle)
            {
                return;
            }
            selectedOptionIndex = 0;
        }
        ChangeValue();
    }

    /// <summary>Shows the selected option and sets which buttons can be pressed.</summary>
    public void Refresh()
    {
        valueView?.SetValue(selectedOption);
        if (leftButton is not null)
        {
            leftButton.interactable = cycle || selectedOptionIndex > 0;
        }
        if (rightButton is not null)
        {
            rightButton.interactable = cycle || selectedOptionIndex < options.Length - 1;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        leftButton?.onClick.AddListener(OnTapLeftButton);
        rightButton?.onClick.AddListener(OnTapRightButton);
    }

    protected override void OnStart() => Initialize();

    private void ChangeValue()
    {
        Refresh();
        ValueChanged?.Invoke(this, EventArgs.Empty);
    }
}
