using System;
using System.Runtime.InteropServices;
using System.Threading;
using Engine.Hosting;

namespace Game.Desktop;

/// <summary>
/// Ctrl-C (SIGINT) and SIGTERM end the run the way closing the window does: the host quits after the
/// frame it is in, the app-quit hooks run, and the program then exits 130 or 143 as shells expect. A
/// second signal before that ends the process at once, for a frame that does not end.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private const int InterruptExitCode = 130;
    private const int TerminateExitCode = 143;

    private readonly PosixSignalRegistration?[] registrations;
    private int code;

    public QuitSignals(GameHost host)
    {
        registrations =
        [
            Register(PosixSignal.SIGINT, InterruptExitCode, host),
            Register(PosixSignal.SIGTERM, TerminateExitCode, host),
        ];
    }

    /// <summary>128 + the number of the first signal received, or 0 while none came.</summary>
    public int exitCode => Volatile.Read(ref code);

    /// <summary>The first signal received, or null.</summary>
    public string? signal => exitCode switch
    {
        InterruptExitCode => "SIGINT",
        TerminateExitCode => "SIGTERM",
        _ => null,
    };

    public void Dispose()
    {
        foreach (PosixSignalRegistration? registration in registrations)
        {
            registration?.Dispose();
        }
    }

    private PosixSignalRegistration? Register(PosixSignal posixSignal, int exitCode, GameHost host)
    {
        try
        {
            return PosixSignalRegistration.Create(posixSignal, context =>
            {
                // the first signal does not kill the process: the run loop ends after its frame and the
                // program returns; a second one, while that frame still runs, ends the process at once
                context.Cancel = Interlocked.CompareExchange(ref code, exitCode, 0) == 0;
                host.Quit();
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }
}
