using System;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Lodestar.Failure.Interface;
using Lodestar.UI.Foundation.Interface;

namespace Lodestar.UI.Foundation.Implementation;

/// <summary>
/// The game's text label: a view over an engine text that renders colour tags. With
/// <see cref="useTextColorSet"/> its colour follows its <see cref="state"/> in the theme's text colour set:
/// the first write paints, later ones only on a change. Labels whose colour is set by code (floating
/// texts, the loading screen) switch the theme off and keep their own.
/// </summary>
[ContentType("uiLabel")]
public class UILabel : UIView
{
    public const string UnhandledStateMessage = "UILabel state was not handled.";
    public const string NoColorSetMessage = "Failed to get text color set.";
    public const string NoTextViewMessage = "Discovered a missing textView reference on a UILabel.";

    private static readonly UITheme.TextColorSet Transparent = new() { normalColor = new Color(0f, 0f, 0f, 0f), disabledColor = new Color(0f, 0f, 0f, 0f) };

    public UIThemeServiceLocator? themeServiceLocator;

    public FailureServiceLocator? failureServiceLocator;

    public bool useTextColorSet = true;

    public UITheme.TextColorSetName textColorSetName;

    public Text? textView;

    private State stateValue;

    public enum State
    {
        Normal = 0,
        Disabled = 1,
    }

    public bool isStateInitialized { get; private set; }

    /// <summary>Writing it paints the set's colour of that state, unless it is the state already painted.</summary>
    [DontSerialize]
    public State state
    {
        get => stateValue;
        set
        {
            if (isStateInitialized && value == stateValue)
            {
                return;
            }
            stateValue = value;
            if (useTextColorSet)
            {
                UITheme.TextColorSet set = GetTextColorSet();
                switch (value)
                {
                    case State.Disabled:
                        SetTextColor(set.disabledColor);
                        break;
                    case State.Normal:
                        SetTextColor(set.normalColor);
                        break;
                    default:
                        Report(UnhandledStateMessage, throwsException: true);
                        break;
                }
            }
            isStateInitialized = true;
        }
    }

    // a label under an object that is still inactive has not been created yet, so look the text up on first use
    private Text? view => textView ??= GetComponent<Text>();

    public string GetText() => view?.text ?? string.Empty;

    public void SetText(string text)
    {
        if (view is { } shown)
        {
            shown.text = text;
        }
    }

    public void SetTextColor(Color color)
    {
        if (view is { } shown)
        {
            shown.color = color;
        }
    }

    /// <summary>Keeps the colour and sets its alpha.</summary>
    public void SetTextAlpha(float alpha)
    {
        if (view is { } shown)
        {
            shown.color = shown.color with { a = alpha };
        }
    }

    public void SetFontSize(int size)
    {
        if (view is { } shown)
        {
            shown.fontSize = size;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        textView ??= GetComponent<Text>();
    }

    protected override void OnStart()
    {
        if (view is null)
        {
            Report(NoTextViewMessage, throwsException: false);
        }
        state = State.Normal;
    }

    /// <summary>The set of <see cref="textColorSetName"/>; a theme that lacks it raises, a theme that cannot be reached is reported.</summary>
    private UITheme.TextColorSet GetTextColorSet()
    {
        UITheme? theme = null;
        try
        {
            theme = themeServiceLocator?.Get().GetTheme();
        }
        catch (InvalidOperationException)
        {
            // no service installed, or a service without a theme: reported below like a missing locator
        }
        if (theme is null)
        {
            Report(NoColorSetMessage, throwsException: false);
            return Transparent;
        }
        return theme.GetTextColorSet(textColorSetName);
    }

    private void Report(string message, bool throwsException)
    {
        if (failureServiceLocator is null)
        {
            host.log.Error(message, this);
            return;
        }
        failureServiceLocator.Get().Fail(message, sceneObject, false, false, throwsException);
    }
}

/// <summary>A label that reads Normal while its requirement is satisfied and Disabled while not, every frame.</summary>
[ContentType("uiRequirementLabel")]
public sealed class UIRequirementLabel : UILabel
{
    private IUIRequirement? requirement;

    public void Initialize(IUIRequirement? requirement) => this.requirement = requirement;

    protected override void OnUpdate()
    {
        if (requirement is not null)
        {
            state = requirement.IsSatisfied() ? State.Normal : State.Disabled;
        }
    }
}
