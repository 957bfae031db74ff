using System.Globalization;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Persistence.Interface;
using Lodestar.Startup.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Foundation.Interface;
using Lodestar.UI.QualityStars.Implementation;

namespace Test.ThemedWidgets.Implementation;

/// <summary>
/// A developer scene's part: the themed widget kit on one panel of the booted canvas (buttons of every
/// set, the text sets, a tab group, a carousel driving quality stars, a radio group and a labelled toggle),
/// so the theme can be looked at and the widgets clicked. What the widgets do is logged.
/// </summary>
[ContentType("themedWidgetsPreview")]
public sealed class ThemedWidgetsPreview : Behaviour, IDeveloperScene
{
    public Blueprint? panelBlueprint;

    public UICanvasLayerLocator? layerLocator;

    private UIQualityStars? stars;

    public void ShowScene(IPersistenceService persistence)
    {
        if (panelBlueprint is null)
        {
            host.log.Error("The themed widgets preview has no panel blueprint.");
            return;
        }
        SceneObject panel = panelBlueprint.Instantiate(layerLocator?.Get()?.GetRectTransform()?.sceneObject);
        if (panel.Find("Panel/Texts/Requirement")?.GetComponent<UIRequirementLabel>() is { } unmet)
        {
            unmet.SetText("Requirement (not met)");
            unmet.Initialize(new Unmet());
        }
        if (panel.GetComponentInChildren<UITabGroup>() is { } tabs)
        {
            tabs.TabSelected += (_, args) => host.log.Info("Themed widgets: tab " + (args.tab?.name ?? "none"));
        }
        stars = panel.GetComponentInChildren<UIQualityStars>();
        if (panel.GetComponentInChildren<UICarousel>() is { } carousel)
        {
            carousel.ValueChanged += (sender, _) => OnCarousel((UICarousel)sender!);
        }
        if (panel.GetComponentInChildren<UILabeledRadioButtonGroup>() is { } group)
        {
            foreach (string speed in new[] { "Slow", "Steady", "Swift" })
            {
                // named for its option, so a script or a test can point at each
                group.AddOption(new Speed(speed, host.log)).sceneObject.name = speed;
            }
        }
    }

    private void OnCarousel(UICarousel carousel)
    {
        stars?.SetNumStars(carousel.selectedOptionIndex + 1);
        host.log.Info("Themed widgets: stars " + (carousel.selectedOptionIndex + 1).ToString(CultureInfo.InvariantCulture));
    }

    private sealed class Unmet : IUIRequirement
    {
        public bool IsSatisfied() => false;
    }

    private sealed class Speed(string text, Engine.Device.Log log) : IRadioButtonOption
    {
        public string LabelText() => text;

        public void OnSelect() => log.Info("Themed widgets: " + text + " on");

        public void OnDeselect() => log.Info("Themed widgets: " + text + " off");
    }
}

/// <summary>Shows the carousel's option as its label's text.</summary>
[ContentType("themedWidgetsCarouselValue")]
public sealed class ThemedWidgetsCarouselValue : UICarouselValueView
{
    public UILabel? label;

    public override void SetValue(SceneObject? option) => label?.SetText(option?.name ?? string.Empty);
}
