using System;
using System.IO;
using Engine.Raylib;
using Engine.Rendering;
using Xunit;
using RL = Raylib_cs;

namespace Game.Window.Tests;

/// <summary>Font atlases made ahead on a worker, as the program has them made while the window opens (no window needed).</summary>
public sealed unsafe class FontAtlasesTests : IDisposable
{
    private readonly TempDirectory content = new("atlas-content");

    public void Dispose() => content.Dispose();

    /// <summary>
    /// An atlas made ahead for a text size is the one of the baked size that text is drawn from, with
    /// exactly the pixels (every mipmap level), glyph boxes and glyph metrics of one made when the text
    /// is first drawn; it is handed over once.
    /// </summary>
    [Theory]
    [InlineData(60f, 64)]
    [InlineData(20f, 24)]
    [InlineData(200f, 96)]
    public void An_atlas_made_ahead_is_the_one_made_when_drawn_and_is_handed_over_once(float textSize, int bakedSize)
    {
        string shipped = Path.Combine(GameProcess.RepositoryRoot, "content");
        using FontAtlases atlases = new(shipped);
        atlases.Prepare(Font.Default, textSize);
        FontAtlases.Atlas? ahead = atlases.TakePrepared(Font.Default, bakedSize);
        FontAtlases.Atlas? now = atlases.Make(File.ReadAllBytes(Path.Combine(shipped, Font.DefaultPath)), bakedSize);
        try
        {
            Assert.NotNull(ahead);
            Assert.NotNull(now);
            Assert.Null(atlases.TakePrepared(Font.Default, bakedSize));
            Assert.Equal(bakedSize, ahead.size);
            Assert.Equal((now.image.Width, now.image.Height, now.image.Format, now.image.Mipmaps), (ahead.image.Width, ahead.image.Height, ahead.image.Format, ahead.image.Mipmaps));
            Assert.True(now.image.Mipmaps > 1, "the atlas should carry its mipmap chain");
            Assert.True(Bytes(now.image).SequenceEqual(Bytes(ahead.image)), "the pixels differ");
            Assert.Equal(now.glyphCount, ahead.glyphCount);
            for (int i = 0; i < now.glyphCount; i++)
            {
                Assert.Equal(now.recs[i], ahead.recs[i]);
                RL.GlyphInfo a = now.glyphs[i], b = ahead.glyphs[i];
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
            }
        }
        finally
        {
            ahead?.Free();
            now?.Free();
        }
    }

    /// <summary>
    /// An atlas is made ahead once per font and baked size, however often its texts ask (each text asks
    /// when it is enabled): once handed over, or once the overlay found none made and made it itself,
    /// asking again makes nothing more to be kept unused.
    /// </summary>
    [Fact]
    public void Asking_again_for_an_atlas_handed_over_or_made_when_drawn_makes_nothing()
    {
        string shipped = Path.Combine(GameProcess.RepositoryRoot, "content");
        using FontAtlases atlases = new(shipped);
        atlases.Prepare(Font.Default, 20f);
        atlases.Prepare(Font.Default, 24f);
        FontAtlases.Atlas? taken = atlases.TakePrepared(Font.Default, 24);
        try
        {
            Assert.NotNull(taken);
            atlases.Prepare(Font.Default, 22f);
            Assert.Null(atlases.TakePrepared(Font.Default, 24));

            // drawn before anybody asked: the overlay makes it itself, then a text asks
            Assert.Null(atlases.TakePrepared(Font.Default, 48));
            atlases.Prepare(Font.Default, 40f);
            Assert.Null(atlases.TakePrepared(Font.Default, 48));
        }
        finally
        {
            taken?.Free();
        }
    }

    /// <summary>A font that cannot be read (damaged, missing) is not made ahead, and nothing fails there: the overlay meets it when it draws, and says so.</summary>
    [Theory]
    [InlineData("fonts/Damaged.ttf")]
    [InlineData("fonts/Missing.ttf")]
    public void A_font_that_cannot_be_read_is_not_made_ahead(string path)
    {
        Directory.CreateDirectory(Path.Combine(content.path, "fonts"));
        File.WriteAllBytes(Path.Combine(content.path, "fonts", "Damaged.ttf"), new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0, 1, 2, 3 });
        using FontAtlases atlases = new(content.path);
        Font font = new(path);

        atlases.Prepare(font, 30f);

        Assert.Null(atlases.TakePrepared(font, 32));
    }

    private static ReadOnlySpan<byte> Bytes(RL.Image image)
    {
        int total = 0;
        for (int level = 0, w = image.Width, h = image.Height; level < image.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += RL.Raylib.GetPixelDataSize(w, h, image.Format);
        }
        return new ReadOnlySpan<byte>(image.Data, total);
    }
}
