/*
 * Builds a three-option carousel and quality star widgets in code and checks what they show after
 * a start, a tap or a new count. The constructor writes a one-blueprint content folder, opens it
 * as the rig's content library and installs the rig. The carousel tests go through the Carousel
 * helper, which hands back the widget with a list that its change event fills, then step the rig
 * so that it starts before they look at it. The star tests need neither content nor a step: they
 * set star objects on or off, call SetNumStars and read the states back as strings of 1 and 0.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Foundation;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.QualityStars.Implementation;
using Xunit;

namespace Game.Tests.UI.Foundation;

/// <summary>The carousel at its edges and the quality stars for every count, on a bare host with one test blueprint.</summary>
public sealed class SelectorTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so both folders exist when the
    /// constructor writes and opens them; xUnit makes a new instance for each test case, so no case
    /// sees another's folders.
    /// </summary>
    private readonly TempFolder data = new();
    private readonly TempFolder content = new();
    private readonly FoundationRig rig;

    public SelectorTests()
    {
        // The file name before ".blueprint.json" is the name Carousel loads, and
        // "testCarouselValueView" must match the ContentType attribute on TestCarouselValueView;
        // renaming one side alone breaks the carousel tests.
        File.WriteAllText(Path.Combine(content.path, "Value.blueprint.json"), """{ "name": "Value", "components": [ { "type": "rectTransform" }, { "type": "testCarouselValueView" } ] }""");
        rig = new FoundationRig(data.path);
        // The test assembly is passed along with the game's because TestCarouselValueView is
        // declared here, and the blueprint names it.
        rig.host.content = ContentLibrary.Open(content.path, typeof(Lodestar.GameAssembly).Assembly, typeof(SelectorTests).Assembly);
        rig.Install();
    }

    public void Dispose()
    {
        // The rig goes before the folders, as it was built on the data folder and holds the
        // library opened on the content folder.
        rig.Dispose();
        data.Dispose();
        content.Dispose();
    }

    /// <summary>The first start makes the value view and raises the change once; a second initialisation does neither.</summary>
    [Fact]
    public void The_carousel_shows_its_initial_option_once_when_it_starts()
    {
        UICarousel carousel = Carousel(cycle: false, index: 1, out List<string> changes);
        rig.Step();
        // Initialises again by hand after the step has started the carousel; the single change and
        // single view below show that the second call added nothing.
        carousel.Initialize();

        TestCarouselValueView view = Assert.IsType<TestCarouselValueView>(carousel.valueView);
        Assert.Equal("Option 1", view.shown);
        Assert.Single(changes);
        Assert.Single(carousel.sceneObject.Find("Values")!.GetComponent<RectTransform>()!.sceneObject.GetComponentsInChildren<TestCarouselValueView>());
    }

    /// <summary>
    /// Columns are cycle, start index, tapped side, index afterwards, whether the change is raised,
    /// then whether the left and right buttons can be pressed. From index 2 a right tap wraps to 0
    /// with cycle and leaves both buttons on; without cycle it stays at 2, raises nothing and the
    /// right button is off.
    /// </summary>
    [Theory]
    [InlineData(false, 2, "right", 2, false, true, false)]
    [InlineData(true, 2, "right", 0, true, true, true)]
    [InlineData(false, 0, "left", 0, false, false, true)]
    [InlineData(true, 0, "left", 2, true, true, true)]
    [InlineData(false, 1, "right", 2, true, true, false)]
    [InlineData(false, 1, "left", 0, true, false, true)]
    public void The_carousel_stops_at_its_edges_without_cycle_and_wraps_round_with_it(bool cycle, int index, string tap, int after, bool raised, bool leftOn, bool rightOn)
    {
        UICarousel carousel = Carousel(cycle, index, out List<string> changes);
        rig.Step();
        // Starting the carousel raises a change of its own, so the list is emptied to leave just
        // what the tap raises.
        changes.Clear();

        (tap == "left" ? carousel.leftButton! : carousel.rightButton!).Press();

        Assert.Equal(after, carousel.selectedOptionIndex);
        Assert.Equal(raised ? 1 : 0, changes.Count);
        Assert.Equal("Option " + after, ((TestCarouselValueView)carousel.valueView!).shown);
        Assert.Equal((leftOn, rightOn), (carousel.leftButton!.interactable, carousel.rightButton!.interactable));
    }

    /// <summary>
    /// Which star objects are on for each count (one-star, two-star pair, three bronze, silver, gold). They all
    /// start on but the second two-star object, so "1" and "10" where the count leaves the small pictures alone.
    /// </summary>
    [Theory]
    [InlineData(5, "1", "10", "000", "0", "1")]
    [InlineData(4, "1", "10", "000", "1", "0")]
    [InlineData(3, "1", "10", "111", "0", "0")]
    [InlineData(2, "0", "11", "000", "0", "0")]
    [InlineData(1, "1", "00", "000", "0", "0")]
    public void Quality_stars_show_the_count_with_the_pictures_the_widget_has(int stars, string one, string two, string bronze, string silver, string gold)
    {
        // For count 4 the expected "1", "10", "000", "1", "0" means that the bronze and gold
        // objects went off, silver stayed on and the small pictures kept their starting state. For
        // count 2 the single star goes off and the second of the pair comes on.
        SceneObject holder = new("Stars");
        UIQualityStars widget = holder.AddComponent<UIQualityStars>();
        widget.oneStar = Star("One", holder, true);
        widget.twoStars = [Star("Two A", holder, true), Star("Two B", holder, false)];
        widget.bronzeStars = [Star("Bronze 1", holder, true), Star("Bronze 2", holder, true), Star("Bronze 3", holder, true)];
        widget.silverStars = [Star("Silver", holder, true)];
        widget.goldStars = [Star("Gold", holder, true)];

        widget.SetNumStars(stars);

        Assert.Equal((one, two, bronze, silver, gold), (Shown([widget.oneStar]), Shown(widget.twoStars), Shown(widget.bronzeStars), Shown(widget.silverStars), Shown(widget.goldStars)));
    }

    /// <summary>Without the one-star and two-star pictures low counts fall back to bronze stars.</summary>
    [Theory]
    [InlineData(1, "100")]
    [InlineData(2, "110")]
    public void Quality_stars_without_the_small_pictures_use_bronze_stars(int stars, string bronze)
    {
        // The one-star and two-star fields are left unset to force the fallback. The bronze stars
        // start off, off, on, so count 1 giving "100" takes both a switch on and a switch off.
        SceneObject holder = new("Stars");
        UIQualityStars widget = holder.AddComponent<UIQualityStars>();
        widget.bronzeStars = [Star("Bronze 1", holder, false), Star("Bronze 2", holder, false), Star("Bronze 3", holder, true)];
        widget.goldStars = [Star("Gold", holder, true)];

        widget.SetNumStars(stars);

        Assert.Equal((bronze, "0"), (Shown(widget.bronzeStars), Shown(widget.goldStars)));
    }

    private UICarousel Carousel(bool cycle, int index, out List<string> changes)
    {
        SceneObject holder = new("Carousel");
        // The holder stays off while components and fields are set, so the carousel comes to life
        // at the SetActive(true) below with its options, index and listener in place.
        holder.SetActive(false);
        holder.AddComponent<RectTransform>();
        SceneObject values = new("Values");
        values.SetParent(holder);
        values.AddComponent<RectTransform>();
        UICarousel carousel = holder.AddComponent<UICarousel>();
        carousel.valueViewContainer = values.transform;
        carousel.valueViewBlueprint = rig.host.content.LoadBlueprint("Value");
        carousel.leftButton = Control("Left", holder);
        carousel.rightButton = Control("Right", holder);
        carousel.options = [new SceneObject("Option 0"), new SceneObject("Option 1"), new SceneObject("Option 2")];
        carousel.cycle = cycle;
        carousel.selectedOptionIndex = index;
        // A lambda can't capture an out parameter, so the handler fills this local list and the
        // parameter is pointed at the same list.
        List<string> raised = new();
        carousel.ValueChanged += (sender, _) => raised.Add(((UICarousel)sender!).selectedOption!.name);
        changes = raised;
        holder.SetActive(true);
        return carousel;
    }

    private static Button Control(string name, SceneObject parent)
    {
        SceneObject made = new(name);
        made.SetParent(parent);
        made.AddComponent<RectTransform>();
        made.AddComponent<Image>();
        return made.AddComponent<Button>();
    }

    private static SceneObject Star(string name, SceneObject parent, bool active)
    {
        SceneObject star = new(name);
        star.SetParent(parent);
        star.SetActive(active);
        return star;
    }

    /// <summary>
    /// Writes one character per star in array order, so an on star followed by an off one gives
    /// "10". A null entry throws, since the "!" only quiets the compiler.
    /// </summary>
    private static string Shown(SceneObject?[] stars)
    {
        char[] shown = new char[stars.Length];
        for (int i = 0; i < stars.Length; i++)
        {
            shown[i] = stars[i]!.activeSelf ? '1' : '0';
        }
        return new string(shown);
    }
}

/// <summary>Shows an option's name, for the carousel tests.</summary>
[ContentType("testCarouselValueView")]
public sealed class TestCarouselValueView : UICarouselValueView
{
    public string shown = string.Empty;

    /// <summary>
    /// A null option gives an empty text instead of throwing.
    /// </summary>
    public override void SetValue(SceneObject? option) => shown = option?.name ?? string.Empty;
}
