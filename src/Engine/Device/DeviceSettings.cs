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
    /// Makes the data folder given on the command line (<c>--data</c>) if it is missing; false, with one
    /// line saying why, when it is a file, lies below a file, or cannot be made.
    /// </summary>
    public static bool TryPrepareDataFolder(string path, out string problem)
    {
        string full = Path.GetFullPath(path);
        if (File.Exists(full))
        {
            problem = $"--data: '{full}' is a file, not a folder";
            return false;
        }
        for (string? parent = Path.GetDirectoryName(full); parent is not null; parent = Path.GetDirectoryName(parent))
        {
            if (File.Exists(parent))
            {
                problem = $"--data: '{full}' lies below the file '{parent}', not in a folder";
                return false;
            }
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            problem = $"--data: '{full}' cannot be made: {error.Message}";
            return false;
        }
        problem = string.Empty;
        return true;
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
