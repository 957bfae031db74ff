using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A piece of shown text in one colour; a null colour means the label's own colour.</summary>
public readonly record struct TextRun(string text, Color? color);

/// <summary>
/// The label markup: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c> and <c>&lt;/color&gt;</c>,
/// nested as a stack. Nothing else is markup: any other tag, a malformed colour tag or a closing tag
/// with nothing open is shown as typed. An opening tag that is never closed colours the rest of the text.
/// </summary>
public static class RichText
{
    private const string OpenPrefix = "<color=#";
    private const string Close = "</color>";

    /// <summary>Splits <paramref name="source"/> into coloured runs; in plain mode the whole text is one run.</summary>
    public static List<TextRun> Parse(string? source, bool richText = true)
    {
        List<TextRun> runs = new();
        Parse(source, richText, runs);
        return runs;
    }

    public static void Parse(string? source, bool richText, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(source))
        {
            return;
        }
        if (!richText)
        {
            runs.Add(new TextRun(source, null));
            return;
        }
        StringBuilder current = new();
        List<Color> stack = new();
        int i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<')
            {
                if (TryOpenTag(source, i, out Color tagColor, out int length))
                {
                    Flush();
                    stack.Add(tagColor);
                    i += length;
                    continue;
                }
                if (stack.Count > 0 && string.CompareOrdinal(source, i, Close, 0, Close.Length) == 0)
                {
                    Flush();
                    stack.RemoveAt(stack.Count - 1);
                    i += Close.Length;
                    continue;
                }
            }
            current.Append(source[i]);
            i++;
        }
        Flush();

        void Flush()
        {
            if (current.Length == 0)
            {
                return;
            }
            Color? color = stack.Count > 0 ? stack[^1] : null;
            if (runs.Count > 0 && runs[^1].color == color)
            {
                runs[^1] = new TextRun(runs[^1].text + current.ToString(), color);
            }
            else
            {
                runs.Add(new TextRun(current.ToString(), color));
            }
            current.Clear();
        }
    }

    /// <summary>The shown characters without any markup.</summary>
    public static string StripTags(string? source, bool richText = true) => TextLayout.Concat(Parse(source, richText));

    private static bool TryOpenTag(string source, int start, out Color color, out int length)
    {
        color = default;
        length = 0;
        if (string.CompareOrdinal(source, start, OpenPrefix, 0, OpenPrefix.Length) != 0)
        {
            return false;
        }
        int digitsStart = start + OpenPrefix.Length;
        int end = source.IndexOf('>', digitsStart);
        if (end < 0)
        {
            return false;
        }
        int digits = end - digitsStart;
        if (digits is not (6 or 8))
        {
            return false;
        }
        for (int k = digitsStart; k < end; k++)
        {
            if (!char.IsAsciiHexDigit(source[k]))
            {
                return false;
            }
        }
        if (!Color.TryParseHex(source.Substring(digitsStart - 1, digits + 1), out color))
        {
            return false;
        }
        length = end - start + 1;
        return true;
    }
}

/// <summary>Measures one line of text; the drawing backend provides the real one.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of <paramref name="text"/> at <paramref name="size"/>.</summary>
    Vector2 MeasureText(Font font, string text, float size);
}

/// <summary>Used without a drawer (headless): every character is half the size wide, a line is the size high.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static EstimatedTextMeasurer Instance { get; } = new();

    public Vector2 MeasureText(Font font, string text, float size) => new(0.5f * size * text.Length, size);
}

/// <summary>Measures through an overlay drawer.</summary>
public sealed class OverlayTextMeasurer : ITextMeasurer
{
    public OverlayTextMeasurer(IOverlayDrawer drawer) => this.drawer = drawer ?? throw new ArgumentNullException(nameof(drawer));

    public IOverlayDrawer drawer { get; }

    public Vector2 MeasureText(Font font, string text, float size) => drawer.MeasureText(font, text, size);
}
