/*
 * Exercises sliders, toggles, buttons and authored event calls. UIFixture places controls on a
 * canvas by position and size, and the tests work them through simulated pointer input or by
 * setting their properties. Pointer calls made directly on the backend are followed by a Step,
 * which lets the UI process them before a test reads values, tints or listener calls. Click and
 * Drag on the fixture need no such Step from the caller.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class ControlTests
{
    /// <summary>
    /// Covers rounding, both limits and bad input. Halves round up, so 3.5 gives 4 and 0.5 gives 1,
    /// which also keeps the last whole-number case inside its 0.5 to 2.5 range. NaN ends at the
    /// minimum; it needs its own handling because comparisons with NaN are false and a plain clamp
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, true, -7f, 0f)]
    [InlineData(0f, 10f, true, 12.6f, 10f)]
    [InlineData(0f, 10f, false, 3.4f, 3.4f)]
    [InlineData(-1f, 1f, false, 5f, 1f)]
    [InlineData(0.5f, 2.5f, true, 0.5f, 1f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    public void SliderClampsAndRounds(float min, float max, bool wholeNumbers, float input, float expected)
    {
        using UIFixture ui = new();
        Slider slider = UIFixture.Add<Slider>(UIFixture.At("Slider", ui.root, 0, 0, 200, 20));
        // Range and rounding are set before the value, so the input is judged by the limits of the
        // case and not by the defaults.
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = wholeNumbers;
        slider.value = input;
        Assert.Equal(expected, slider.value, 4);
    }

    [Fact]
    public void SliderFollowsThePointerAndMovesItsFillAndHandle()
    {
        using UIFixture ui = new();
        RectTransform area = UIFixture.At("Slider", ui.root, 100, 100, 200, 20);
        UIFixture.Add<Image>(area);
        Slider slider = UIFixture.Add<Slider>(area);
        // Anchored across the whole slider at first; the slider then has to shrink it to the
        // filled share.
        RectTransform fill = UIFixture.Rect("Fill", area, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        RectTransform handle = UIFixture.Rect("Handle", area, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 20));
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.maxValue = 10f;
        slider.wholeNumbers = true;
        List<float> changes = new();
        // Added after the range is set, so only changes caused by the drag are recorded.
        slider.onValueChanged.AddListener(changes.Add);

        // The slider spans x 100 to 300 for values 0 to 10. The press at 150 gives 2.5, rounded to
        // 3, and the end at 252 gives 7.6, rounded to 8.
        ui.Drag(new Vector2(150, 110), new Vector2(252, 110));

        Assert.Equal(8f, slider.value);
        // The list fits four equal moves: x 175.5, 201, 226.5 and 252 give 3.775, 5.05, 6.325 and
        // 7.6. Values passed over between two moves, such as 7, are not reported.
        Assert.Equal(new[] { 3f, 4f, 5f, 6f, 8f }, changes);
        // Value 8 of 10 fills 160 of the 200 units, and the handle sits at the end of that fill:
        // 100 + 160 = 260.
        RectTransformTests.AssertRect(new Engine.Rendering.Rect(100, 100, 160, 20), fill.GetCanvasRect());
        Assert.Equal(new Vector3(260, 110, 0), handle.transform.position);
    }

    [Fact]
    public void ToggleGroupKeepsOneOn()
    {
        using UIFixture ui = new();
        ToggleGroup group = UIFixture.Add<ToggleGroup>(UIFixture.At("Group", ui.root, 0, 0, 300, 100));
        List<Toggle> toggles = new();
        for (int i = 0; i < 3; i++)
        {
            RectTransform rect = UIFixture.At("Toggle" + i, group.rectTransform, i * 100, 0, 100, 100);
            UIFixture.Add<Image>(rect);
            Toggle toggle = UIFixture.Add<Toggle>(rect);
            toggle.group = group;
            toggles.Add(toggle);
        }
        // No toggle was switched on by the test, so the group itself picks the first one during
        // this frame.
        ui.Step();
        Assert.True(toggles[0].isOn);

        // Falls in the third toggle, which covers x 200 to 300. Turning it on has to turn the
        // first one off.
        ui.Click(new Vector2(250, 50));
        Assert.Equal(new[] { false, false, true }, toggles.ConvertAll(t => t.isOn));

        // clicking the one that is on leaves it on, as the group needs one
        ui.Click(new Vector2(250, 50));
        Assert.True(toggles[2].isOn);

        // Lifts the rule that one toggle stays on, so the same click that had no effect above now
        // clears the group.
        group.allowSwitchOff = true;
        ui.Click(new Vector2(250, 50));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void ButtonShowsItsStatesAndPlaysItsClickSound()
    {
        using UIFixture ui = new();
        List<string> sounds = new();
        // Captures the sound name in place of playing it, which lets the test count clicks by
        // their sounds.
        ui.host.ui.clickSoundPlayer = (_, sound) => sounds.Add(sound);
        Button button = UIFixture.ButtonAt("Button", ui.root, 0, 0, 100, 100);
        button.clickSound = "ui/tap";
        // The graphic that receives the state colour; the tint is read here because it is what the
        // user would see.
        Graphic target = button.targetGraphic!;

        ui.backend.MovePointer(new Vector2(50, 50));
        ui.Step();
        Assert.Equal(button.colors.highlightedColor, target.stateTint);
        ui.backend.Press(new Vector2(50, 50));
        ui.Step();
        Assert.Equal(button.colors.pressedColor, target.stateTint);
        ui.backend.Release(new Vector2(50, 50));
        ui.Step();

        Assert.Equal(new[] { "ui/tap" }, sounds);
        button.interactable = false;
        ui.Step();
        Assert.Equal(button.colors.disabledColor, target.stateTint);
        // A press made from code obeys the disabled state too, so no second sound is added.
        button.Press();
        Assert.Single(sounds);
    }

    /// <summary>
    /// The state a control draws along a pointer path: pressed only while the pointer that pressed
    /// it is over it, normal once the pointer left (held or released), and no lasting highlight or
    /// selected look from the focus a press gives. A click only where the release is over it.
    /// </summary>
    [Theory]
    [InlineData("enter down exit up", "Highlighted Pressed Normal Normal", 0)]
    [InlineData("enter down exit enter up", "Highlighted Pressed Normal Pressed Highlighted", 1)]
    [InlineData("enter down up exit", "Highlighted Pressed Highlighted Normal", 1)]
    [InlineData("enter down exit up enter exit", "Highlighted Pressed Normal Normal Highlighted Normal", 0)]
    [InlineData("down enter up exit", "Normal Highlighted Highlighted Normal", 0)]
    [InlineData("enter down up down up exit", "Highlighted Pressed Highlighted Pressed Highlighted Normal", 2)]
    public void SelectableDrawsTheStateOfThePointerPath(string path, string expected, int clicks)
    {
        using UIFixture ui = new();
        int clicked = 0;
        Button button = UIFixture.ButtonAt("Button", ui.root, 0, 0, 100, 100, () => clicked++);
        // Five different colours, so a matching tint can come from one state only.
        ColorBlock colors = new(Color.White, new Color(1f, 1f, 0f, 1f), new Color(1f, 0f, 0f, 1f), new Color(0f, 0f, 1f, 1f), new Color(0.5f, 0.5f, 0.5f, 1f));
        button.colors = colors;
        Vector2 over = new(50, 50), away = new(600, 600);
        // Starts off the button, so a path that begins with "down" presses empty space. In "down
        // enter up exit" the button then shows Highlighted, not Pressed, and the release over it
        // is no click.
        Vector2 at = away;
        ui.backend.MovePointer(at);
        ui.Step();
        List<string> drawn = new();

        // Each word gets its own frame, so every state along the path is drawn and recorded,
        // including short-lived ones.
        foreach (string step in path.Split(' '))
        {
            switch (step)
            {
                case "enter":
                    at = over;
                    ui.backend.MovePointer(at);
                    break;
                case "exit":
                    at = away;
                    ui.backend.MovePointer(at);
                    break;
                case "down":
                    // Acts at the current pointer position, so whether it hits the button depends
                    // on the last "enter" or "exit".
                    ui.backend.Press(at);
                    break;
                default:
                    ui.backend.Release(at);
                    break;
            }
            ui.Step();
            SelectionState state = button.currentSelectionState;
            // Maps the reported state to its colour, so the check below catches a control whose
            // state and drawing disagree.
            Color tint = state switch
            {
                SelectionState.Highlighted => colors.highlightedColor,
                SelectionState.Pressed => colors.pressedColor,
                SelectionState.Selected => colors.selectedColor,
                SelectionState.Disabled => colors.disabledColor,
                _ => colors.normalColor,
            };
            Assert.Equal(tint, button.targetGraphic!.stateTint);
            drawn.Add(state.ToString());
        }

        Assert.Equal(expected, string.Join(' ', drawn));
        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void SelectedShowsForAControlSelectedFromCode()
    {
        using UIFixture ui = new();
        Button button = UIFixture.ButtonAt("Button", ui.root, 200, 200, 100, 100);
        // Keeps the pointer off the button, as hovering would show the highlighted look instead of
        // the selected one.
        ui.backend.MovePointer(new Vector2(600, 600));
        ui.Step();
        button.Select();
        ui.Step();
        Assert.Equal(SelectionState.Selected, button.currentSelectionState);

        // a press elsewhere takes the focus
        ui.Click(new Vector2(600, 600));
        Assert.Equal(SelectionState.Normal, button.currentSelectionState);
    }

    /// <summary>
    /// Event calls stored as a target and a method name run only if the method carries UICallable.
    /// Others are refused with an error in the log.
    /// </summary>
    [Fact]
    public void AuthoredCallsReachOnlyMethodsMarkedCallable()
    {
        using UIFixture ui = new();
        int errors = 0;
        // Counts messages of level Error and above; lower levels add zero.
        ui.host.log.messageReceived += entry => errors += entry.level >= Engine.Device.LogLevel.Error ? 1 : 0;
        Button button = UIFixture.ButtonAt("Button", ui.root, 0, 0, 100, 100);
        Slider slider = UIFixture.Add<Slider>(UIFixture.At("Slider", ui.root, 200, 0, 100, 20));
        Receiver receiver = UIFixture.Add<Receiver>(UIFixture.At("Receiver", ui.root, 400, 0, 10, 10));
        // The method is held as text, so nameof keeps these entries in step when a receiver method
        // is renamed.
        button.onClick.calls.Add(new PersistentCall { target = receiver, method = nameof(Receiver.Tap) });
        button.onClick.calls.Add(new PersistentCall { target = receiver, method = nameof(Receiver.NotCallable) });
        slider.onValueChanged.calls.Add(new PersistentCall { target = receiver, method = nameof(Receiver.Volume) });

        ui.Click(new Vector2(50, 50));
        ui.Click(new Vector2(50, 50));
        // Setting the value from code also raises the event and passes the new value to the
        // receiver.
        slider.value = 0.25f;

        Assert.Equal(new[] { "tap", "tap", "volume 0.25" }, receiver.heard);
        // Two clicks reach the refused call twice but log it once, so a bad entry does not flood
        // the log. The valid call beside it still runs both times.
        Assert.Equal(1, errors);
    }

    /// <summary>
    /// Target of the stored calls. It records what reached it, so a call that should have been
    /// refused would show up as an extra entry.
    /// </summary>
    private sealed class Receiver : UIBehaviour
    {
        public List<string> heard { get; } = new();

        [UICallable]
        public void Tap() => heard.Add("tap");

        /// <summary>
        /// The invariant culture keeps the decimal point the same on every machine, as the expected
        /// text is "volume 0.25".
        /// </summary>
        [UICallable]
        public void Volume(float value) => heard.Add("volume " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void NotCallable() => heard.Add("reached a method nobody marked");
    }
}
