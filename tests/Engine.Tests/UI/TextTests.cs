using System.Collections.Generic;
using System.Linq;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class TextTests
{
    /// <summary>Runs written as text|colour, with "-" for the label's own colour.</summary>
    [Theory]
    [InlineData("plain", "plain|-")]
    [InlineData("a<color=#FF0000>b</color>c", "a|- b|#FF0000FF c|-")]
    [InlineData("<color=#00FF0080>half</color>", "half|#00FF0080")]
    [InlineData("<color=#ff0000>lower hex</color>", "lower hex|#FF0000FF")]
    [InlineData("<color=#FF0000>a<color=#0000FF>b</color>c</color>d", "a|#FF0000FF b|#0000FFFF c|#FF0000FF d|-")]
    [InlineData("<color=#FF0000>never closed", "never closed|#FF0000FF")]
    [InlineData("<b>bold</b>", "<b>bold</b>|-")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>|-")]
    [InlineData("<color=#FF00>x", "<color=#FF00>x|-")]
    [InlineData("<color=#GG0000>x", "<color=#GG0000>x|-")]
    [InlineData("<COLOR=#FF0000>x", "<COLOR=#FF0000>x|-")]
    [InlineData("<color=\"#FF0000\">x", "<color=\"#FF0000\">x|-")]
    [InlineData("</color>stray", "</color>stray|-")]
    [InlineData("a < b > c", "a < b > c|-")]
    [InlineData("<color=#FF0000", "<color=#FF0000|-")]
    [InlineData("<size=40>big</size>", "<size=40>big</size>|-")]
    public void ColourTagsAreTheOnlyMarkup(string source, string expected)
    {
        // A tag counts when it is lower case with an unquoted # and six or eight hex digits; six
        // digits get the alpha FF. Closing a nested colour returns to the outer one, an unclosed
        // colour runs to the end, and anything else, a stray closing tag included, stays visible
        // as text.
        Assert.Equal(expected, Describe(RichText.Parse(source)));
    }

    [Fact]
    public void PlainModeShowsEveryCharacterAsTyped()
    {
        const string typed = "<color=#FF0000>Mallory</color>";
        Assert.Equal(typed + "|-", Describe(RichText.Parse(typed, richText: false)));
        using UIFixture ui = new();
        Text label = UIFixture.Add<Text>(UIFixture.At("Name", ui.root, 0, 0, 400, 30));
        label.richText = false;
        label.text = typed;
        Assert.Equal(typed, label.displayText);
        // The tags take up width too, because in plain mode they are ordinary characters.
        Assert.Equal(typed.Length * 10f, label.preferredWidth, 3);
    }

    [Fact]
    public void TransparentRunIsNotDrawnButKeepsItsSpace()
    {
        using UIFixture ui = new();
        Text label = UIFixture.Add<Text>(UIFixture.At("Label", ui.root, 100, 100, 400, 20));
        label.text = "ab<color=#FFFFFF00>cd</color>ef";
        // Six visible or transparent characters at 10 units each; the tag itself has no width.
        Assert.Equal(60f, label.preferredWidth, 3);

        RecordingOverlayDrawer drawer = ui.Draw();
        List<OverlayCall> texts = drawer.calls.Where(c => c.kind == OverlayCallKind.Text).ToList();
        Assert.Equal(new[] { "ab", "ef" }, texts.Select(c => c.text));
        Assert.Equal(100f, texts[0].rect.x, 3);
        // 100 + 4 * 10: the two undrawn characters still push "ef" to the right.
        Assert.Equal(140f, texts[1].rect.x, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 60f)]
    [InlineData(TextAnchor.MiddleCenter, 15f, 30f)]
    [InlineData(TextAnchor.LowerRight, 30f, 0f)]
    public void AlignmentPlacesLinesInTheRectangle(TextAnchor alignment, float firstLineX, float firstLineBottom)
    {
        using UIFixture ui = new();
        Text label = UIFixture.Add<Text>(UIFixture.At("Label", ui.root, 0, 0, 100, 80));
        label.alignment = alignment;
        label.text = "abc def";
        label.fontSize = 20;

        List<OverlayCall> texts = ui.Draw().calls.Where(c => c.kind == OverlayCallKind.Text).ToList();
        Assert.Single(texts);
        // "abc def" is 70 wide in a rectangle of 100, leaving 30 to share: 0, 15 or 30 on the
        // left. In height, 80 - 20 leaves 60, measured from the bottom, so the upper line sits at
        // 60 and the lower at 0.
        Assert.Equal(firstLineX, texts[0].rect.x, 3);
        Assert.Equal(firstLineBottom, texts[0].rect.y, 3);
    }

    [Fact]
    public void WrappingBreaksAtSpacesAndTruncationDropsLinesThatDoNotFit()
    {
        using UIFixture ui = new();
        Text label = UIFixture.Add<Text>(UIFixture.At("Label", ui.root, 0, 0, 100, 50));
        label.fontSize = 20;
        label.text = "one two three fourteenletters";

        List<OverlayCall> texts = ui.Draw().calls.Where(c => c.kind == OverlayCallKind.Text).ToList();
        // Ten characters fit a line, so "one two three" breaks after "two" and the 15 letter word
        // is split after its tenth letter. The count includes lines that truncation leaves
        // undrawn.
        Assert.Equal(4, label.lineCount);
        // A height of 50 holds two lines of 20; a third would need 60.
        Assert.Equal(new[] { "one two", "three" }, texts.Select(c => c.text));

        label.verticalOverflow = VerticalWrapMode.Overflow;
        texts = ui.Draw().calls.Where(c => c.kind == OverlayCallKind.Text).ToList();
        Assert.Equal(new[] { "one two", "three", "fourteenle", "tters" }, texts.Select(c => c.text));

        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, label.lineCount);
    }

    /// <summary>
    /// A text asks the backend to get its glyphs ready when it is enabled with something to show, and
    /// when an enabled one first gets a text: at its size in canvas units (it is measured there) and at
    /// that times its canvas's scale (it is drawn there). An empty or inactive text asks for nothing.
    /// </summary>
    [Fact]
    public void A_text_asks_for_its_glyphs_when_it_comes_to_show_something()
    {
        using UIFixture ui = new(2560, 1440);
        RecordingTextPreparer preparer = new();
        // Must be in place before the first text is made, or its requests would go unrecorded.
        ui.host.rendering.textPreparer = preparer;
        ui.Step();
        // Twice the 1280×720 reference size, which is why each font size below is also requested
        // doubled.
        Assert.Equal(2f, ui.canvas.scaleFactor);
        Font bold = new("fonts/Bold.ttf");

        Text title = UIFixture.Add<Text>(UIFixture.At("Title", ui.root, 0, 0, 200, 40));
        Assert.Empty(preparer.asked);
        title.text = "Play";
        // A second change of an already shown text must not ask again: the list below holds a
        // single pair for the title.
        title.text = "Play again";

        RectTransform hidden = UIFixture.At("Hidden", ui.root, 0, 50, 200, 40);
        hidden.sceneObject.SetActive(false);
        Text caption = UIFixture.Add<Text>(hidden);
        caption.font = bold;
        caption.fontSize = 28;
        caption.text = "Quit";
        Assert.Equal(new[] { "fonts/DejaVuSans.ttf@20", "fonts/DejaVuSans.ttf@40" }, preparer.asked);
        // Activation is what triggers the request for 28 and 28 * 2 = 56, with the font and size
        // set while hidden.
        hidden.sceneObject.SetActive(true);

        Assert.Equal(new[] { "fonts/DejaVuSans.ttf@20", "fonts/DejaVuSans.ttf@40", "fonts/Bold.ttf@28", "fonts/Bold.ttf@56" }, preparer.asked);
    }

    private sealed class RecordingTextPreparer : ITextPreparer
    {
        public List<string> asked { get; } = new();

        /// <summary>
        /// The invariant culture keeps the recorded strings the same on machines with another
        /// decimal separator.
        /// </summary>
        public void PrepareText(Font font, float size) => asked.Add(font.path + "@" + size.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A run without a colour of its own has a null color and is written as "-".
    /// </summary>
    private static string Describe(List<TextRun> runs) =>
        string.Join(' ', runs.Select(r => r.text + "|" + (r.color is Color c ? c.ToHex() : "-")));
}
