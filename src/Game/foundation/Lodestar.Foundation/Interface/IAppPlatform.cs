using System;
using System.Runtime.CompilerServices;
using Engine.Device;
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

    /// <summary>Writes the install id again if its first write failed; true once it is on disk. Called on the save's pacing.</summary>
    bool TrySaveDeviceIdentifier() => true;
}

/// <summary>The platform facts of each host: the engine's device layer unless a test sets its own.</summary>
public static class AppPlatform
{
    private static readonly ConditionalWeakTable<GameHost, IAppPlatform> ByHost = new();

    /// <summary>The platform of the host running on this thread.</summary>
    public static IAppPlatform current => For(GameHost.Current ?? throw new InvalidOperationException("No game host is running on this thread."));

    public static IAppPlatform For(GameHost host) => ByHost.GetValue(host, static h => new DeviceAppPlatform(h.device));

    public static void Set(GameHost host, IAppPlatform platform) => ByHost.AddOrUpdate(host, platform);
}

/// <summary>The facts of the engine's device layer.</summary>
public sealed class DeviceAppPlatform : IAppPlatform
{
    private readonly DeviceFacilities device;

    public DeviceAppPlatform(DeviceFacilities device) => this.device = device;

    public string persistentDataPath => device.persistentDataPath;

    public string appVersion => device.appVersion;

    public bool isAndroid => device.platform == PlatformKind.Android;

    public string deviceUniqueIdentifier => device.installId;

    public string deviceModel => device.deviceModel;

    public int systemMemorySizeMB => device.systemMemorySize;

    public bool isNetworkReachable => device.internetReachability != NetworkReachability.NotReachable;

    public bool TrySaveDeviceIdentifier() => device.TrySaveInstallId();
}

/// <summary>Platform facts fixed by whoever makes it: a given data folder and plain values (tools, tests, benchmarks).</summary>
public sealed class FixedAppPlatform : IAppPlatform
{
    public FixedAppPlatform(string folder) => persistentDataPath = folder;

    public string persistentDataPath { get; }

    public string appVersion { get; set; } = "0.1.0";

    public bool isAndroid { get; set; }

    public string deviceUniqueIdentifier { get; set; } = "install-1";

    public string deviceModel { get; set; } = "Desktop";

    public int systemMemorySizeMB { get; set; } = 16384;

    public bool isNetworkReachable { get; set; } = true;
}
