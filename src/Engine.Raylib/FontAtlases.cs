using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.IO;
using System.Threading.Tasks;
using Engine.Content;
using Engine.Rendering;
using RL = Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The atlases of the overlay's fonts, made on the CPU: the character set rasterised at one of the baked
/// sizes, packed into one image with its mipmap chain made on the CPU too (the GL's own mipmap generation
/// costs software GL more than a hundred milliseconds the first time). Making one is most of what the
/// first text of a size costs and needs no GL, so it runs on any thread: the atlases a scene's texts will
/// need can be made ahead on workers (while the window opens; later, as each text is enabled), and the
/// frame thread only uploads them.
/// An atlas made ahead has exactly the pixels of one made when the text is first drawn.
/// </summary>
internal sealed unsafe class FontAtlases : ITextPreparer, IDisposable
{
    /// <summary>Sizes each font is baked at; text picks the smallest one at least as big as asked, so glyphs are only ever scaled down.</summary>
    public static readonly int[] BakedSizes = { 16, 24, 32, 48, 64, 96 };

    /// <summary>The space kept around each glyph in the atlas, as raylib keeps it for TrueType fonts.</summary>
    private const int GlyphPadding = 4;

    private readonly string contentRoot;
    private readonly int[] codepoints;
    private readonly ConcurrentDictionary<(string path, int size), Lazy<Task<Atlas?>>> ahead = new();

    // every font and baked size asked for ahead or taken once: never made ahead again
    private readonly ConcurrentDictionary<(string path, int size), bool> asked = new();
    private bool disposed;

    public FontAtlases(string contentRoot)
    {
        this.contentRoot = contentRoot;
        // printable ASCII and Latin-1
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }
        list.Add(0x2026);
        list.Add(0x2013);
        list.Add(0x2014);
        list.Add(0x2019);
        list.Add(0x2022);
        codepoints = list.ToArray();
    }

    /// <summary>The index in <see cref="BakedSizes"/> of the size a text of <paramref name="size"/> pixels is drawn from.</summary>
    public static int SlotFor(float size)
    {
        for (int i = 0; i < BakedSizes.Length; i++)
        {
            if (BakedSizes[i] >= size)
            {
                return i;
            }
        }
        return BakedSizes.Length - 1;
    }

    /// <summary>
    /// Starts making, on a worker, the atlas a text of <paramref name="size"/> pixels in <paramref name="font"/>
    /// is drawn from; once per font and baked size. A font that cannot be read is left alone here: the
    /// overlay meets it again when it draws, and says so.
    /// </summary>
    public void Prepare(Font font, float size)
    {
        if (disposed || size <= 0)
        {
            return;
        }
        int baked = BakedSizes[SlotFor(size)];
        if (!asked.TryAdd((font.path, baked), true))
        {
            return;
        }
        // the lazy starts one task however many threads ask at once
        _ = ahead.GetOrAdd((font.path, baked), key => new Lazy<Task<Atlas?>>(() => Task.Run(() => MakeAhead(key.path, key.size)))).Value;
    }

    /// <summary>The atlas made ahead for the font at a baked size, waited for; from now on the caller's. Null when none was asked for or it could not be made.</summary>
    public Atlas? TakePrepared(Font font, int bakedSize)
    {
        // the caller makes it now when none was made: asking for it later is too late
        asked.TryAdd((font.path, bakedSize), true);
        return ahead.TryRemove((font.path, bakedSize), out Lazy<Task<Atlas?>>? made) ? made.Value.GetAwaiter().GetResult() : null;
    }

    void ITextPreparer.PrepareText(Font font, float size) => Prepare(font, size);

    /// <summary>Makes the atlas of a font file at a baked size; null when the rasteriser cannot read the file. Any thread.</summary>
    public Atlas? Make(byte[] file, int bakedSize)
    {
        RL.GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            glyphs = RL.Raylib.LoadFontData(data, file.Length, bakedSize, points, codepoints.Length, RL.FontType.Default);
        }
        if (glyphs == null)
        {
            return null;
        }
        RL.Rectangle* recs = null;
        RL.Image image = RL.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, bakedSize, GlyphPadding, 0);
        if (image.Data == null)
        {
            RL.Raylib.UnloadFontData(glyphs, codepoints.Length);
            RL.Raylib.MemFree(recs);
            return null;
        }
        // as raylib keeps them: each glyph's image is its part of the atlas
        for (int i = 0; i < codepoints.Length; i++)
        {
            RL.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = RL.Raylib.ImageFromImage(image, recs[i]);
        }
        RL.Raylib.ImageMipmaps(&image);
        return new Atlas(glyphs, recs, codepoints.Length, bakedSize, image);
    }

    /// <summary>
    /// Uploads an atlas as a font with trilinear filtering; the atlas image is freed. On the frame thread.
    /// A font whose texture is 0 could not be uploaded (its glyphs are freed too).
    /// </summary>
    public static RL.Font Upload(Atlas atlas)
    {
        RL.Texture2D texture = RL.Raylib.LoadTextureFromImage(atlas.image);
        RL.Raylib.UnloadImage(atlas.image);
        if (texture.Id == 0)
        {
            RL.Raylib.UnloadFontData(atlas.glyphs, atlas.glyphCount);
            RL.Raylib.MemFree(atlas.recs);
            return default;
        }
        RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Trilinear);
        return new RL.Font
        {
            BaseSize = atlas.size,
            GlyphCount = atlas.glyphCount,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = atlas.recs,
            Glyphs = atlas.glyphs,
        };
    }

    /// <summary>Waits for the atlases still being made ahead and frees those nobody took.</summary>
    public void Dispose()
    {
        disposed = true;
        foreach ((string path, int size) key in ahead.Keys)
        {
            if (ahead.TryRemove(key, out Lazy<Task<Atlas?>>? made) && made.Value.GetAwaiter().GetResult() is { } atlas)
            {
                atlas.Free();
            }
        }
    }

    private Atlas? MakeAhead(string fontPath, int bakedSize)
    {
        if (ContentFiles.Find(contentRoot, fontPath, out _) is not { } path)
        {
            return null;
        }
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return TrueTypeFile.Problem(file) is null ? Make(file, bakedSize) : null;
    }

    /// <summary>A font atlas on the CPU: raylib's glyphs and rectangles and the atlas image with its mipmaps.</summary>
    internal sealed class Atlas
    {
        public Atlas(RL.GlyphInfo* glyphs, RL.Rectangle* recs, int glyphCount, int size, RL.Image image)
        {
            this.glyphs = glyphs;
            this.recs = recs;
            this.glyphCount = glyphCount;
            this.size = size;
            this.image = image;
        }

        public RL.GlyphInfo* glyphs { get; }

        public RL.Rectangle* recs { get; }

        public int glyphCount { get; }

        public int size { get; }

        public RL.Image image { get; }

        public void Free()
        {
            RL.Raylib.UnloadImage(image);
            RL.Raylib.UnloadFontData(glyphs, glyphCount);
            RL.Raylib.MemFree(recs);
        }
    }
}
