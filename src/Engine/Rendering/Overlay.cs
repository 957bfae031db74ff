using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws 2D shapes, images and text over the cameras' pictures. Coordinates are screen pixels with
/// the origin at the bottom left and y up; a text position is the bottom left of its line box.
/// </summary>
public interface IOverlayDrawer
{
    int screenWidth { get; }

    int screenHeight { get; }

    void FillRect(Rect rect, Color color);

    /// <summary>Draws the <paramref name="source"/> texels (origin bottom left of the texture) into <paramref name="destination"/>.</summary>
    void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint);

    void DrawRenderTexture(RenderTexture texture, Rect destination, Color tint);

    void DrawText(Font font, string text, Vector2 position, float size, Color color);

    /// <summary>Width and height of one line of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    Vector2 MeasureText(Font font, string text, float size);

    /// <summary>Limits drawing to <paramref name="rect"/> intersected with the current clip until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    void PopClip();
}

/// <summary>The overlay callbacks of one host, called in ascending order (ties in the order they were added).</summary>
public sealed class OverlayList
{
    private readonly List<Entry> entries = new();
    private Entry[] snapshot = Array.Empty<Entry>();
    private bool dirty;
    private long nextSequence;

    public int count => entries.Count;

    public void Add(int order, Action<IOverlayDrawer> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        entries.Add(new Entry(order, nextSequence++, draw));
        dirty = true;
    }

    /// <summary>Removes the first registration of <paramref name="draw"/>; false when it was not there.</summary>
    public bool Remove(Action<IOverlayDrawer> draw)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].draw == draw)
            {
                entries.RemoveAt(i);
                dirty = true;
                return true;
            }
        }
        return false;
    }

    /// <summary>Calls every callback in order; callbacks may add or remove overlays while this runs (seen next time).</summary>
    public void DrawAll(IOverlayDrawer drawer)
    {
        if (dirty)
        {
            entries.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.sequence.CompareTo(b.sequence));
            snapshot = entries.ToArray();
            dirty = false;
        }
        foreach (Entry entry in snapshot)
        {
            entry.draw(drawer);
        }
    }

    private readonly record struct Entry(int order, long sequence, Action<IOverlayDrawer> draw);
}

/// <summary>A headless overlay drawer that records every call, for tests.</summary>
public sealed class RecordingOverlayDrawer : IOverlayDrawer
{
    private readonly Stack<Rect> clips = new();

    public RecordingOverlayDrawer(int screenWidth = 1280, int screenHeight = 720)
    {
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
    }

    public int screenWidth { get; set; }

    public int screenHeight { get; set; }

    /// <summary>Every call in order.</summary>
    public List<OverlayCall> calls { get; } = new();

    /// <summary>The clip in force now: the screen when nothing was pushed.</summary>
    public Rect currentClip => clips.Count > 0 ? clips.Peek() : new Rect(0, 0, screenWidth, screenHeight);

    public int clipDepth => clips.Count;

    public void Clear()
    {
        calls.Clear();
        clips.Clear();
    }

    public void FillRect(Rect rect, Color color) =>
        calls.Add(new OverlayCall(OverlayCallKind.FillRect, rect, color, currentClip));

    public void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint) =>
        calls.Add(new OverlayCall(OverlayCallKind.Texture, destination, tint, currentClip) { texture = texture, source = source });

    public void DrawRenderTexture(RenderTexture texture, Rect destination, Color tint) =>
        calls.Add(new OverlayCall(OverlayCallKind.RenderTexture, destination, tint, currentClip) { renderTexture = texture });

    public void DrawText(Font font, string text, Vector2 position, float size, Color color)
    {
        Vector2 measured = MeasureText(font, text, size);
        calls.Add(new OverlayCall(OverlayCallKind.Text, new Rect(position.X, position.Y, measured.X, measured.Y), color, currentClip)
        {
            font = font,
            text = text,
            size = size,
        });
    }

    /// <summary>Approximates every character as half the size wide; one line is the size high.</summary>
    public Vector2 MeasureText(Font font, string text, float size) => new(0.5f * size * text.Length, size);

    public void PushClip(Rect rect)
    {
        clips.Push(currentClip.Intersect(rect));
        calls.Add(new OverlayCall(OverlayCallKind.PushClip, rect, Color.Clear, currentClip));
    }

    public void PopClip()
    {
        if (clips.Count == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip");
        }
        clips.Pop();
        calls.Add(new OverlayCall(OverlayCallKind.PopClip, default, Color.Clear, currentClip));
    }
}

public enum OverlayCallKind
{
    FillRect,
    Texture,
    RenderTexture,
    Text,
    PushClip,
    PopClip,
}

/// <summary>One recorded overlay call: the destination rectangle (for text, the measured line box) and the clip in force.</summary>
public sealed record OverlayCall(OverlayCallKind kind, Rect rect, Color color, Rect clip)
{
    public Texture2D? texture { get; init; }

    public Rect source { get; init; }

    public RenderTexture? renderTexture { get; init; }

    public Font? font { get; init; }

    public string? text { get; init; }

    public float size { get; init; }
}
