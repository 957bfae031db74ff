namespace Engine.Device;

/// <summary>The build's version. What the program is called is the program's to say (see <see cref="DeviceSettings.productName"/>).</summary>
public static class AppInfo
{
    /// <summary>Major.minor.patch, at most two digits each (store listings and saves compare it as text).</summary>
    public const string Version = "0.1.0";
}

/// <summary>What kind of device the game runs on. This build only ever reports a desktop kind.</summary>
public enum PlatformKind
{
    LinuxDesktop,
    WindowsDesktop,
    MacDesktop,

    /// <summary>Never reported by this build; here so platform checks read the same on every target.</summary>
    Android,

    /// <summary>Never reported by this build; here so platform checks read the same on every target.</summary>
    IPhone,
}

/// <summary>How the device can reach the network.</summary>
public enum NetworkReachability
{
    NotReachable,

    /// <summary>Never reported on a desktop.</summary>
    ReachableViaCarrierDataNetwork,

    ReachableViaLocalAreaNetwork,
}
