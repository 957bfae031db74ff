using System;
using System.IO;
using System.Reflection;

namespace Engine.Device;

/// <summary>Choices the program makes about the device facilities before the game starts.</summary>
public sealed class DeviceSettings
{
    /// <summary>The persistent data folder; the user's data folder for the product when null.</summary>
    public string? dataFolder { get; set; }

    /// <summary>What the program is called; it names the user's data folder. The program's assembly name when not set.</summary>
    public string? productName { get; set; }

    /// <summary>Opens addresses; the system browser when null.</summary>
    public IUrlLauncher? urlLauncher { get; set; }

    /// <summary>Tells whether the network can be reached; the machine's interfaces are asked when null.</summary>
    public Func<NetworkReachability>? reachability { get; set; }

    /// <summary>The user's local data folder for a product, e.g. ~/.local/share/&lt;product&gt; on Linux.</summary>
    public static string DefaultDataFolder(string? productName)
    {
        string folderName = string.IsNullOrWhiteSpace(productName)
            ? Assembly.GetEntryAssembly()?.GetName().Name ?? "Application"
            : productName;
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            // no home folder (a bare service account): keep the data beside the program rather than nowhere
            root = AppContext.BaseDirectory;
        }
        return Path.Combine(root, folderName);
    }

    /// <summary>
    /// Settings from the program's arguments: <c>--data DIR</c> picks the data folder. Other arguments are
    /// left for the program.
    /// </summary>
    public static DeviceSettings FromCommandLine(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        DeviceSettings settings = new();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data")
            {
                if (i + 1 >= args.Length || args[i + 1].Length == 0)
                {
                    throw new ArgumentException("--data needs a folder");
                }
                settings.dataFolder = args[++i];
            }
        }
        return settings;
    }
}
