/*
 * Checks how content loading treats damaged or careless input: bytes that are not UTF-8, sprite
 * sizes out of range, resource files in the wrong place and fonts that are cut short or of another
 * format. JSON cases go through a ContentLibrary opened on a temporary folder. The resource
 * look-up and the font check are called directly, as ContentFiles.Find and TrueTypeFile.Problem,
 * and these report a problem as text instead of throwing.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests;

/// <summary>What a careless edit or a damaged disk puts in content/: bad bytes, numbers out of range, links, cut files.</summary>
public sealed class ContentInputTests : IDisposable
{
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>The template's '@' is where the bytes go.</summary>
    [Theory]
    [InlineData("{ \"name\": \"Caf@\" }", "E9", 1, "0xE9")] // Latin-1 é
    [InlineData("// a lamp\n{\n  \"name\": \"Lamp@\"\n}", "FF", 3, "0xFF")]
    [InlineData("// the lamp @\n{ \"name\": \"Lamp\" }", "C3", 1, "0xC3")] // a sequence cut by the next character, in a comment
    [InlineData("{ \"name\": \"Lamp\" }\n@", "E2 82", 2, "0xE2")] // a sequence cut by the end of the file
    [InlineData("{ \"name\": \"@\" }", "ED A0 80", 1, "0xED")] // an encoded surrogate
    public void Bytes_that_are_not_UTF8_are_refused_naming_the_file_and_line(string template, string hex, int line, string shownByte)
    {
        // Convert.FromHexString rejects spaces, so "E2 82" is joined to "E282" before it becomes
        // two bytes.
        byte[] bad = Convert.FromHexString(hex.Replace(" ", string.Empty, StringComparison.Ordinal));
        string[] parts = template.Split('@');
        // Joined as raw bytes, because going through a string would encode the text again as valid
        // UTF-8 and lose the fault. A template needs exactly one '@', as just the first two parts
        // are used.
        WriteBytes("blueprints/Lamp.blueprint.json", [.. Encoding.UTF8.GetBytes(parts[0]), .. bad, .. Encoding.UTF8.GetBytes(parts[1])]);

        ContentException error = Assert.Throws<ContentException>(() => folder.Open().LoadBlueprint("blueprints/Lamp"));

        // The line is 1 plus the line breaks before the bad bytes: "// a lamp\n{\n" has two, hence
        // 3. For a longer sequence the first byte is shown, so ED A0 80 gives 0xED.
        Assert.Equal($"blueprints/Lamp.blueprint.json: is not UTF-8 text (line {line}): byte {shownByte} is not a UTF-8 character", error.Message);
    }

    [Fact]
    public void UTF8_text_with_or_without_a_byte_order_mark_loads_as_written()
    {
        // EF BB BF is the UTF-8 byte order mark. The Plain file below has none, as
        // File.WriteAllText does not write one by default.
        WriteBytes("blueprints/Cafe.blueprint.json", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{ \"name\": \"Café ☕\" }")]);
        folder.Write("blueprints/Plain.blueprint.json", "{ \"name\": \"Straße\" }");
        ContentLibrary library = folder.Open();
        using TestHost test = new();

        Assert.Equal("Café ☕", library.LoadBlueprint("blueprints/Cafe").Instantiate().name);
        Assert.Equal("Straße", library.LoadBlueprint("blueprints/Plain").Instantiate().name);
    }

    /// <summary>
    /// Each case sets one of the two fields and leaves the other out, so the message can blame just
    /// that one. The value is kept as text to appear in the JSON and in the message in the same
    /// form.
    /// </summary>
    [Theory]
    [InlineData("size", "0")]
    [InlineData("size", "-3")]
    [InlineData("size", "4097")]
    [InlineData("size", "20000")]
    [InlineData("size", "1000000")]
    [InlineData("radius", "0")]
    [InlineData("radius", "-1")]
    [InlineData("radius", "1000000000")]
    public void A_generated_sprite_outside_1_to_4096_pixels_is_refused_naming_file_and_field(string field, string value)
    {
        folder.Write("assets/sprites/Panel.asset.json", $$"""{ "type": "generatedSprite", "shape": "Circle", "{{field}}": {{value}} }""");

        ContentException error = Assert.Throws<ContentException>(() => folder.Open().LoadAsset("assets/sprites/Panel"));

        Assert.Equal($"assets/sprites/Panel.asset.json: field '{field}': must be 1 to 4096 pixels, not {value}", error.Message);
    }

    [Fact]
    public void A_generated_sprite_of_1_or_4096_pixels_loads()
    {
        // Both limits are inclusive, and each field is tried at both ends across the two files.
        folder.Write("assets/sprites/Dot.asset.json", """{ "type": "generatedSprite", "shape": "Circle", "size": 1, "radius": 4096 }""")
            .Write("assets/sprites/Wide.asset.json", """{ "type": "generatedSprite", "shape": "RoundedRect", "size": 4096, "radius": 1 }""");
        ContentLibrary library = folder.Open();

        GeneratedSprite dot = library.LoadAsset<GeneratedSprite>("assets/sprites/Dot");
        GeneratedSprite wide = library.LoadAsset<GeneratedSprite>("assets/sprites/Wide");

        Assert.Equal((1, 4096, 4096, 1), (dot.size, dot.radius, wide.size, wide.radius));
        // A size of 4096 does not mean a texture that wide: this rounded rectangle with radius 1
        // is made from a texture 4 pixels wide.
        Assert.Equal(4, wide.Make().texture.width);
    }

    /// <summary>
    /// Tells the test what to create on disk before the look-up. The switch has no case for the
    /// last three, which get no file written at their path.
    /// </summary>
    public enum Placement
    {
        Regular,
        FileIsALink,
        FolderIsALink,
        Missing,
        AboveTheFolder,
        Absolute,
    }

    /// <summary>Fonts, textures and sounds are all found through this one look-up.</summary>
    [Theory]
    [InlineData("fonts/Sans.ttf", Placement.Regular, null)]
    [InlineData("textures/Grain.png", Placement.FileIsALink, "is reached through a symbolic link; content files are read only where they are, never through links")]
    [InlineData("sounds/linked/Chime.wav", Placement.FolderIsALink, "is reached through a symbolic link; content files are read only where they are, never through links")]
    [InlineData("fonts/Gone.ttf", Placement.Missing, "is not in the content folder")]
    [InlineData("../outside/Chime.wav", Placement.AboveTheFolder, "is not in the content folder")]
    [InlineData("/etc/hostname", Placement.Absolute, "is not in the content folder")]
    public void A_resource_file_is_found_only_as_a_regular_file_inside_content(string contentPath, Placement placement, string? problem)
    {
        string outside = folder.root + "-outside";
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "Chime.wav"), "RIFF");
        try
        {
            string full = Path.Combine(folder.root, contentPath);
            // Path.Combine returns a rooted second argument unchanged, so for "/etc/hostname" this
            // is the path itself and not one below the root. Creating a directory that already
            // exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(full))!);
            try
            {
                switch (placement)
                {
                    case Placement.Regular:
                        File.WriteAllText(full, "font");
                        break;
                    case Placement.FileIsALink:
                        // The target lies inside the content folder, so the link is refused for
                        // being a link and not for where it leads.
                        File.WriteAllText(Path.Combine(folder.root, "textures", "Real.png"), "png");
                        File.CreateSymbolicLink(full, Path.Combine(folder.root, "textures", "Real.png"));
                        break;
                    case Placement.FolderIsALink:
                        // The directory made above has to go first, because the link takes its
                        // name. Chime.wav can then be reached through the link, and the look-up
                        // must still refuse it.
                        Directory.Delete(Path.GetDirectoryName(full)!);
                        Directory.CreateSymbolicLink(Path.GetDirectoryName(full)!, outside);
                        break;
                }
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
            {
                return; // this machine cannot make links; nothing to check
            }

            string? found = ContentFiles.Find(folder.root, contentPath, out string reason);

            // A null problem marks the case that must be found, and its result is the normalised
            // full path. Otherwise the result is null and the reason is compared.
            Assert.Equal(problem is null ? Path.GetFullPath(full) : null, found);
            if (problem is not null)
            {
                Assert.Equal(problem, reason);
            }
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// The file header takes 12 bytes, so 11 is one too few. 100 bytes hold the header but not the
    /// whole table directory, 30000 end before the GPOS table does, and -1 means the whole font
    /// without its last byte.
    /// </summary>
    [Theory]
    [InlineData(0, "is too short to be a TrueType font")]
    [InlineData(11, "is too short to be a TrueType font")]
    [InlineData(100, "is cut short: its table directory runs past the end of the file")]
    [InlineData(30000, "is cut short: its 'GPOS' table runs past the end of the file (30000 bytes)")]
    [InlineData(-1, "is cut short: its ")]
    public void A_font_cut_short_is_refused_before_the_rasteriser_reads_it(int keptBytes, string problem)
    {
        byte[] font = File.ReadAllBytes(Path.Combine(ContentShippedSceneTests.FindContentFolder(), Font.DefaultPath));
        byte[] cut = font[..(keptBytes < 0 ? font.Length - 1 : keptBytes)];

        // The uncut font must pass, otherwise a refusal of the cut one would prove nothing about
        // the cut.
        Assert.Null(TrueTypeFile.Problem(font));
        Assert.StartsWith(problem, TrueTypeFile.Problem(cut), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_is_not_a_TrueType_font_is_named_as_such()
    {
        byte[] font = File.ReadAllBytes(Path.Combine(ContentShippedSceneTests.FindContentFolder(), Font.DefaultPath));
        // Just the first four bytes change, to the tag of OpenType fonts with CFF outlines, so the
        // tag alone must lead to the refusal.
        byte[] cff = [.. "OTTO"u8, .. font[4..]];
        // A fixed formula gives the same bytes on each run, starting 7, 138, 13, and enough of
        // them that the file is not refused as too short.
        byte[] noise = Enumerable.Range(0, 4096).Select(i => (byte)((i * 131) + 7)).ToArray();

        Assert.Equal("is not a TrueType font", TrueTypeFile.Problem(cff));
        Assert.Equal("is not a TrueType font", TrueTypeFile.Problem(noise));
        Assert.Equal("is not a TrueType font", TrueTypeFile.Problem(Encoding.UTF8.GetBytes("{ \"type\": \"font\" } and more text")));
    }

    /// <summary>
    /// Counterpart of ContentFolder.Write for content that must reach the disk byte for byte.
    /// </summary>
    private void WriteBytes(string relative, byte[] bytes)
    {
        string full = Path.Combine(folder.root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }
}
