/*
 * Checks when a label paints its text from the theme, when it leaves the colour alone and what it
 * reports when something is missing. Tests build labels through a helper that gives the text a
 * marker colour and activates the label; the kit's step then runs its start. A text still showing
 * the marker was not painted, and errors are read back from the kit's game.
 */
using System;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Foundation.Interface;
using Xunit;

namespace Game.Tests.UI.Foundation;

/// <summary>A label's colour follows its state in the theme's text colour set; the first write paints, repeats do not.</summary>
public sealed class LabelTests : IDisposable
{
    /// <summary>
    /// Differs from every theme colour expected in these tests, so finding it on a text shows that
    /// no paint took place.
    /// </summary>
    private static readonly Color Authored = Color.FromHex("#123456");

    private readonly WidgetKit kit = new();

    public void Dispose() => kit.Dispose();

    [Fact]
    public void The_label_paints_its_normal_colour_when_it_starts_and_each_state_once_on_change()
    {
        UILabel label = Label(UITheme.TextColorSetName.Requirement);
        Text text = label.textView!;
        // Activation alone does not paint; the label waits for its start, which the step below
        // brings.
        Assert.Equal(Authored, text.color);
        kit.Step();
        Assert.Equal(Color.FromHex("#3B7A2F"), text.color);

        // The setter paints at once, with no step in between.
        label.state = UILabel.State.Disabled;
        Assert.Equal(Color.FromHex("#C0392B"), text.color);

        // a repeat does not paint: a colour set by hand in between stays
        text.color = Authored;
        label.state = UILabel.State.Disabled;
        Assert.Equal(Authored, text.color);
        label.state = UILabel.State.Normal;
        Assert.Equal(Color.FromHex("#3B7A2F"), text.color);
        Assert.Empty(kit.game.errors);
    }

    [Fact]
    public void The_first_write_paints_even_when_it_is_the_default_state()
    {
        UILabel label = Label(UITheme.TextColorSetName.Header);

        // No step has run, so this write is the label's first. It names the state the label
        // already holds, and only the initialized flag tells it apart from a repeat.
        label.state = UILabel.State.Normal;

        Assert.True(label.isStateInitialized);
        Assert.Equal(Color.FromHex("#7A4E2D"), label.textView!.color);
    }

    [Fact]
    public void An_unknown_state_is_reported_and_keeps_the_colour()
    {
        UILabel label = Label(UITheme.TextColorSetName.Normal);
        kit.Step();
        // The step has painted the normal colour, so the marker is restored to make any further
        // paint visible.
        label.textView!.color = Authored;

        label.state = (UILabel.State)7;

        Assert.Equal(Authored, label.textView.color);
        Assert.Equal([UILabel.UnhandledStateMessage], kit.game.errorMessages);
        // The unknown value is stored even though it is reported and paints nothing.
        Assert.Equal((UILabel.State)7, label.state);
    }

    /// <summary>Floating texts and the loading screen set their own colours: a label with the theme switched off never takes one.</summary>
    [Fact]
    public void A_label_that_does_not_use_the_theme_keeps_its_colour_in_every_state()
    {
        // The theme locator is left out as well: a label that still looked for a theme would
        // report an error, and the list below must be empty.
        UILabel label = Label(UITheme.TextColorSetName.Error, useTheme: false, theme: false);
        kit.Step();
        label.state = UILabel.State.Disabled;
        label.state = UILabel.State.Normal;

        Assert.Equal(Authored, label.textView!.color);
        Assert.Empty(kit.game.errors);
    }

    [Fact]
    public void A_label_that_cannot_reach_a_theme_reports_it_and_turns_transparent()
    {
        // The label still wants a theme colour but has no locator to get one, so it reports once
        // and falls back to zero alpha.
        UILabel label = Label(UITheme.TextColorSetName.Normal, theme: false);
        kit.Step();

        Assert.Equal(new Color(0f, 0f, 0f, 0f), label.textView!.color);
        Assert.Equal([UILabel.NoColorSetMessage], kit.game.errorMessages);
    }

    [Fact]
    public void A_label_without_a_text_is_reported_when_it_starts()
    {
        // Built by hand because the helper always adds a text. Both locators are set, leaving the
        // text as the one thing missing.
        SceneObject holder = kit.Off("Label");
        UILabel label = holder.AddComponent<UILabel>();
        label.failureServiceLocator = kit.failureLocator;
        label.themeServiceLocator = kit.themeLocator;
        holder.SetActive(true);
        kit.Step();

        Assert.Equal([UILabel.NoTextViewMessage], kit.game.errorMessages);
    }

    /// <summary>A requirement label reads Normal while the requirement holds and Disabled while not, each frame.</summary>
    [Fact]
    public void A_requirement_label_follows_its_requirement_every_frame()
    {
        SceneObject holder = kit.Off("Cost");
        Text text = holder.AddComponent<Text>();
        UIRequirementLabel label = holder.AddComponent<UIRequirementLabel>();
        label.themeServiceLocator = kit.themeLocator;
        label.failureServiceLocator = kit.failureLocator;
        label.textColorSetName = UITheme.TextColorSetName.Requirement;
        holder.SetActive(true);
        // Starts unsatisfied, as a bool field defaults to false, so the first step must paint the
        // Disabled colour.
        Switch requirement = new();
        label.Initialize(requirement);

        kit.Step();
        Assert.Equal(Color.FromHex("#C0392B"), text.color);
        // Changing the field notifies nobody; the label finds out only by asking again on the next
        // step.
        requirement.on = true;
        kit.Step();
        Assert.Equal(Color.FromHex("#3B7A2F"), text.color);
        Assert.Equal(UILabel.State.Normal, label.state);
    }

    /// <summary>
    /// Wires everything while the object is off, then activates it without stepping, so callers can
    /// write a state before the label starts. The two flags are separate: one switches theme use
    /// off, the other withholds the locator.
    /// </summary>
    private UILabel Label(UITheme.TextColorSetName set, bool useTheme = true, bool theme = true)
    {
        SceneObject holder = kit.Off("Label");
        Text text = holder.AddComponent<Text>();
        text.color = Authored;
        UILabel label = holder.AddComponent<UILabel>();
        label.failureServiceLocator = kit.failureLocator;
        label.themeServiceLocator = theme ? kit.themeLocator : null;
        label.useTextColorSet = useTheme;
        label.textColorSetName = set;
        holder.SetActive(true);
        return label;
    }

    /// <summary>
    /// A requirement the test flips by hand between frames.
    /// </summary>
    private sealed class Switch : IUIRequirement
    {
        public bool on;

        public bool IsSatisfied() => on;
    }
}
