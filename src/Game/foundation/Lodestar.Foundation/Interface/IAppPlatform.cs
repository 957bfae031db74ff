using System;
using System.IO;
using System.Net.NetworkInformation;
using System.Runtime.CompilerServices;
using Engine.Hosting;

namespace Lodestar.Foundation.Interface;

/// <summary>The app and device facts the foundation services read: data folder, version, platform, identity, network.</summary>
public interface IAppPlatform
{
    /// <summary>The folder that holds the save.</summary>
    string persistentDataPath { get; }

    /// <summary>The app's version text ("0.1.0").</summary>
    string appVersion { get; }

    bool isAndroid { get; }

    /// <summary>The per-install random identifier of this device (never a hardware serial).</summary>
    string deviceUniqueIdentifier { get; }

    string deviceModel { get; }

    int systemMemorySizeMB { get; }

    bool isNetworkReachable { get; }
}

/// <summary>The platform facts of each host; tests and the program set their own, the rest get the desktop defaults.</summary>
public static class AppPlatform
{
    private static readonly ConditionalWeakTable<GameHost, IAppPlatform> ByHost = new();

    /// <summary>The platform of the host running on this thread.</summary>
    public static IAppPlatform current => For(GameHost.Current ?? throw new InvalidOperationException("No game host is running on this thread."));

    public static IAppPlatform For(GameHost host) => ByHost.GetValue(host, static _ => new DesktopAppPlatform(DesktopAppPlatform.DefaultDataFolder()));

    public static void Set(GameHost host, IAppPlatform platform) => ByHost.AddOrUpdate(host, platform);
}

/// <summary>Desktop facts: a data folder of the user, a random install identifier kept in it, the machine's memory.</summary>
public sealed class DesktopAppPlatform : IAppPlatform
{
    private const string InstallIdFileName = "install.id";
    private string? installId;

    public DesktopAppPlatform(string persistentDataPath, string appVersion = "0.1.0")
    {
        this.persistentDataPath = persistentDataPath;
        this.appVersion = appVersion;
    }

    public string persistentDataPath { get; }

    public string appVersion { get; }

    public bool isAndroid => false;

    public string deviceUniqueIdentifier => installId ??= ReadOrMakeInstallId();

    public string deviceModel { get; set; } = "Desktop";

    public int systemMemorySizeMB => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public bool isNetworkReachable => NetworkInterface.GetIsNetworkAvailable();

    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Lodestar");

    private string ReadOrMakeInstallId()
    {
        string path = Path.Combine(persistentDataPath, InstallIdFileName);
        try
        {
            if (File.Exists(path))
            {
                string text = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(text, "D", out Guid existing))
                {
                    return existing.ToString("D");
                }
            }
            Directory.CreateDirectory(persistentDataPath);
            string made = Guid.NewGuid().ToString("D");
            File.WriteAllText(path, made);
            return made;
        }
        catch (IOException)
        {
            return Guid.NewGuid().ToString("D");
        }
        catch (UnauthorizedAccessException)
        {
            return Guid.NewGuid().ToString("D");
        }
    }
}
