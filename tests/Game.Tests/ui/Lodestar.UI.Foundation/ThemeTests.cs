/*
 * Checks theme look-ups by set name at three levels. The palette test starts the shipped services
 * and compares each set's colours with literal hex strings. Two tests build a UITheme in code,
 * without the theme service, to see what a look-up does with a missing or a repeated name. The
 * last one edits a copy of the shipped theme file, starts the services on that copy and reads the
 * fault the registry kept.
 */
using System;
using Engine.Rendering;
using Game.Tests.Foundation;
using Game.Tests.Presentation;
using Lodestar.Foundation.Implementation;
using Lodestar.UI.Foundation.Interface;
using Xunit;

namespace Game.Tests.UI.Foundation;

/// <summary>The shipped theme, its look-ups, and the theme asset refused when it breaks the one-set-per-name rule.</summary>
public sealed class ThemeTests
{
    /// <summary>
    /// Used both to find the file to edit in the content copy and as the file name expected in the
    /// refusal message, so it has to be spelled as the service reports it.
    /// </summary>
    private const string ThemeFile = "assets/themes/Lamplight.asset.json";

    /// <summary>Every set name resolves in the shipped theme to the palette's colours (button: background / border; panel: background / inner / outer; text: normal / disabled).</summary>
    [Theory]
    [InlineData("button", "Primary", "#F2A541 #8A5A1C")]
    [InlineData("button", "Secondary", "#5B8DB8 #2E4F6E")]
    [InlineData("button", "Disabled", "#B8B2A7 #7D776D")]
    [InlineData("button", "Reward", "#7BC96F #3D7A34")]
    [InlineData("panel", "Primary", "#FFF6E5 #E8C99A #7A4E2D")]
    [InlineData("panel", "Secondary", "#2F3B55 #4A5A7E #1B2236")]
    [InlineData("panel", "Disabled", "#D8D2C6 #BDB6A8 #8F887C")]
    [InlineData("text", "Normal", "#3B2A1E #9C8F82")]
    [InlineData("text", "Header", "#7A4E2D #B7A491")]
    [InlineData("text", "Description", "#5E5045 #A59889")]
    [InlineData("text", "Requirement", "#3B7A2F #C0392B")]
    [InlineData("text", "Error", "#D9443A #E8A09A")]
    [InlineData("text", "Positive", "#4E9F3D #9CCB92")]
    [InlineData("text", "Dark", "#2B2B2B #777777")]
    [InlineData("text", "Darker", "#141414 #555555")]
    public void Every_set_name_is_found_in_the_shipped_theme_with_the_palette_colours(string kind, string setName, string colors)
    {
        using ShippedServices game = new();
        // The theme comes through the service locator, so the case also covers the service's
        // start; the empty error list at the end shows that the shipped theme was accepted.
        UITheme theme = game.Locate<UIThemeServiceLocator>().Get().GetTheme();

        // The kind picks the enum and the look-up, and the Set overload follows from the type
        // returned. Whatever is neither "button" nor "panel" is treated as text, and a set name
        // missing from the enum makes Enum.Parse throw.
        Color[] found = kind switch
        {
            "button" => Set(theme.GetButtonColorSet(Enum.Parse<UITheme.ButtonColorSetName>(setName))),
            "panel" => Set(theme.GetPanelColorSet(Enum.Parse<UITheme.PanelColorSetName>(setName))),
            _ => Set(theme.GetTextColorSet(Enum.Parse<UITheme.TextColorSetName>(setName))),
        };

        // The slice keeps "#" and six digits, and what follows them is not compared. The Primary
        // button set thus becomes "#F2A541 #8A5A1C", background first.
        Assert.Equal(colors, string.Join(" ", Array.ConvertAll(found, c => c.ToHex()[..7])));
        Assert.Empty(game.errors);
    }

    [Theory]
    [InlineData("button", "Could not find button color set Reward")]
    [InlineData("panel", "Could not find panel color set Disabled")]
    [InlineData("text", "Could not find text color set Darker")]
    public void A_theme_without_the_asked_set_raises_naming_it(string kind, string message)
    {
        // Each list holds one set, under another name than the one asked for, so the look-ups
        // search a filled list and still find nothing.
        UITheme theme = new()
        {
            buttonColorSets = [new() { setName = UITheme.ButtonColorSetName.Primary }],
            panelColorSets = [new() { setName = UITheme.PanelColorSetName.Primary }],
            textColorSets = [new() { setName = UITheme.TextColorSetName.Normal }],
        };

        // The look-up is wrapped in an Action so that it runs inside Assert.Throws, which accepts
        // exactly InvalidOperationException and not a type derived from it.
        Action lookup = kind switch
        {
            "button" => () => theme.GetButtonColorSet(UITheme.ButtonColorSetName.Reward),
            "panel" => () => theme.GetPanelColorSet(UITheme.PanelColorSetName.Disabled),
            _ => () => theme.GetTextColorSet(UITheme.TextColorSetName.Darker),
        };

        Assert.Equal(message, Assert.Throws<InvalidOperationException>(lookup).Message);
    }

    /// <summary>The first set of a name wins a look-up; a shipped theme may not have two, see below.</summary>
    [Fact]
    public void A_look_up_takes_the_first_set_of_the_name()
    {
        // The two sets share a name and differ in colour, so the colour returned tells which entry
        // was taken.
        UITheme theme = new()
        {
            textColorSets =
            [
                new() { setName = UITheme.TextColorSetName.Error, normalColor = Color.White },
                new() { setName = UITheme.TextColorSetName.Error, normalColor = Color.Black },
            ],
        };

        Assert.Equal(Color.White, theme.GetTextColorSet(UITheme.TextColorSetName.Error).normalColor);
    }

    /// <summary>
    /// A theme lacking a set, or listing one twice, stops the registry when the theme service initializes,
    /// naming the file and the set, instead of raising on some later screen.
    /// </summary>
    [Theory]
    [InlineData("    { \"setName\": \"Dark\", \"normalColor\": \"#2B2B2B\", \"disabledColor\": \"#777777\" },\n", "", "it lacks the text color set Dark.")]
    [InlineData("{ \"setName\": \"Reward\", \"borderColor\": \"#3D7A34\", \"backgroundColor\": \"#7BC96F\" }",
        "{ \"setName\": \"Reward\", \"borderColor\": \"#3D7A34\", \"backgroundColor\": \"#7BC96F\" }, { \"setName\": \"Reward\", \"borderColor\": \"#000000\", \"backgroundColor\": \"#000000\" }",
        "it lists the button color set Reward twice.")]
    [InlineData("\"setName\": \"Secondary\", \"outerBorderColor\"", "\"setName\": \"Primary\", \"outerBorderColor\"", "it lists the panel color set Primary twice; it lacks the panel color set Secondary.")]
    public void A_theme_asset_with_a_set_missing_or_listed_twice_is_refused_naming_the_file_and_the_set(string find, string replacement, string fault)
    {
        using ContentCopy content = new ContentCopy().Replace(ThemeFile, find, replacement);
        using ShippedServices game = new(contentPath: content.path);

        // A refused theme doesn't throw out of the ShippedServices constructor; the registry keeps
        // the exception, and it is read here while the services are still alive.
        Exception? refused = ServiceRegistry.GetInstance()!.installFault;

        // The whole message is compared, so the order of the faults counts. In the third case
        // renaming the Secondary panel set to Primary causes two faults at once, joined by "; "
        // with the repeated set before the missing one. Its search text includes
        // "outerBorderColor" to hit the panel set and not the button set of the same name.
        Assert.Equal("The theme '" + ThemeFile + "' is refused: " + fault, Assert.IsType<InvalidOperationException>(refused).Message);
        Assert.Contains(game.errors, e => e.Contains(fault, StringComparison.Ordinal));
    }

    /// <summary>
    /// The order of the colours in these three overloads is the order of the hex strings in the
    /// palette cases; changing one means changing the other.
    /// </summary>
    private static Color[] Set(UITheme.ButtonColorSet set) => [set.backgroundColor, set.borderColor];

    private static Color[] Set(UITheme.PanelColorSet set) => [set.backgroundColor, set.innerBorderColor, set.outerBorderColor];

    private static Color[] Set(UITheme.TextColorSet set) => [set.normalColor, set.disabledColor];
}
