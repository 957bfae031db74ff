using System;
using System.Globalization;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Engine.Raylib;

namespace Game.Desktop;

internal static class Program
{
    /// <summary>The game's name: the window's title and the name of the user's data folder.</summary>
    private const string ProductName = "Lodestar";

    private const string Usage = "usage: Game.Desktop [--scene <Name>] [--frames <N>] [--screenshot <file.png>] [--content <folder>] [--data <folder>] [--timings] [--input-script <file>] [--frame-clock] [--verbose]\n" +
        "       Game.Desktop --headless [--scene <Name>] --frames <N> [--content <folder>] [--data <folder>] [--input-script <file>] [--frame-clock] [--verbose]";

    /// <summary>How to run the game on a machine without a screen, as the README gives it.</summary>
    private const string XvfbCommand = "xvfb-run -a -s \"-screen 0 1600x900x24\" dotnet run --project src/Game.Desktop";

    private static int Main(string[] args)
    {
        if (!LaunchOptions.TryParse(args, out LaunchOptions options, out string? problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(Usage);
            return 1;
        }
        if (options.help)
        {
            Console.Out.WriteLine(Usage);
            return 0;
        }
        if (options.dataFolder is not null && !DeviceSettings.TryPrepareDataFolder(options.dataFolder, out string dataProblem))
        {
            Console.Error.WriteLine(dataProblem);
            return 1;
        }
        InputScript? script = null;
        if (options.inputScript is not null && !TryReadInputScript(options.inputScript, out script))
        {
            return 1;
        }
        return Run(options, script);
    }

    /// <summary>Reads and checks the whole script before anything runs; a bad line is refused with its number.</summary>
    private static bool TryReadInputScript(string path, out InputScript? script)
    {
        script = null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Cannot read the input script '" + path + "': " + error.Message);
            return false;
        }
        if (!InputScript.TryParse(text, out InputScript parsed, out string problem))
        {
            Console.Error.WriteLine(path + ": " + problem);
            return false;
        }
        script = parsed;
        return true;
    }

    private static IPlatformBackend Scripted(IPlatformBackend backend, InputScript? script) =>
        script is null ? backend : new ScriptedInputBackend(backend, script);

    private static int Run(LaunchOptions options, InputScript? script)
    {
        string? contentFolder = options.contentFolder ?? FindContentFolder(AppContext.BaseDirectory);
        if (contentFolder is null || !Directory.Exists(contentFolder))
        {
            if (!options.headless && WindowDisplay.FindProblem() is { } noDisplay)
            {
                Console.Error.WriteLine(NoDisplay(noDisplay));
                return 1;
            }
            Console.Error.WriteLine(contentFolder is null
                ? "No content/ folder found above " + AppContext.BaseDirectory + "; pass --content <folder>."
                : "Content folder '" + contentFolder + "' does not exist.");
            return 1;
        }
        using GameHost host = new();
        if (options.frameClock)
        {
            host.clock = new FrameClock(new SystemClock().utcNow, host.time);
        }
        using QuitSignals signals = new(host);
        host.ConfigureDevice(new DeviceSettings { productName = ProductName, dataFolder = options.dataFolder });
        // a content fault is its one line naming the file and field; the stack trace is for a developer who asks
        host.log.verbose = options.verbose;
        int faults = 0;
        // the first scene is built on a worker, so a fault may be logged there too
        host.log.messageReceived += entry =>
        {
            if (entry.level >= LogLevel.Error)
            {
                Interlocked.Increment(ref faults);
            }
        };
        RaylibBackend? window = options.headless ? null : new RaylibBackend(new RaylibOptions
        {
            contentRoot = contentFolder,
            title = ProductName,
            screenshotPath = options.screenshot,
            screenshotFrame = options.frames > 0 ? (int)Math.Min(options.frames, int.MaxValue) : 1,
            readDeviceInput = script is null,
        });
        // Opening the window keeps the main thread waiting on the window system and the GL for most of the
        // start, so the content is read and the first scene built meanwhile on a worker; the scene comes to
        // life on the main thread once both are done, as it would have without the window.
        string scene = options.scene!;
        Task<FirstScene> preparing = window is null
            ? Task.FromResult(PrepareFirstScene(host, contentFolder, scene, null))
            : Task.Run(() => PrepareFirstScene(host, contentFolder, scene, window));
        if (window is not null)
        {
            // the window library would crash without a display; asked while the worker reads the content
            if (WindowDisplay.FindProblem() is { } missing)
            {
                // whatever the content holds, this is all that is said
                host.log.output = null;
                preparing.Wait();
                Console.Error.WriteLine(NoDisplay(missing));
                return 1;
            }
            try
            {
                window.OpenWindow();
            }
            catch (InvalidOperationException error)
            {
                preparing.Wait();
                window.Shutdown(host);
                Console.Error.WriteLine(error.Message);
                return 1;
            }
        }
        FirstScene first = preparing.GetAwaiter().GetResult();
        string? problem = first.problem;
        if (first.prepared is { } prepared)
        {
            try
            {
                host.scenes.LoadScene(prepared);
            }
            catch (Exception error)
            {
                problem = DescribeLoadFault(error, contentFolder, scene);
            }
        }
        if (problem is not null)
        {
            window?.Shutdown(host);
            Console.Error.WriteLine(problem);
            return 1;
        }
        if (window is null)
        {
            host.Run(Scripted(new HeadlessBackend { waitsForSceneBuilds = true }, script), options.frames);
        }
        else
        {
            IPlatformBackend driven = options.timings ? new StartupTimings(window) : window;
            try
            {
                // with a screenshot the backend quits right after the frame it saved
                host.Run(Scripted(driven, script), options.screenshot is null ? options.frames : options.frames + 1);
            }
            catch (InvalidOperationException error)
            {
                Console.Error.WriteLine(error.Message);
                return 1;
            }
            if (options.screenshot is not null && !window.screenshotTaken && signals.signal is null)
            {
                Console.Error.WriteLine("The screenshot was not written to '" + options.screenshot + "'.");
                return 1;
            }
        }
        if (signals.signal is not null)
        {
            host.log.Info("Quit on " + signals.signal + " after " + host.time.frameCount.ToString(CultureInfo.InvariantCulture) + " frames.");
            return signals.exitCode;
        }
        if (faults > 0)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{faults} errors were logged while running '{options.scene}'."));
            return 1;
        }
        // the scene at the end: the game itself runs in "Main" once the loading screen has made way for it
        string ran = string.Create(CultureInfo.InvariantCulture, $"Ran {host.time.frameCount} frames of scene '{host.scenes.activeScene.name}'");
        host.log.Info(host.clock is FrameClock frameClock
            ? string.Create(CultureInfo.InvariantCulture, $"{ran}; the device clock followed them for {frameClock.elapsed.TotalSeconds:0.000} s.")
            : ran + ".");
        return 0;
    }

    /// <summary>What to do instead, in one line.</summary>
    private static string NoDisplay(string missing) =>
        $"The game needs a display to open its window, and there is none ({missing}); without a screen, run it under Xvfb: {XvfbCommand}";

    /// <summary>The first scene built and ready to load, or why not, in the words the program prints.</summary>
    private readonly record struct FirstScene(PreparedScene? prepared, string? problem);

    /// <summary>
    /// Opens the content folder and builds the first scene inert, then has the window start making the
    /// font atlases its texts are drawn from; safe on a worker thread.
    /// </summary>
    private static FirstScene PrepareFirstScene(GameHost host, string contentFolder, string scene, RaylibBackend? window)
    {
        try
        {
            host.content = ContentLibrary.Open(contentFolder, typeof(Lodestar.GameAssembly).Assembly);
            if (!host.content.HasScene(scene))
            {
                return new FirstScene(null, host.content.RefusedLinkProblem("scenes/" + scene + ContentLibrary.SceneExtension) is { } refused
                    ? $"Scene '{scene}' is refused: {refused}"
                    : $"There is no scene '{scene}' in {contentFolder}; scenes: {string.Join(", ", host.content.sceneNames)}");
            }
            PreparedScene prepared = host.scenes.PrepareScene(scene);
            if (window is not null)
            {
                // the size a text is drawn at on a screen of the canvas's own size
                foreach (Text text in prepared.FindActiveComponents<Text>())
                {
                    if (text.enabled && text.text.Length > 0)
                    {
                        window.PrepareText(text.font, text.fontSize);
                    }
                }
            }
            return new FirstScene(prepared, null);
        }
        catch (Exception error)
        {
            return new FirstScene(null, DescribeLoadFault(error, contentFolder, scene));
        }
    }

    private static string DescribeLoadFault(Exception error, string contentFolder, string scene) => error switch
    {
        ContentException => error.Message,
        IOException or UnauthorizedAccessException or InvalidOperationException => "Cannot load content from '" + contentFolder + "': " + error.Message,
        // a component that fails while its scene is built: say which scene, then stop like any bad content
        _ => $"Scene '{scene}' could not be built: {error.GetBaseException().Message}",
    };

    /// <summary>The nearest content/ folder (one holding scenes/) at or above the program's own folder.</summary>
    private static string? FindContentFolder(string start)
    {
        for (DirectoryInfo? walk = new(start); walk is not null; walk = walk.Parent)
        {
            string candidate = Path.Combine(walk.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes")))
            {
                return candidate;
            }
        }
        return null;
    }
}

/// <summary>The command line, checked.</summary>
internal sealed class LaunchOptions
{
    public bool headless { get; private set; }

    public bool help { get; private set; }

    /// <summary>Report the first drawn frame and the game scene's start-up frame on the console, then quit.</summary>
    public bool timings { get; private set; }

    /// <summary>Write the stack trace of every logged exception, content faults' too.</summary>
    public bool verbose { get; private set; }

    public string? scene { get; private set; }

    /// <summary>PNG written after frame <see cref="frames"/>; the window then closes.</summary>
    public string? screenshot { get; private set; }

    public long frames { get; private set; } = -1;

    public string? contentFolder { get; private set; }

    /// <summary>Where the game keeps its data; the user's data folder for the game when not given.</summary>
    public string? dataFolder { get; private set; }

    /// <summary>A file of scripted input that replaces the window's own mouse and keys.</summary>
    public string? inputScript { get; private set; }

    /// <summary>The device clock follows the frames (the real time at start plus the frames' time) instead of the machine's clock.</summary>
    public bool frameClock { get; private set; }

    public static bool TryParse(string[] args, out LaunchOptions options, out string? problem)
    {
        options = new LaunchOptions();
        problem = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--timings":
                    options.timings = true;
                    continue;
                case "--verbose":
                    options.verbose = true;
                    continue;
                case "--headless":
                    options.headless = true;
                    continue;
                case "--frame-clock":
                    options.frameClock = true;
                    continue;
                case "--help" or "-h":
                    options.help = true;
                    continue;
                case "--scene" or "--frames" or "--content" or "--data" or "--screenshot" or "--input-script":
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    {
                        problem = arg + " needs a value";
                        return false;
                    }
                    string value = args[++i];
                    if (arg == "--scene")
                    {
                        options.scene = value;
                    }
                    else if (arg == "--frames")
                    {
                        if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long frames) || frames <= 0)
                        {
                            problem = "--frames needs a whole number above 0, not '" + value + "'";
                            return false;
                        }
                        options.frames = frames;
                    }
                    else if (arg == "--screenshot")
                    {
                        options.screenshot = Path.GetFullPath(value);
                    }
                    else if (arg == "--input-script")
                    {
                        options.inputScript = Path.GetFullPath(value);
                    }
                    else if (arg == "--content")
                    {
                        options.contentFolder = Path.GetFullPath(value);
                    }
                    else
                    {
                        options.dataFolder = Path.GetFullPath(value);
                    }
                    continue;
                default:
                    problem = "unknown argument '" + arg + "'";
                    return false;
            }
        }
        if (!options.help && options.screenshot is not null)
        {
            if (options.headless)
            {
                problem = "--screenshot needs the window; leave out --headless";
                return false;
            }
            if (!options.screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                problem = "--screenshot writes a PNG; give a file name ending in .png";
                return false;
            }
        }
        if (options.help)
        {
            return true;
        }
        if (options.headless && options.timings)
        {
            problem = "--timings times the window's frames; leave out --headless";
            return false;
        }
        // without a scene the game itself starts, in the window or headless alike
        options.scene ??= "Loader";
        if (options.headless)
        {
            if (options.frames < 0)
            {
                problem = "--headless needs --frames <N>";
                return false;
            }
        }
        return true;
    }
}
