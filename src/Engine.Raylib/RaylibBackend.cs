using System;
using System.IO;
using System.Threading.Tasks;
using Engine.Hosting;
using Engine.Rendering;
using RL = Raylib_cs;

namespace Engine.Raylib;

/// <summary>How the window backend starts.</summary>
public sealed class RaylibOptions
{
    /// <summary>The content folder: fonts, textures and sounds are read from here.</summary>
    public string contentRoot { get; set; } = "content";

    /// <summary>The window's title: the program's name.</summary>
    public string title { get; set; } = string.Empty;

    public int width { get; set; } = 1280;

    public int height { get; set; } = 720;

    /// <summary>Frames per second the window aims for; 0 leaves it unlimited.</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>Writes a PNG here after frame <see cref="screenshotFrame"/> is drawn, then quits.</summary>
    public string? screenshotPath { get; set; }

    public int screenshotFrame { get; set; } = 1;

    /// <summary>
    /// 4× multisampling. Left unset, it is on unless the window's GL is expected to draw in software
    /// (<see cref="GraphicsProbe.ExpectsSoftwareRenderer()"/>), where it costs about half of every frame.
    /// </summary>
    public bool? antialias { get; set; }

    /// <summary>Open the sound device (the game runs silently without one).</summary>
    public bool audio { get; set; } = true;

    /// <summary>False when the input comes from elsewhere (a script): the window's mouse, keys and touches are not read.</summary>
    public bool readDeviceInput { get; set; } = true;
}

/// <summary>
/// Drives a host in a desktop window: the frame clock, input, drawing of the rendering model and the
/// overlays, pause when the window loses focus or is minimised, and sound.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    private readonly RaylibOptions options;
    private readonly RaylibInput input = new();
    private readonly FontAtlases atlases;
    private Task<bool>? audioOpening;
    private RaylibRenderer? renderer;
    private RaylibOverlay? overlay;
    private RaylibAudio? audio;
    private bool hadFocus;
    private bool windowOpen;
    private long framesDrawn;

    /// <summary>The GL's working memory, touched ahead on the frames after the first (see <see cref="NativeHeap"/>); null once done.</summary>
    private NativeHeap.Prefault? heapPrefault;

    public RaylibBackend(RaylibOptions? options = null)
    {
        this.options = options ?? new RaylibOptions();
        // before any worker uses the library: its information lines are not the game's
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        atlases = new FontAtlases(this.options.contentRoot);
    }

    /// <summary>
    /// How much heap the frames after the first touch ahead, and how much a frame: about what a board's
    /// first frame grows the software GL's memory by, at about 3 ms a frame.
    /// </summary>
    private const int PrefaultMegabytes = 32, PrefaultMegabytesPerFrame = 4;

    public bool shouldClose => windowOpen && RL.Raylib.WindowShouldClose();

    /// <summary>Whether the open window's frame buffer is multisampled, as its GL reports it.</summary>
    public bool multisampled { get; private set; }

    /// <summary>The name of the GL renderer the open window draws with; null where it could not be read.</summary>
    public string? glRenderer { get; private set; }

    /// <summary>True once the screenshot asked for has been written.</summary>
    public bool screenshotTaken { get; private set; }

    /// <summary>
    /// Starts making, on a worker, the font atlas a text of <paramref name="size"/> pixels in <paramref name="font"/>
    /// is drawn from, so that the first frame drawing it only uploads it; any thread, before the window
    /// is open too. The picture is the same either way.
    /// </summary>
    public void PrepareText(Font font, float size) => atlases.Prepare(font, size);

    /// <summary>
    /// Opens the window, which <see cref="Initialize"/> does when it has not been done. It needs no host,
    /// so a program may open it on the main thread while a worker loads the first scene: opening a
    /// window under software GL takes a good part of a second, most of it spent waiting.
    /// </summary>
    public void OpenWindow()
    {
        if (windowOpen)
        {
            return;
        }
        // the sound device needs no window: it opens meanwhile
        bool withSound = options.audio;
        audioOpening ??= Task.Run(() => RaylibAudio.OpenDevice(withSound));
        RL.ConfigFlags flags = RL.ConfigFlags.ResizableWindow;
        if (options.antialias ?? !GraphicsProbe.ExpectsSoftwareRenderer())
        {
            flags |= RL.ConfigFlags.Msaa4xHint;
        }
        RL.Raylib.SetConfigFlags(flags);
        NativeHeap.Configure();
        RL.Raylib.InitWindow(options.width, options.height, options.title);
        WindowDisplay.ReleaseCheckConnection();
        if (!RL.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is a display available?)");
        }
        windowOpen = true;
        (glRenderer, int samples) = GraphicsProbe.ReadCurrentContext();
        multisampled = samples > 1;
        input.OpenButtonEvents();
        // Escape is the game's back key, not a way out
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        if (options.targetFrameRate > 0)
        {
            RL.Raylib.SetTargetFPS(options.targetFrameRate);
        }
    }

    public void Initialize(GameHost host)
    {
        OpenWindow();
        host.time.targetFrameRate = options.targetFrameRate;
        renderer = new RaylibRenderer(options.contentRoot, host.log);
        heapPrefault = new NativeHeap.Prefault(PrefaultMegabytes, PrefaultMegabytesPerFrame);
        overlay = new RaylibOverlay(renderer, options.contentRoot, host.log, atlases);
        audio = new RaylibAudio(options.contentRoot, host.log, options.audio, TakeAudioDevice());
        host.audio.device = audio;
        host.rendering.textPreparer = atlases;
        host.input.SetScreenSize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        host.log.Info("The window draws with " + (glRenderer ?? "an unknown GL renderer") + (multisampled ? ", multisampled" : ", without multisampling") + ".");
    }

    public double WaitForNextFrame(GameHost host)
    {
        // raylib paces frames in EndDrawing; this reports how long the last one took. The first
        // frame would count the whole start-up, so it gets a nominal length instead.
        double seconds = framesDrawn == 0 ? 0 : RL.Raylib.GetFrameTime();
        return seconds > 0 ? seconds : 1.0 / Math.Max(1, options.targetFrameRate);
    }

    public void PollInput(GameHost host)
    {
        bool focused = RL.Raylib.IsWindowFocused();
        hadFocus |= focused;
        // without a window manager (a bare X server) the window may never get focus; that is not a pause
        host.SetPaused(RL.Raylib.IsWindowMinimized() || (hadFocus && !focused));
        if (options.readDeviceInput)
        {
            input.Poll(host.input, RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        }
        else
        {
            host.input.SetScreenSize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        }
        audio?.Update(host);
    }

    public void Render(GameHost host)
    {
        if (renderer is null || overlay is null)
        {
            return;
        }
        int width = RL.Raylib.GetScreenWidth(), height = RL.Raylib.GetScreenHeight();
        RL.Raylib.BeginDrawing();
        renderer.DrawCameras(host, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
        if (framesDrawn > 0)
        {
            // not on the first frame, which is drawn as soon as it can be
            renderer.WarmUp();
            heapPrefault?.Step();
            if (heapPrefault is { isDone: true })
            {
                heapPrefault = null;
            }
        }
        overlay.BeginFrame(width, height);
        host.rendering.DrawOverlays(overlay);
        overlay.EndFrame();
        framesDrawn++;
        if (options.screenshotPath is { } path && !screenshotTaken && framesDrawn >= options.screenshotFrame)
        {
            SaveScreenshot(host, path);
            host.Quit();
        }
        RL.Raylib.EndDrawing();
    }

    public void Shutdown(GameHost host)
    {
        if (host.audio.device == audio)
        {
            host.audio.device = null;
        }
        if (host.rendering.textPreparer == atlases)
        {
            host.rendering.textPreparer = null;
        }
        audio?.Dispose();
        if (audio is null && TakeAudioDevice())
        {
            // opened while the window opened, but the game stopped before it had sound
            RaylibAudio.CloseDevice();
        }
        overlay?.Dispose();
        atlases.Dispose();
        renderer?.Dispose();
        input.Dispose();
        audio = null;
        overlay = null;
        renderer = null;
        if (windowOpen)
        {
            RL.Raylib.CloseWindow();
            windowOpen = false;
        }
    }

    /// <summary>Whether the sound device opened with the window is ready, waited for; false once taken or never opened.</summary>
    private bool TakeAudioDevice()
    {
        Task<bool>? opening = audioOpening;
        audioOpening = null;
        return opening is not null && opening.GetAwaiter().GetResult();
    }

    private void SaveScreenshot(GameHost host, string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Image image = RL.Raylib.LoadImageFromScreen();
        bool saved = RL.Raylib.ExportImage(image, full);
        RL.Raylib.UnloadImage(image);
        screenshotTaken = saved;
        if (saved)
        {
            host.log.Info($"Screenshot written to {full}");
        }
        else
        {
            host.log.Error($"Could not write the screenshot to {full}");
        }
    }
}
