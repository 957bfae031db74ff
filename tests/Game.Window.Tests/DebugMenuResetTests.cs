using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;

namespace Game.Window.Tests;

/// <summary>
/// The debug menu's Reset in real processes, on each save back end: a saved player's folder, the shipped debug-menu
/// script pressing Get, Skip, Toggle FPS and then Reset game state; the program ends by itself, leaves nothing of
/// the save, and the next start is a new player's (the agreements menu stands over the board again).
/// </summary>
public sealed partial class DebugMenuResetTests : IDisposable
{
    private const string Accept = "ui:ServiceRegistry/UICanvasService/Game Canvas/Agreements Layer/Agreements Menu/Panel/Accept Button";

    private const int Frames = 3000;

    private readonly ITestOutputHelper output;
    private readonly TempDirectory data = new("debug-reset");
    private readonly TempDirectory scripts = new("debug-reset-scripts");
    private readonly TempDirectory content = new("debug-reset-content");

    public DebugMenuResetTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        data.Dispose();
        scripts.Dispose();
        content.Dispose();
    }

    /// <param name="playedFirst">
    /// The saved player is the one the shipped first-mission script leaves (as the debug menu script's header says);
    /// else one who only accepted the agreements.
    /// </param>
    [Theory]
    [InlineData("JSONPersistenceService", true)]
    [InlineData("DocStorePersistenceService", false)]
    public void Reset_wipes_the_save_and_quits_and_the_next_start_is_a_new_player(string backEnd, bool playedFirst)
    {
        string contentFolder = ContentWith(backEnd);
        string accept = Path.Combine(scripts.path, "accept.input");
        File.WriteAllText(accept, $"1 wait {Accept}\n30 press {Accept}\n31 release {Accept}\n");
        if (playedFirst)
        {
            Run(contentFolder, Path.Combine(GameProcess.RepositoryRoot, "tests", "fixtures", "o1-playthrough.input"), 1500);
        }
        else
        {
            Run(contentFolder, accept, 400);
        }
        string[] saved = Files();
        Assert.Contains("current.wrapper", saved);
        Assert.Contains(saved, f => f.StartsWith("state_", StringComparison.Ordinal));

        string reset = Path.Combine(GameProcess.RepositoryRoot, "tests", "fixtures", "debug-menu.input");
        string log = Run(contentFolder, reset, Frames);
        int ran = int.Parse(RanFrames().Match(log).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(ran < Frames, $"the run went on to its last frame ({ran}) instead of quitting at the reset");
        Assert.DoesNotContain("Error:", log, StringComparison.Ordinal);
        // nothing of the save: no wrapper, state file, backup, temporary file or journal; the install id stays
        Assert.Equal(["install_id"], Files());

        // the next start finds no save: the agreements menu is there to be accepted (a missing target would be an error)
        string again = Run(contentFolder, accept, 400);
        Assert.DoesNotContain("Error:", again, StringComparison.Ordinal);
        Assert.Contains("current.wrapper", Files());
    }

    private string Run(string contentFolder, string script, int frames)
    {
        using GameProcess game = GameProcess.Start(null, "--content", contentFolder, "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data", data.path, "--input-script", script);
        return game.AssertFinished(output);
    }

    private string[] Files() => Directory.GetFiles(data.path).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();

    // the shipped content, on the database back end when asked for
    private string ContentWith(string backEnd)
    {
        string shipped = Path.Combine(GameProcess.RepositoryRoot, "content");
        if (backEnd == "JSONPersistenceService")
        {
            return shipped;
        }
        foreach (string file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(content.path, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        string settings = Path.Combine(content.path, "assets", "settings", "Foundation.asset.json");
        string text = File.ReadAllText(settings);
        Assert.Contains("\"blueprints/services/JSONPersistenceService\"", text, StringComparison.Ordinal);
        File.WriteAllText(settings, text.Replace("\"blueprints/services/JSONPersistenceService\"", "\"blueprints/services/" + backEnd + "\"", StringComparison.Ordinal));
        return content.path;
    }

    [GeneratedRegex(@"Ran (\d+) frames of scene 'Main'")]
    private static partial Regex RanFrames();
}
