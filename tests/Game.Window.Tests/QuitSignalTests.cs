using System;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;
using Xunit.Abstractions;

namespace Game.Window.Tests;

/// <summary>
/// Ctrl-C and SIGTERM sent to a game running endless frames: the program ends through its quit path
/// within a second and exits 130 or 143, as shells expect.
/// </summary>
public sealed partial class QuitSignalTests : IDisposable
{
    private const int SIGINT = 2;
    private const int SIGTERM = 15;

    private readonly ITestOutputHelper output;
    private readonly TempDirectory data = new("signal");

    public QuitSignalTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => data.Dispose();

    [Theory]
    [InlineData(SIGINT, 130, "SIGINT")]
    [InlineData(SIGTERM, 143, "SIGTERM")]
    public void A_signal_ends_a_headless_run_within_a_second(int signal, int exitCode, string name)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // no POSIX signals to send
        }
        using GameProcess game = GameProcess.Start(null, "--headless", "--scene", "Loader", "--frames", "1000000000", "--data", data.path);
        SendWhenRunning(game, signal, exitCode, name);
    }

    [WindowFact]
    public void Ctrl_C_ends_a_run_in_the_window_within_a_second()
    {
        using GameProcess game = GameProcess.Start(Display.Require(), "--frames", "1000000000", "--data", data.path);
        SendWhenRunning(game, SIGINT, 130, "SIGINT");
    }

    private void SendWhenRunning(GameProcess game, int signal, int exitCode, string name)
    {
        // the start-up has run to its end: from here the game only runs frames
        Stopwatch started = Stopwatch.StartNew();
        while (!game.log.Contains("The start-up finished in", StringComparison.Ordinal))
        {
            Assert.False(game.hasExited, "the program ended before the signal:\n" + game.log);
            Assert.True(started.Elapsed < GameProcess.RunLimit, "the start-up did not end:\n" + game.log);
            XInput.Pause(50);
        }

        Assert.Equal(0, Kill(game.id, signal));
        bool ended = game.WaitForExit(TimeSpan.FromSeconds(1));

        output.WriteLine(game.log);
        Assert.True(ended, name + " did not end the run within a second");
        Assert.Equal(exitCode, game.exitCode);
        Assert.Contains("Quit on " + name + " after ", game.log, StringComparison.Ordinal);
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
