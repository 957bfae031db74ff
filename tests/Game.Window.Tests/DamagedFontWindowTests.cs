using System;
using System.IO;
using Xunit;
using Xunit.Abstractions;

namespace Game.Window.Tests;

/// <summary>
/// Fonts damaged on disk: the font rasteriser would read past the end of a cut file and crash the
/// program, and a link could lead anywhere. Each is named in a warning and the game runs on without it.
/// </summary>
public sealed class DamagedFontWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly TempDirectory copy = new("fonts");

    public DamagedFontWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => copy.Dispose();

    public enum Damage
    {
        CutShort,
        Linked,
    }

    /// <summary>The loading screen's text is in the regular face, so its first frames already ask for the font.</summary>
    [WindowTheory]
    [InlineData(Damage.CutShort, "Font 'fonts/DejaVuSans.ttf' is cut short: its 'GPOS' table runs past the end of the file (30000 bytes); its text is not drawn")]
    [InlineData(Damage.Linked, "Font 'fonts/DejaVuSans.ttf' is reached through a symbolic link; content files are read only where they are, never through links; its text is not drawn")]
    public void A_damaged_font_is_named_in_a_warning_and_the_loading_screen_still_draws(Damage damage, string warning)
    {
        string content = copy.path;
        string shipped = Path.Combine(GameProcess.RepositoryRoot, "content");
        foreach (string file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string font = Path.Combine(content, "fonts", "DejaVuSans.ttf");
        if (damage == Damage.CutShort)
        {
            File.WriteAllBytes(font, File.ReadAllBytes(font)[..30000]);
        }
        else
        {
            File.Move(font, font + ".real");
            File.CreateSymbolicLink(font, font + ".real");
        }
        string shot = Path.Combine(content, "shot.png");

        using GameProcess game = GameProcess.Start(Display.Require(), "--content", content, "--data", Path.Combine(content, "data"), "--screenshot", shot, "--frames", "10");
        string log = game.AssertFinished(output);

        Assert.Contains(warning, log, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
    }
}
