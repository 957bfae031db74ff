using System;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Hosting;
using Lodestar.Startup.Implementation;
using UI.Popup.DurationLogPopup.Interface;

namespace Game.Desktop;

/// <summary>
/// For <c>--timings</c>: passes every call on to the window backend and reports on the console the moment
/// the first frame is drawn, then the frame in which the game scene's start-up ran (its whole length and
/// each step's), and quits after that frame. bench/startup.sh reads these lines.
/// </summary>
internal sealed class StartupTimings : IPlatformBackend
{
    private readonly IPlatformBackend inner;
    private readonly Stopwatch frameWatch = new();
    private bool firstFrameReported;

    public StartupTimings(IPlatformBackend inner) => this.inner = inner;

    public bool shouldClose => inner.shouldClose;

    public void Initialize(GameHost host) => inner.Initialize(host);

    public double WaitForNextFrame(GameHost host) => inner.WaitForNextFrame(host);

    public void PollInput(GameHost host)
    {
        frameWatch.Restart();
        inner.PollInput(host);
    }

    public void Render(GameHost host)
    {
        double update = frameWatch.Elapsed.TotalMilliseconds;
        inner.Render(host);
        if (!firstFrameReported)
        {
            firstFrameReported = true;
            Console.Out.WriteLine("first frame drawn");
        }
        StartupRun? run = host.scenes.GetSceneByName(GameInitializer.GameSceneName)?.FindRoot("Game Initializer")?.GetComponent<GameInitializer>()?.currentRun;
        if (run is not null)
        {
            Console.Out.WriteLine(Describe(frameWatch.Elapsed.TotalMilliseconds, update, run.durationLog));
            host.Quit();
        }
    }

    public void Shutdown(GameHost host) => inner.Shutdown(host);

    private static string Describe(double frameMilliseconds, double updateMilliseconds, DurationLog steps)
    {
        StringBuilder line = new();
        line.Append(CultureInfo.InvariantCulture, $"start-up frame {frameMilliseconds:F1} ms (update {updateMilliseconds:F1}, draw {frameMilliseconds - updateMilliseconds:F1}); steps");
        foreach (DurationLogEntry step in steps.GetEntries())
        {
            line.Append(CultureInfo.InvariantCulture, $" | {step.description} {step.durationInSeconds * 1000:F1} ms");
        }
        return line.ToString();
    }
}
