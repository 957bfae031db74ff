using System;
using System.IO;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Engine.Hosting;

namespace Engine.Device;

/// <summary>
/// What the game may ask of the device: version, platform, model and memory, the persistent data
/// folder, a per-install identifier, network reachability, opening a web address, quitting.
/// </summary>
public sealed class DeviceFacilities
{
    /// <summary>The file in the data folder that keeps the install identifier.</summary>
    public const string InstallIdFileName = "install_id";

    private const int MaxModelLength = 64;
    private const long MaxInstallIdFileBytes = 256;

    private readonly GameHost host;
    private readonly IUrlLauncher urlLauncher;
    private readonly string dataFolderPath;
    private string? model;
    private string? installIdValue;
    private readonly object installIdGate = new();
    private bool dataFolderReady;

    /// <summary>True while the install id in use has not reached its file (a full disk, a read-only folder).</summary>
    private bool installIdUnsaved;

    public DeviceFacilities(GameHost host, DeviceSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        settings ??= new DeviceSettings();
        this.host = host;
        urlLauncher = settings.urlLauncher ?? new SystemUrlLauncher();
        reachabilityProbe = settings.reachability ?? ProbeInterfaces;
        dataFolderPath = Path.GetFullPath(string.IsNullOrEmpty(settings.dataFolder) ? DeviceSettings.DefaultDataFolder(settings.productName) : settings.dataFolder);
    }

    public string appVersion => AppInfo.Version;

    public PlatformKind platform { get; } = DetectPlatform();

    /// <summary>False on every target this build runs on.</summary>
    public bool isMobilePlatform => platform is PlatformKind.Android or PlatformKind.IPhone;

    /// <summary>The machine's model name as its firmware reports it, or "Desktop" when it tells nothing useful.</summary>
    public string deviceModel => model ??= ReadModel();

    /// <summary>Memory the process may use, in megabytes (the machine's memory, or a container's limit).</summary>
    public int systemMemorySize => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>The persistent data folder, made when first asked for.</summary>
    public string persistentDataPath
    {
        get
        {
            if (!dataFolderReady)
            {
                Directory.CreateDirectory(dataFolderPath);
                dataFolderReady = true;
            }
            return dataFolderPath;
        }
    }

    /// <summary>
    /// A random identifier of this install: a lower-case GUID made once from a cryptographic generator
    /// and kept in the data folder. It names no hardware; deleting the data folder makes a new one.
    /// Safe on any thread, and made once however many ask at the same time: a new install's first
    /// ask writes and flushes its file, so a loading worker may ask first and keep that off a frame.
    /// </summary>
    public string installId
    {
        get
        {
            lock (installIdGate)
            {
                return installIdValue ??= LoadOrCreateInstallId();
            }
        }
    }

    /// <summary>
    /// Writes the install id again when its first write failed; the game calls it on its save's pacing
    /// until it lands, so the next start finds the same id. True once the id is on disk (or was never
    /// asked for); nothing is logged for a try that fails again.
    /// </summary>
    public bool TrySaveInstallId()
    {
        lock (installIdGate)
        {
            if (!installIdUnsaved || installIdValue is null)
            {
                return true;
            }
            try
            {
                string file = Path.Combine(persistentDataPath, InstallIdFileName);
                WriteAtomically(file, installIdValue);
                installIdUnsaved = false;
                host.log.Info($"The install id was saved to '{file}'");
                return true;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    /// <summary>Asked on every read; replace it to test the offline paths.</summary>
    public Func<NetworkReachability> reachabilityProbe { get; set; }

    public NetworkReachability internetReachability
    {
        get
        {
            try
            {
                return reachabilityProbe();
            }
            catch (Exception error)
            {
                host.log.Exception(error, "network reachability");
                return NetworkReachability.NotReachable;
            }
        }
    }

    /// <summary>
    /// Opens an absolute http or https address in the system browser. Anything else is refused and
    /// logged, and so is a launch that fails; both return false.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!UrlPolicy.TryAccept(url, out string accepted, out string reason))
        {
            host.log.Warning($"Refused to open '{UrlPolicy.Describe(url)}': {reason}");
            return false;
        }
        try
        {
            if (urlLauncher.Launch(accepted))
            {
                return true;
            }
            host.log.Warning($"Could not open '{UrlPolicy.Describe(accepted)}': no browser started");
        }
        catch (Exception error)
        {
            host.log.Warning($"Could not open '{UrlPolicy.Describe(accepted)}': {error.Message}");
        }
        return false;
    }

    /// <summary>Asks the game to stop after this frame.</summary>
    public void Quit() => host.Quit();

    private static PlatformKind DetectPlatform()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            return PlatformKind.WindowsDesktop;
        }
        return RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? PlatformKind.MacDesktop : PlatformKind.LinuxDesktop;
    }

    private static NetworkReachability ProbeInterfaces()
    {
        try
        {
            foreach (NetworkInterface item in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (item.OperationalStatus == OperationalStatus.Up && item.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                {
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (NetworkInformationException)
        {
            // the system would not list its interfaces: treat it as offline
        }
        return NetworkReachability.NotReachable;
    }

    private static string ReadModel()
    {
        const string DmiProductName = "/sys/devices/virtual/dmi/id/product_name";
        if (!OperatingSystem.IsLinux())
        {
            return "Desktop";
        }
        try
        {
            return CleanModel(File.Exists(DmiProductName) ? File.ReadAllText(DmiProductName) : null);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return "Desktop";
        }
    }

    /// <summary>Trims, keeps printable characters only, caps the length; placeholders some boards report count as nothing.</summary>
    internal static string CleanModel(string? raw)
    {
        if (raw is null)
        {
            return "Desktop";
        }
        Span<char> kept = stackalloc char[MaxModelLength];
        int length = 0;
        foreach (char c in raw.Trim())
        {
            if (length == MaxModelLength)
            {
                break;
            }
            if (!char.IsControl(c))
            {
                kept[length++] = c;
            }
        }
        string cleaned = new string(kept[..length]).Trim();
        if (cleaned.Length == 0
            || cleaned.Contains("To be filled", StringComparison.OrdinalIgnoreCase)
            || cleaned.Equals("System Product Name", StringComparison.OrdinalIgnoreCase)
            || cleaned.Equals("Default string", StringComparison.OrdinalIgnoreCase))
        {
            return "Desktop";
        }
        return cleaned;
    }

    private string LoadOrCreateInstallId()
    {
        string folder;
        try
        {
            folder = persistentDataPath;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            host.log.Warning($"The data folder '{dataFolderPath}' cannot be made ({error.Message}); the install id is written with the save once it can be");
            installIdUnsaved = true;
            return NewInstallId();
        }
        string file = Path.Combine(folder, InstallIdFileName);
        string? stored = TryReadInstallId(file, out bool existed);
        if (stored is not null)
        {
            return stored;
        }
        if (existed)
        {
            host.log.Warning($"The install id in '{file}' was damaged; a new one replaces it");
        }
        string made = NewInstallId();
        try
        {
            WriteAtomically(file, made);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            host.log.Warning($"The install id could not be saved to '{file}' ({error.Message}); it is written again with the save until it lands");
            installIdUnsaved = true;
        }
        return made;
    }

    private static string? TryReadInstallId(string file, out bool existed)
    {
        existed = File.Exists(file);
        if (!existed)
        {
            return null;
        }
        try
        {
            if (new FileInfo(file).Length > MaxInstallIdFileBytes)
            {
                return null;
            }
            string text = File.ReadAllText(file).Trim();
            if (!Guid.TryParseExact(text, "D", out Guid id) || id == Guid.Empty)
            {
                return null;
            }
            return id.ToString("D");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A random (version 4) GUID from the cryptographic generator, lower case with hyphens.</summary>
    internal static string NewInstallId()
    {
        Span<byte> bytes = stackalloc byte[16];
        RandomNumberGenerator.Fill(bytes);
        // version 4 in the high nibble of the third group, RFC 4122 variant in the fourth
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes).ToString("D");
    }

    private static void WriteAtomically(string file, string text)
    {
        string temporary = file + ".tmp";
        try
        {
            using (FileStream stream = new(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (StreamWriter writer = new(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            // a crash before this line leaves the old file (or none); never half an id
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // a failed write leaves no temporary file behind
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // the write's own error is the one told
            }
            throw;
        }
    }
}
