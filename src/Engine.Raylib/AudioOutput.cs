using System;
using System.IO;
using System.Linq;

namespace Engine.Raylib;

/// <summary>
/// Whether the machine has anywhere to play sound, found without opening anything: the sound
/// library, asked to open a device where there is none, fills the console with its own complaints.
/// On Linux and the BSDs that is a sound server's socket (PulseAudio, PipeWire) or a playback device
/// of the kernel's sound cards; elsewhere the system's own audio is taken to be there.
/// </summary>
internal static class AudioOutput
{
    public static bool Exists()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }
        return Exists("/", Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"), Environment.GetEnvironmentVariable("PULSE_SERVER"));
    }

    /// <param name="root">Where the file system starts (a test points it at a folder of its own).</param>
    /// <param name="runtimeFolder">The user's runtime folder (XDG_RUNTIME_DIR), where sound servers keep their sockets.</param>
    /// <param name="pulseServer">A sound server named in PULSE_SERVER.</param>
    internal static bool Exists(string root, string? runtimeFolder, string? pulseServer)
    {
        if (!string.IsNullOrWhiteSpace(pulseServer))
        {
            return true;
        }
        if (!string.IsNullOrEmpty(runtimeFolder) &&
            (File.Exists(Path.Combine(runtimeFolder, "pulse", "native")) || File.Exists(Path.Combine(runtimeFolder, "pipewire-0"))))
        {
            return true;
        }
        string devices = Path.Combine(root, "dev", "snd");
        try
        {
            // a playback device of card C, device D is pcmCcDdp; pcmCcDdc records
            return Directory.EnumerateFileSystemEntries(devices, "pcmC*D*p").Any();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // no sound devices folder, or none we may read
            return false;
        }
    }
}
