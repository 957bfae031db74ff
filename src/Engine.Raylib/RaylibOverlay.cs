/*
 * Draws a frame's 2D layer, made of rectangles, textures and text, by turning bottom-left
 * coordinates into raylib's top-left ones and calling raylib directly. BeginFrame has to come
 * first, because the screen size it stores feeds the flip and bounds the outermost clip. PushClip
 * and PopClip keep a stack whose top entry is the active scissor, and EndFrame ends whatever is
 * still open. Text goes through TryGetFont, which reads a font's file once, bakes each size when
 * it is first needed and remembers fonts that failed. Texture handles are borrowed from the
 * renderer, while baked fonts belong to this class until Dispose.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Text;
using Engine.Content;
using Engine.Device;
using Engine.Rendering;
using RL = Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Draws the overlays with raylib. The engine's screen space has its origin at the bottom left with y
/// up; raylib's 2D space starts at the top left with y down, so every rectangle is flipped here.
/// </summary>
internal sealed unsafe class RaylibOverlay : IOverlayDrawer, IDisposable
{
    /// <summary>
    /// The index into this table is the slot that SlotFor returns, so each font's array has the
    /// same length.
    /// </summary>
    private static readonly int[] BakedSizes = FontAtlases.BakedSizes;

    private readonly RaylibRenderer renderer;
    private readonly string contentRoot;
    private readonly Log log;
    private readonly FontAtlases atlases;
    /// <summary>
    /// One array per usable font, indexed by slot; an entry whose texture id is 0 has not been
    /// baked yet.
    /// </summary>
    private readonly Dictionary<Font, RL.Font[]> fonts = new();
    /// <summary>
    /// Kept after the first bake, because another size of the same font may be baked from these
    /// bytes later.
    /// </summary>
    private readonly Dictionary<Font, byte[]> fontFiles = new();
    /// <summary>
    /// Fonts that failed once: they are not read again and do not repeat their warning on every
    /// draw.
    /// </summary>
    private readonly HashSet<Font> missingFonts = new();
    /// <summary>
    /// Each entry is already cut to the ones below it, so the top alone is the scissor to apply.
    /// </summary>
    private readonly Stack<Rect> clips = new();
    private byte[] utf8 = new byte[256];

    public RaylibOverlay(RaylibRenderer renderer, string contentRoot, Log log, FontAtlases atlases)
    {
        this.renderer = renderer;
        this.contentRoot = contentRoot;
        this.log = log;
        this.atlases = atlases;
    }

    public int screenWidth { get; private set; }

    public int screenHeight { get; private set; }

    public void BeginFrame(int width, int height)
    {
        screenWidth = width;
        screenHeight = height;
        clips.Clear();
    }

    /// <summary>Closes clips an overlay left open.</summary>
    public void EndFrame()
    {
        if (clips.Count > 0)
        {
            clips.Clear();
            // One call is enough however many clips were open, since raylib holds a single scissor
            // and does not nest them.
            RL.Raylib.EndScissorMode();
            log.Warning("An overlay left a clip open; it was closed at the end of the frame");
        }
    }

    public void FillRect(Rect rect, Color color)
    {
        if (color.a <= 0)
        {
            return;
        }
        RL.Raylib.DrawRectangleRec(Flip(rect), RaylibConvert.ToRaylib(color));
    }

    public void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint)
    {
        if (!renderer.TryGetTexture(texture, out RL.Texture2D gpu))
        {
            return;
        }
        // Rows of a file texture count from the top, so its rectangle is measured from the other
        // end: in a 64 high image, y 0 with height 16 starts at row 48. A negative height makes
        // raylib flip the rows it samples.
        RL.Rectangle from = texture.isGenerated
            // generated pixels are stored bottom row first, as our rectangles count them
            ? new RL.Rectangle(source.x, source.y, source.width, -source.height)
            : new RL.Rectangle(source.x, gpu.Height - source.y - source.height, source.width, source.height);
        RL.Raylib.DrawTexturePro(gpu, from, Flip(destination), Vector2.Zero, 0f, RaylibConvert.ToRaylib(tint));
    }

    public void DrawRenderTexture(RenderTexture texture, Rect destination, Color tint)
    {
        RL.RenderTexture2D target = renderer.Target(texture);
        // a frame buffer's first row is its bottom row
        var from = new RL.Rectangle(0, 0, texture.width, -texture.height);
        RL.Raylib.DrawTexturePro(target.Texture, from, Flip(destination), Vector2.Zero, 0f, RaylibConvert.ToRaylib(tint));
    }

    public void DrawText(Font font, string text, Vector2 position, float size, Color color)
    {
        // The font is looked up last, so empty text or a size of zero never causes a bake.
        if (string.IsNullOrEmpty(text) || size <= 0 || !TryGetFont(font, size, out RL.Font baked))
        {
            return;
        }
        // The position is the text's bottom left: at screen height 720, y 100 and size 24 put the
        // top edge at 596. Rounding keeps glyphs from starting between two pixels.
        var topLeft = new Vector2(MathF.Round(position.X), MathF.Round(screenHeight - position.Y - size));
        fixed (byte* bytes = Utf8(text))
        {
            RL.Raylib.DrawTextEx(baked, (sbyte*)bytes, topLeft, size, Spacing(size), RaylibConvert.ToRaylib(color));
        }
    }

    public Vector2 MeasureText(Font font, string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0)
        {
            return new Vector2(0, size);
        }
        if (!TryGetFont(font, size, out RL.Font baked))
        {
            // Without a usable font the width is a guess of half the size per character, so 10
            // characters at size 20 give 100 and layouts still get a width.
            return new Vector2(0.5f * size * text.Length, size);
        }
        fixed (byte* bytes = Utf8(text))
        {
            // Uses the same baked font and spacing as DrawText, so the measured width matches what
            // is drawn.
            Vector2 measured = RL.Raylib.MeasureTextEx(baked, (sbyte*)bytes, size, Spacing(size));
            return new Vector2(measured.X, size);
        }
    }

    public void PushClip(Rect rect)
    {
        // A nested clip can only shrink the area its parent allows; the outermost one is cut to
        // the screen.
        Rect clip = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect.Intersect(new Rect(0, 0, screenWidth, screenHeight));
        clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (clips.Count == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip");
        }
        clips.Pop();
        if (clips.Count > 0)
        {
            // Beginning a scissor replaced the outer rectangle, so that one has to be set again.
            ApplyClip(clips.Peek());
        }
        else
        {
            RL.Raylib.EndScissorMode();
        }
    }

    private void ApplyClip(Rect clip)
    {
        RL.Rectangle flipped = Flip(clip);
        // Fractions are dropped, and a negative width or height becomes 0, which lets nothing
        // through.
        RL.Raylib.BeginScissorMode((int)flipped.X, (int)flipped.Y, Math.Max(0, (int)flipped.Width), Math.Max(0, (int)flipped.Height));
    }

    /// <summary>The text as a zero-terminated UTF-8 string in a buffer reused by every call, so drawing text allocates nothing.</summary>
    private byte[] Utf8(string text)
    {
        // Worst-case size plus the terminator: 100 characters may need 303 + 1 bytes, so a 256
        // byte buffer grows to 512.
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < most)
        {
            utf8 = new byte[Math.Max(most, utf8.Length * 2)];
        }
        int length = Encoding.UTF8.GetBytes(text, utf8);
        // The buffer may still hold the tail of a longer text, which raylib would read on into
        // without this zero.
        utf8[length] = 0;
        return utf8;
    }

    private RL.Rectangle Flip(Rect rect) => new(rect.x, screenHeight - rect.y - rect.height, rect.width, rect.height);

    private static float Spacing(float size) => size / 24f;

    private bool TryGetFont(Font font, float size, out RL.Font baked)
    {
        baked = default;
        if (!fonts.TryGetValue(font, out RL.Font[]? sizes))
        {
            if (missingFonts.Contains(font))
            {
                return false;
            }
            if (ReadFontFile(font) is not { } file)
            {
                missingFonts.Add(font);
                return false;
            }
            fontFiles[font] = file;
            sizes = new RL.Font[BakedSizes.Length];
            fonts[font] = sizes;
        }
        int slot = FontAtlases.SlotFor(size);
        if (sizes[slot].Texture.Id == 0)
        {
            // made ahead on a worker when the scene's texts asked for it, else now
            FontAtlases.Atlas? atlas = atlases.TakePrepared(font, BakedSizes[slot]) ?? atlases.Make(fontFiles[font], BakedSizes[slot]);
            RL.Font loaded = atlas is null ? default : FontAtlases.Upload(atlas);
            // One failed size gives up the whole font. Its other sizes are unloaded here, because
            // Dispose can no longer reach them once the entry is removed.
            if (loaded.Texture.Id == 0)
            {
                foreach (RL.Font made in sizes)
                {
                    if (made.Texture.Id != 0)
                    {
                        RL.Raylib.UnloadFont(made);
                    }
                }
                fonts.Remove(font);
                fontFiles.Remove(font);
                missingFonts.Add(font);
                log.Warning($"Font '{font.path}' could not be read as a TrueType font; its text is not drawn");
                return false;
            }
            sizes[slot] = loaded;
        }
        baked = sizes[slot];
        return baked.Texture.Id != 0;
    }

    /// <summary>The font's bytes, checked; null when it cannot be used, with a warning naming the file and why.</summary>
    private byte[]? ReadFontFile(Font font)
    {
        string? path = ContentFiles.Find(contentRoot, font.path, out string problem);
        byte[]? file = null;
        if (path is not null)
        {
            try
            {
                file = File.ReadAllBytes(path);
                problem = TrueTypeFile.Problem(file) ?? string.Empty;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                problem = "cannot be read (" + error.Message + ")";
            }
        }
        if (file is null || problem.Length > 0)
        {
            log.Warning($"Font '{font.path}' {problem}; its text is not drawn");
            return null;
        }
        return file;
    }

    /// <summary>
    /// Needs a live GL context, so it has to run before the window closes.
    /// </summary>
    public void Dispose()
    {
        foreach (RL.Font[] sizes in fonts.Values)
        {
            foreach (RL.Font baked in sizes)
            {
                if (baked.Texture.Id != 0)
                {
                    RL.Raylib.UnloadFont(baked);
                }
            }
        }
        fonts.Clear();
    }
}
