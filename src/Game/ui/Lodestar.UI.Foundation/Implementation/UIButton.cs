/*
 * Wires a button's taps to navigation or straight to root controllers, and paints buttons and
 * panels from the current theme. At creation the button subscribes its tap handler to the engine
 * button; at start it paints itself and, if it has a vertex, registers for that vertex's events. A
 * tap then only requests navigation, and the show event that comes back is what opens the
 * controllers. The panel shares no state with the button and paints once at start, then whenever
 * its update method is called.
 */
using System;
using Engine.Audio;
using Engine.Content;
using Engine.UI;
using Lodestar.Audio.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.UI.Foundation.Interface;

namespace Lodestar.UI.Foundation.Implementation;

/// <summary>
/// A themed button. With a navigation vertex a tap goes to it, and the vertex's show and hide events
/// show and hide the associated root controllers; without one a tap shows them directly.
/// </summary>
[ContentType("uiButton")]
public class UIButton : UIView, IGameEventListener<INavigationShowEvent>, IGameEventListener<INavigationHideEvent>
{
    public NavigationVertex? navigationVertex;

    /// <summary>
    /// Holds the initial set, then the current one. Assigning it directly repaints nothing; go
    /// through ChangeToColorSet after start.
    /// </summary>
    public UITheme.ButtonColorSetName buttonColorSetName;

    public UIRootController[] associatedRootControllers = Array.Empty<UIRootController>();

    public UIThemeServiceLocator? themeServiceLocator;

    public AudioServiceLocator? audioServiceLocator;

    public NavigationServiceLocator? navigationServiceLocator;

    public GameEventServiceLocator? gameEventServiceLocator;

    public UILabel? label;

    public Image? icon;

    public Image? border;

    public Image? background;

    public AudioClip? clickAudioClip;

    public float clickAudioVolume = 1f;

    [UICallable]
    public virtual void OnTap()
    {
        // Sound is optional: a missing clip, audio locator or UI source skips it and the tap still
        // proceeds.
        if (clickAudioClip is not null && audioServiceLocator?.Get().GetAudioSourceForUI() is { } source)
        {
            source.PlayOneShot(clickAudioClip, clickAudioVolume);
        }
        if (navigationVertex is not null)
        {
            // The associated controllers are not shown here, because ShowAssociated runs from
            // HandleEvent once the show event arrives.
            Require(navigationServiceLocator, "navigation").Get().GoTo(navigationVertex);
            return;
        }
        ShowAssociated(true);
    }

    /// <summary>Repaints with another set; the set already shown is left alone.</summary>
    public void ChangeToColorSet(UITheme.ButtonColorSetName name)
    {
        if (name == buttonColorSetName)
        {
            return;
        }
        buttonColorSetName = name;
        PaintColors();
    }

    public void HandleEvent(INavigationShowEvent gameEvent) => ShowAssociated(true);

    public void HandleEvent(INavigationHideEvent gameEvent) => ShowAssociated(false);

    protected override void OnCreate()
    {
        base.OnCreate();
        GetComponent<Button>()?.onClick.AddListener(OnTap);
    }

    protected override void OnStart()
    {
        PaintColors();
        if (navigationVertex is not null)
        {
            // the listeners stay for the life of the game scene; the bus skips a destroyed button
            IGameEventService events = Require(gameEventServiceLocator, "game event").Get();
            // The signature is keyed by this button's vertex, which is why the handlers act
            // without inspecting the event they receive.
            NavigationEventSignature signature = new(navigationVertex);
            events.AddListener<INavigationShowEvent>(signature, this);
            events.AddListener<INavigationHideEvent>(signature, this);
        }
    }

    private void PaintColors()
    {
        // The theme is fetched before the images are checked, so a missing theme locator raises
        // even for a button with neither image. From OnStart that also stops the listener
        // registration that follows.
        UITheme.ButtonColorSet set = Require(themeServiceLocator, "theme").Get().GetTheme().GetButtonColorSet(buttonColorSetName);
        if (border is not null)
        {
            border.color = set.borderColor;
        }
        if (background is not null)
        {
            background.color = set.backgroundColor;
        }
    }

    private void ShowAssociated(bool show)
    {
        foreach (UIRootController controller in associatedRootControllers)
        {
            // Empty slots in the array are tolerated, so one unset entry does not keep the later
            // controllers from being switched.
            if (controller is null)
            {
                continue;
            }
            if (show)
            {
                controller.Show();
            }
            else
            {
                controller.Hide();
            }
        }
    }

    /// <summary>
    /// Turns an unset locator into an error naming the button and the missing service, instead of a
    /// bare null reference failure.
    /// </summary>
    private T Require<T>(T? locator, string what)
        where T : class =>
        locator ?? throw new InvalidOperationException("Button '" + name + "' has no " + what + " service locator.");
}

/// <summary>A themed panel: outer border, inner border and background painted from its panel colour set.</summary>
[ContentType("uiPanel")]
public sealed class UIPanel : UIView
{
    public UIThemeServiceLocator? themeServiceLocator;

    public UITheme.PanelColorSetName panelColorSetName;

    public Image? outerBorder;

    public Image? innerBorder;

    public Image? background;

    public void UpdateColors()
    {
        // All three images or none: with only innerBorder unset, the other two keep their colours
        // too. This case is logged, whereas a missing theme locator raises.
        if (outerBorder is null || innerBorder is null || background is null)
        {
            host.log.Error("Panel '" + name + "' needs its outer border, inner border and background images.", this);
            return;
        }
        UITheme theme = (themeServiceLocator ?? throw new InvalidOperationException("Panel '" + name + "' has no theme service locator.")).Get().GetTheme();
        UITheme.PanelColorSet set = theme.GetPanelColorSet(panelColorSetName);
        outerBorder.color = set.outerBorderColor;
        innerBorder.color = set.innerBorderColor;
        background.color = set.backgroundColor;
    }

    protected override void OnStart() => UpdateColors();
}
