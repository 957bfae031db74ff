using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine.Raylib;
using Xunit;
using Xunit.Abstractions;

namespace Game.Window.Tests;

/// <summary>What the program says on its console, started as a newcomer starts it.</summary>
public sealed class ProgramConsoleTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string data = Path.Combine(Path.GetTempPath(), "lodestar-console-" + Guid.NewGuid().ToString("N"));

    public ProgramConsoleTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Without a display the window library would crash the program: it says in one line that a
    /// display is needed and how to run it under Xvfb, and exits 1. Headless, the game itself runs
    /// when no scene is named.
    /// </summary>
    [Theory]
    [InlineData("", 1, @"^The game needs a display to open its window, and there is none \(neither DISPLAY nor WAYLAND_DISPLAY is set\); without a screen, run it under Xvfb: xvfb-run -a -s ""-screen 0 1600x900x24"" dotnet run --project src/Game.Desktop$")]
    [InlineData("--scene Showcase --screenshot shot.png --frames 5", 1, "^The game needs a display to open its window, and there is none .*xvfb-run")]
    [InlineData("--headless --frames 5", 0, "Ran 5 frames of scene 'Loader'")]
    [InlineData("--headless", 1, "--headless needs --frames <N>")]
    public void WithoutADisplayTheProgramSaysWhatToDo(string args, int exitCode, string expected)
    {
        string[] arguments = args.Split(' ', StringSplitOptions.RemoveEmptyEntries).Concat(new[] { "--data", data }).ToArray();
        using GameProcess game = GameProcess.Start(null, arguments);
        Assert.True(game.WaitForExit(GameProcess.RunLimit), "the program did not finish:\n" + game.log);
        output.WriteLine(game.log);

        Assert.Equal(exitCode, game.exitCode);
        string[] lines = game.log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, line => Regex.IsMatch(line, expected));
        if (exitCode != 0 && args.Length == 0)
        {
            Assert.Single(lines);
        }
    }

    /// <summary>
    /// A headless run of the game ends with a line naming the scene it ended in: the game scene "Main",
    /// once the loading screen made way for it. With <c>--frame-clock</c> the device clock follows the
    /// frames, 1/60 s each headless, so 1,800 frames are 30 s on it; without it the clock is the real one.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 1800 --frame-clock", @"^Info: Ran 1800 frames of scene 'Main'; the device clock followed them for 30\.000 s\.$")]
    [InlineData("--headless --frames 600", @"^Info: Ran 600 frames of scene 'Main'\.$")]
    public void The_exit_line_names_the_scene_at_the_end_and_how_far_a_frame_clock_moved(string args, string expected)
    {
        string[] arguments = args.Split(' ').Concat(new[] { "--data", data }).ToArray();
        using GameProcess game = GameProcess.Start(null, arguments);
        Assert.True(game.WaitForExit(GameProcess.RunLimit), "the program did not finish:\n" + game.log);
        output.WriteLine(game.log);

        Assert.Equal(0, game.exitCode);
        string[] lines = game.log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Matches(expected, lines[^1]);
    }

    /// <summary>
    /// A window run prints the game's own lines only: none of the window library's information and,
    /// on a machine without a sound device, not the sound library's complaints but the game's one line.
    /// </summary>
    [WindowFact]
    public void AWindowRunPrintsOnlyTheGamesOwnLines()
    {
        string shot = Path.Combine(data, "shot.png");
        using GameProcess game = GameProcess.Start(Display.Require(), "--scene", "Showcase", "--data", data, "--screenshot", shot, "--frames", "10");
        string log = game.AssertFinished(output);

        string[] lines = log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.All(lines, line => Assert.Matches("^(Info|Warning|Error): ", line));
        int noDevice = lines.Count(line => line.Contains(RaylibAudio.NoDeviceMessage, StringComparison.Ordinal));
        if (AudioOutput.Exists())
        {
            Assert.InRange(noDevice, 0, 1);
        }
        else
        {
            Assert.Equal(1, noDevice);
        }
    }

    /// <summary>
    /// Content the game cannot start from stops the program with its reason in one line and exit code 1,
    /// in the window as headless. In the window the first scene is read and built while the window opens,
    /// and the window closes again before the reason is given.
    /// </summary>
    [WindowTheory]
    [InlineData(false, "unknown scene", "^There is no scene 'Nowhere' in .+; scenes: Loader$")]
    [InlineData(true, "unknown scene", "^There is no scene 'Nowhere' in .+; scenes: Loader$")]
    [InlineData(false, "damaged scene", "^scenes/Loader\\.scene\\.json")]
    [InlineData(true, "damaged scene", "^scenes/Loader\\.scene\\.json")]
    public void Content_that_cannot_start_is_refused_in_one_line(bool headless, string fault, string expected)
    {
        using TempDirectory content = new("bad-content");
        Directory.CreateDirectory(Path.Combine(content.path, "scenes"));
        File.WriteAllText(Path.Combine(content.path, "scenes", "Loader.scene.json"),
            fault == "damaged scene" ? """{ "roots": [ { "name": "Broken", "components": [ { "type": "noSuchType" } ] } ] }""" : """{ "roots": [] }""");
        List<string> args = ["--content", content.path, "--data", data];
        if (fault == "unknown scene")
        {
            args.AddRange(["--scene", "Nowhere"]);
        }
        if (headless)
        {
            args.AddRange(["--headless", "--frames", "5"]);
        }

        using GameProcess game = GameProcess.Start(headless ? null : Display.Require(), args.ToArray());
        Assert.True(game.WaitForExit(GameProcess.RunLimit), "the program did not finish:\n" + game.log);
        output.WriteLine(game.log);

        Assert.Equal(1, game.exitCode);
        string line = Assert.Single(game.log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Matches(expected, line);
    }

    /// <summary>Where a sound output is found without opening one: a sound server's socket, or a playback device (not a capture one).</summary>
    [Theory]
    [InlineData(null, null, null, false)]
    [InlineData("dev/snd/pcmC0D0p", null, null, true)]
    [InlineData("dev/snd/pcmC0D0c", null, null, false)]
    [InlineData("dev/snd/controlC0", null, null, false)]
    [InlineData("run/pulse/native", "run", null, true)]
    [InlineData("run/pipewire-0", "run", null, true)]
    [InlineData("run/other", "run", null, false)]
    [InlineData(null, null, "tcp:sound.local", true)]
    public void ASoundOutputIsFoundWithoutOpeningOne(string? file, string? runtime, string? pulseServer, bool expected)
    {
        Directory.CreateDirectory(data);
        if (file is not null)
        {
            string path = Path.Combine(data, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, string.Empty);
        }
        string? runtimeFolder = runtime is null ? null : Path.Combine(data, runtime);
        Assert.Equal(expected, AudioOutput.Exists(data, runtimeFolder, pulseServer));
    }

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
