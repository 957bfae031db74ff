/*
 * Tests the single-line text field: how typed and assigned text is cleaned and limited, how keys
 * edit it, when focus ends and where the caret is drawn. MakeField builds the field, and most
 * tests click it first, because typed text reaches the field once it has focus. Keys and
 * characters are queued in the backend and take effect at the next Step.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine.Input;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class InputFieldTests
{
    /// <summary>A 300×40 field at the bottom-left corner with a label child.</summary>
    internal static InputField MakeField(UIFixture ui, int characterLimit = 0)
    {
        RectTransform box = UIFixture.At("Field", ui.root, 0, 0, 300, 40);
        // Gives the field a graphic that a click can hit.
        UIFixture.Add<Image>(box);
        // Anchors from zero to one with no offset or extra size make the label cover the whole
        // box.
        RectTransform labelRect = UIFixture.Rect("Text", box, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Text label = UIFixture.Add<Text>(labelRect);
        InputField field = UIFixture.Add<InputField>(box);
        field.textComponent = label;
        field.characterLimit = characterLimit;
        return field;
    }

    /// <summary>
    /// A limit of 0 means no limit. The second case holds the Unicode line, paragraph and next-line
    /// separators, which are dropped; the last shows that markup is kept as plain characters, which
    /// is why the label must have rich text off.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, "abc")]
    [InlineData("a\u2028b\u2029c\u0085d", 0, "abcd")]
    [InlineData("abcdef", 4, "abcd")]
    [InlineData("<color=#FF0000>x</color>", 0, "<color=#FF0000>x</color>")]
    public void TypedTextDropsLineBreaksAndHonoursTheLimit(string typed, int limit, string expected)
    {
        using UIFixture ui = new();
        InputField field = MakeField(ui, limit);
        List<string> changes = new();
        field.onValueChanged.AddListener(changes.Add);
        ui.Click(new Vector2(20, 20));

        ui.backend.Type(typed);
        ui.Step();

        Assert.Equal(expected, field.text);
        Assert.Equal(expected, field.textComponent!.displayText);
        Assert.False(field.textComponent.richText);
        // Text typed within one frame raises a single change, which already carries the cleaned
        // value.
        Assert.Equal(new[] { expected }, changes);
    }

    /// <summary>
    /// Assigning needs no focus. Control characters such as tab and bell vanish without leaving a
    /// space, and the limit of 6 counts the blank in "line o".
    /// </summary>
    [Theory]
    [InlineData("a\nb\rc\td\u0007e\u0000", 0, "abcde")]
    [InlineData("line one\nline two", 6, "line o")]
    public void TextSetFromCodeIsCleanedTheSameWay(string input, int limit, string expected)
    {
        using UIFixture ui = new();
        InputField field = MakeField(ui, limit);
        field.text = input;
        Assert.Equal(expected, field.text);
        Assert.True(field.text.IndexOfAny(new[] { '\n', '\r', '\t' }) < 0);
    }

    [Fact]
    public void BackspaceEnterAndFocusEndTheirWay()
    {
        using UIFixture ui = new();
        InputField field = MakeField(ui, characterLimit: 5);
        List<string> ended = new();
        field.onEndEdit.AddListener(ended.Add);

        // Typed before the field has focus, so it must be lost and not kept for later.
        ui.backend.Type("hello");
        ui.Step();
        Assert.Equal(string.Empty, field.text);

        ui.Click(new Vector2(20, 20));
        ui.backend.Type("hello world");
        ui.Step();
        Assert.Equal("hello", field.text);

        // From "hello", Backspace leaves "hell" with the caret at 4, Left moves it to 3, and the
        // typed X goes in there, giving "helXl" and caret 4. Each key is let go before the next
        // step so that it does not count as held.
        ui.backend.KeyDown(Key.Backspace);
        ui.Step();
        ui.backend.KeyUp(Key.Backspace);
        ui.backend.KeyDown(Key.Left);
        ui.Step();
        ui.backend.KeyUp(Key.Left);
        ui.backend.Type("X");
        ui.Step();
        Assert.Equal("helXl", field.text);
        Assert.Equal(4, field.caretPosition);

        ui.backend.KeyDown(Key.Enter);
        ui.Step();
        ui.backend.KeyUp(Key.Enter);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "helXl" }, ended);

        field.text = "a\nb";
        Assert.Equal("ab", field.text);
    }

    [Fact]
    public void CaretIsDrawnAfterTheTextWhileFocused()
    {
        using UIFixture ui = new();
        InputField field = MakeField(ui);
        field.caretBlinkRate = 0f;
        ui.Click(new Vector2(20, 20));
        ui.backend.Type("abcd");
        ui.Step();

        Engine.Rendering.RecordingOverlayDrawer drawer = ui.Draw();
        // The caret must be the last call of the frame, drawn over the text.
        Engine.Rendering.OverlayCall caret = drawer.calls[^1];
        Assert.Equal(Engine.Rendering.OverlayCallKind.FillRect, caret.kind);
        // four characters of size 20 at half the size each
        Assert.Equal(40f, caret.rect.x, 3);
    }

    [Fact]
    public void HeldBackspaceRepeatsAfterAPause()
    {
        using UIFixture ui = new();
        InputField field = MakeField(ui);
        ui.Click(new Vector2(20, 20));
        ui.backend.Type("abcdefghij");
        ui.Step();

        ui.backend.KeyDown(Key.Backspace);
        ui.Step(30);
        Assert.Equal("abcdefghi", field.text);
        // 0.5 s held, then one more every 0.05 s: about six more in the next 20 frames of 1/60 s
        ui.Step(20);
        // Nine characters less about six leaves three. If the repeat went on after the release,
        // the next 20 frames would take the length below the lower bound of 2.
        ui.backend.KeyUp(Key.Backspace);
        ui.Step(20);
        Assert.InRange(field.text.Length, 2, 5);
    }
}
