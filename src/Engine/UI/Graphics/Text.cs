using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Where content sits in a rectangle: the first word is vertical (upper, middle, lower).</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break at the rectangle's width (at spaces; a word longer than the width breaks between characters).</summary>
    Wrap,

    /// <summary>Lines break only at newlines and may run past the rectangle.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rectangle's height are not shown.</summary>
    Truncate,

    /// <summary>Every line is shown, past the rectangle if need be.</summary>
    Overflow,
}

/// <summary>
/// A text label. With <see cref="richText"/> on, colour tags are markup (see <see cref="RichText"/>);
/// off, every character shows as typed (text typed by the player). Runs coloured fully transparent
/// are not drawn but keep their space.
/// </summary>
[ContentType("text")]
public sealed class Text : Graphic, ILayoutElement
{
    private readonly List<TextRun> runs = new();
    private readonly TextLayout wrapped = new();
    private readonly TextLayout unwrapped = new();
    private string textValue = string.Empty;
    private bool richTextValue = true;
    private bool runsDirty = true;
    private int runsVersion;

    public Text()
    {
        color = new Color(0.196f, 0.196f, 0.196f, 1f);
    }

    public string text
    {
        get => textValue;
        set
        {
            value ??= string.Empty;
            if (string.Equals(textValue, value, StringComparison.Ordinal))
            {
                return;
            }
            bool wasEmpty = textValue.Length == 0;
            textValue = value;
            runsDirty = true;
            if (wasEmpty && isActiveAndEnabled)
            {
                PrepareGlyphs();
            }
        }
    }

    public Font font { get; set; } = Font.Default;

    /// <summary>Size in canvas units (a line is this high at a line spacing of 1).</summary>
    public int fontSize { get; set; } = 20;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Whether colour tags are markup; off shows every character as typed.</summary>
    public bool richText
    {
        get => richTextValue;
        set
        {
            if (richTextValue != value)
            {
                richTextValue = value;
                runsDirty = true;
            }
        }
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing { get; set; } = 1f;

    public float lineHeight => fontSize * lineSpacing;

    /// <summary>The text field that draws its caret over this label, if any.</summary>
    internal InputField? caretOwner { get; set; }

    /// <summary>The text as shown, without markup.</summary>
    public string displayText
    {
        get
        {
            UpdateRuns();
            return TextLayout.Concat(runs);
        }
    }

    /// <summary>The coloured runs of the shown text.</summary>
    public IReadOnlyList<TextRun> textRuns
    {
        get
        {
            UpdateRuns();
            return runs;
        }
    }

    public float minWidth => 0f;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float preferredWidth => GetLayout(float.PositiveInfinity).width;

    public float flexibleWidth => -1f;

    public float minHeight => 0f;

    /// <summary>Height of every line when wrapped at the current width (or not wrapped, with overflow).</summary>
    public float preferredHeight => GetLayout(WrapWidth()).lineCount * lineHeight;

    public float flexibleHeight => -1f;

    public int layoutPriority => 0;

    /// <summary>Number of lines the text takes at its current width.</summary>
    public int lineCount => GetLayout(WrapWidth()).lineCount;

    /// <summary>Where a caret before shown character <paramref name="index"/> sits: x from the line start, and the line.</summary>
    internal (float x, int line, float lineWidth) CaretPlace(int index) => GetLayout(WrapWidth()).CaretPlace(index);

    protected override void OnEnable()
    {
        base.OnEnable();
        PrepareGlyphs();
    }

    /// <summary>
    /// Has the backend start making the glyphs this text is measured at (its size in canvas units) and
    /// drawn at (that times its canvas's scale), so that the frame that first draws it finds them made.
    /// </summary>
    private void PrepareGlyphs()
    {
        if (textValue.Length == 0 || host.rendering.textPreparer is not { } preparer)
        {
            return;
        }
        preparer.PrepareText(font, fontSize);
        float scale = sceneObject.GetComponentInParent<Canvas>()?.rootCanvas.scaleFactor ?? 1f;
        if (scale != 1f)
        {
            preparer.PrepareText(font, fontSize * scale);
        }
    }

    internal ITextMeasurer Measurer() => sceneObject.host.ui.textMeasurer;

    internal TextLayout GetLayout(float wrapWidth)
    {
        UpdateRuns();
        TextLayout layout = float.IsPositiveInfinity(wrapWidth) ? unwrapped : wrapped;
        layout.Update(runs, runsVersion, font, fontSize, lineHeight, wrapWidth, Measurer());
        return layout;
    }

    internal override void Draw(UIDrawContext context, Rect screenRect, Color tint) =>
        DrawText(context, screenRect, tint, Vector2.Zero, null);

    internal override void DrawShape(UIDrawContext context, Rect screenRect, Color drawColor) =>
        DrawText(context, screenRect, Color.White, Vector2.Zero, drawColor);

    internal override void DrawEffectCopy(UIDrawContext context, Rect screenRect, Color effectColor, Vector2 offset) =>
        DrawText(context, screenRect, effectColor, offset, effectColor);

    /// <summary>The top of a block of lines <paramref name="total"/> high, placed in <paramref name="local"/> by the alignment.</summary>
    internal float LinesTop(Rect local, float total) => ((int)alignment / 3) switch
    {
        0 => local.yMax,
        1 => local.center.Y + (total * 0.5f),
        _ => local.yMin + total,
    };

    /// <summary>The left end of a line <paramref name="lineWidth"/> wide, placed in <paramref name="local"/> by the alignment.</summary>
    internal float LineStart(Rect local, float lineWidth) => ((int)alignment % 3) switch
    {
        0 => local.xMin,
        1 => local.center.X - (lineWidth * 0.5f),
        _ => local.xMax - lineWidth,
    };

    private float WrapWidth() => horizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0f, rectTransform.rect.width) : float.PositiveInfinity;

    private void UpdateRuns()
    {
        if (!runsDirty)
        {
            return;
        }
        runsDirty = false;
        RichText.Parse(textValue, richTextValue, runs);
        runsVersion++;
    }

    private void DrawText(UIDrawContext context, Rect screenRect, Color tint, Vector2 offset, Color? solid)
    {
        TextLayout layout = GetLayout(WrapWidth());
        int count = layout.lineCount;
        if (count == 0)
        {
            return;
        }
        Rect local = rectTransform.rect;
        float height = lineHeight;
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            int fits = height <= 0f ? count : (int)MathF.Floor((local.height + 0.01f) / height);
            count = Math.Min(count, Math.Max(0, fits));
        }
        float top = LinesTop(local, count * height);
        float scale = local.width > 0f ? screenRect.width / local.width : context.scale;
        if (local.width <= 0f && local.height > 0f)
        {
            scale = screenRect.height / local.height;
        }
        float size = fontSize * scale;
        // a long text in a scroll view draws only the lines its masks leave visible (two lines' margin either side)
        Rect? clip = context.clip;
        float margin = 2f * MathF.Max(height * scale, size);
        for (int line = 0; line < count; line++)
        {
            float bottom = top - ((line + 1) * height);
            if (clip is Rect visible)
            {
                float lineY = screenRect.y + ((bottom - local.yMin) * scale) + offset.Y;
                if (lineY + margin < visible.yMin || lineY - margin > visible.yMax)
                {
                    continue;
                }
            }
            TextLine info = layout.GetLine(line);
            float x = LineStart(local, info.width);
            for (int s = 0; s < info.segmentCount; s++)
            {
                TextSegment segment = layout.GetSegment(info.firstSegment + s);
                Color runColor = segment.color ?? color;
                Color final = solid is Color effect
                    ? effect.WithAlpha(effect.a * runColor.a)
                    : new Color(runColor.r, runColor.g, runColor.b, runColor.a * color.a) * tint;
                if (final.a <= 0f)
                {
                    continue;
                }
                Vector2 position = new(
                    screenRect.x + ((x + segment.x - local.xMin) * scale) + offset.X,
                    screenRect.y + ((bottom - local.yMin) * scale) + offset.Y);
                context.drawer.DrawText(font, segment.text, position, size, final);
            }
        }
    }
}

internal readonly record struct TextLine(int firstSegment, int segmentCount, float width, int start, int end);

internal readonly record struct TextSegment(string text, Color? color, float x);

/// <summary>Lines and coloured segments of a text at one wrap width; rebuilt only when an input changes.</summary>
internal sealed class TextLayout
{
    private readonly List<TextLine> lines = new();
    private readonly List<TextSegment> segments = new();
    private readonly List<int> runEnds = new();
    private readonly List<Color?> runColors = new();
    private string display = string.Empty;
    private int lastRunsVersion = -1;
    private Font? lastFont;
    private float lastSize = -1f;
    private float lastWrap = -1f;
    private ITextMeasurer? lastMeasurer;
    private Font font = Font.Default;
    private float size;
    private ITextMeasurer measurer = EstimatedTextMeasurer.Instance;

    public int lineCount => lines.Count;

    /// <summary>Width of the widest line.</summary>
    public float width { get; private set; }

    public float lineHeight { get; private set; }

    public TextLine GetLine(int index) => lines[index];

    public TextSegment GetSegment(int index) => segments[index];

    public static string Concat(List<TextRun> runs)
    {
        if (runs.Count == 0)
        {
            return string.Empty;
        }
        if (runs.Count == 1)
        {
            return runs[0].text;
        }
        System.Text.StringBuilder all = new();
        foreach (TextRun run in runs)
        {
            all.Append(run.text);
        }
        return all.ToString();
    }

    public void Update(List<TextRun> runs, int runsVersion, Font textFont, float textSize, float height, float wrapWidth, ITextMeasurer textMeasurer)
    {
        if (runsVersion == lastRunsVersion && Equals(textFont, lastFont) && textSize == lastSize
            && (wrapWidth == lastWrap || (float.IsPositiveInfinity(wrapWidth) && float.IsPositiveInfinity(lastWrap)))
            && ReferenceEquals(textMeasurer, lastMeasurer) && height == lineHeight)
        {
            return;
        }
        lastRunsVersion = runsVersion;
        lastFont = textFont;
        lastSize = textSize;
        lastWrap = wrapWidth;
        lastMeasurer = textMeasurer;
        lineHeight = height;
        font = textFont;
        size = textSize;
        measurer = textMeasurer;
        Build(runs, wrapWidth);
    }

    /// <summary>x of a caret before shown character <paramref name="index"/> within its line, the line, and that line's width.</summary>
    public (float x, int line, float lineWidth) CaretPlace(int index)
    {
        if (lines.Count == 0)
        {
            return (0f, 0, 0f);
        }
        for (int i = 0; i < lines.Count; i++)
        {
            TextLine line = lines[i];
            bool last = i == lines.Count - 1;
            if (index <= line.end || last)
            {
                int clamped = Math.Clamp(index, line.start, line.end);
                return (Measure(line.start, clamped), i, line.width);
            }
        }
        return (0f, 0, 0f);
    }

    private float Measure(int start, int end) =>
        end <= start ? 0f : measurer.MeasureText(font, display.Substring(start, end - start), size).X;

    private void Build(List<TextRun> runs, float wrapWidth)
    {
        lines.Clear();
        segments.Clear();
        runEnds.Clear();
        runColors.Clear();
        width = 0f;
        display = Concat(runs);
        int position = 0;
        foreach (TextRun run in runs)
        {
            position += run.text.Length;
            runEnds.Add(position);
            runColors.Add(run.color);
        }
        if (display.Length == 0)
        {
            return;
        }
        int paragraphStart = 0;
        while (paragraphStart <= display.Length)
        {
            int paragraphEnd = display.IndexOf('\n', paragraphStart);
            if (paragraphEnd < 0)
            {
                paragraphEnd = display.Length;
            }
            WrapParagraph(paragraphStart, paragraphEnd, wrapWidth);
            paragraphStart = paragraphEnd + 1;
        }
    }

    private void WrapParagraph(int start, int end, float wrapWidth)
    {
        if (start == end)
        {
            AddLine(start, end);
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            int lineEnd = lineStart;
            int k = lineStart;
            while (k < end)
            {
                int wordEnd = k;
                while (wordEnd < end && display[wordEnd] != ' ')
                {
                    wordEnd++;
                }
                int tokenEnd = wordEnd;
                while (tokenEnd < end && display[tokenEnd] == ' ')
                {
                    tokenEnd++;
                }
                float candidate = Measure(lineStart, wordEnd);
                if (candidate <= wrapWidth)
                {
                    lineEnd = tokenEnd;
                    k = tokenEnd;
                    continue;
                }
                if (lineEnd == lineStart)
                {
                    // one word wider than the line: break it between characters, at least one per line
                    int fit = lineStart + 1;
                    while (fit < wordEnd && Measure(lineStart, fit + 1) <= wrapWidth)
                    {
                        fit++;
                    }
                    lineEnd = fit;
                }
                break;
            }
            int visibleEnd = lineEnd;
            while (visibleEnd > lineStart && display[visibleEnd - 1] == ' ')
            {
                visibleEnd--;
            }
            AddLine(lineStart, visibleEnd);
            lineStart = lineEnd;
        }
    }

    private void AddLine(int start, int end)
    {
        int first = segments.Count;
        int runStart = 0;
        for (int r = 0; r < runEnds.Count; r++)
        {
            int runEnd = runEnds[r];
            int from = Math.Max(start, runStart);
            int to = Math.Min(end, runEnd);
            if (to > from)
            {
                segments.Add(new TextSegment(display.Substring(from, to - from), runColors[r], Measure(start, from)));
            }
            runStart = runEnd;
        }
        float lineWidth = Measure(start, end);
        width = MathF.Max(width, lineWidth);
        lines.Add(new TextLine(first, segments.Count - first, lineWidth, start, end));
    }
}
