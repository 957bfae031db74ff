using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Numerics;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.UI;
using Lodestar.Legal.State.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.Session.Interface;
using Onboarding.FeatureUnlock.Implementation;
using Onboarding.FeatureUnlock.Interface;
using UI.Popup.QuitPopup.Implementation;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The shipped start-up of a player who has the home base and accepted the agreements ends in the main
/// world; there a real ground drag pans, the wheel zooms within the world's limits, Escape offers to quit
/// and Cancel closes the offer. The player's save is made by the game's own services in a headless
/// set-up run. Each picture is its own run (the program writes one screenshot); they stay in the temp
/// folder under lodestar-screens for a person.
/// </summary>
public sealed class MainWorldWindowTests : IDisposable
{
    // generous: the input is given once the start-up has logged its end, and must land before this frame
    private const int ScreenshotFrame = 420;
    private const string Finished = "The start-up finished in 'Main World'.";
    private static readonly Vector2 Centre = new(640, 360);

    private readonly ITestOutputHelper output;
    private readonly string data = Path.Combine(Path.GetTempPath(), "lodestar-main-world-" + Guid.NewGuid().ToString("N"));
    private readonly Vector2 cancelButton;

    public MainWorldWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        cancelButton = PrepareSave(data);
    }

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowFact("xdotool")]
    public void The_start_up_ends_in_the_main_world_a_ground_drag_pans_and_the_wheel_zooms_within_its_limits()
    {
        using Picture still = new(Run("main-world-start", (_, _) => { }, out string log));
        Assert.Contains(Finished, log, StringComparison.Ordinal);
        RL.Color deck = still.At(new Vector2(760, 300));
        output.WriteLine($"deck {deck}");
        Assert.True(deck.R > deck.B + 40, $"the warm deck of the square should be beside the beacon, got {deck}");
        Assert.False(still.IsOneColour());

        using Picture dragged = new(Run("main-world-drag", (display, window) =>
        {
            // hold the ground at the right of the square and pull it to the left: the square follows the pointer
            MoveTo(display, window, new Vector2(900, 360));
            Xdotool(display, "mousedown", "1");
            Pause(250);
            for (int x = 860; x >= 500; x -= 40)
            {
                MoveTo(display, window, new Vector2(x, 360));
                Pause(60);
            }
            Pause(250);
            Xdotool(display, "mouseup", "1");
            Pause(400);
        }, out _));
        Assert.True(Changed(still, dragged) > 0.2, "the view should have panned with the drag");

        using Picture zoomed = new(Run("main-world-wheel", (display, window) =>
        {
            MoveTo(display, window, Centre);
            // far more notches than the limit allows: the rig stops at 1.5 in
            Xdotool(display, "click", "--repeat", "30", "--delay", "30", "4");
            Pause(800);
        }, out _));
        // 30 notches would bring the camera 30 units nearer: past the square. The main world stops at 1.5 of
        // its 24, so the paving round the beacon grows by a few tenths at most (the row below the centre grows
        // a little more than the centre itself)
        double grown = (double)PavingWidth(zoomed) / PavingWidth(still);
        output.WriteLine($"paving {PavingWidth(still)} px, zoomed {PavingWidth(zoomed)} px");
        Assert.InRange(grown, 1.03, 1.3);
    }

    /// <summary>The pixels of the grey paving round the beacon on a row below it.</summary>
    private static int PavingWidth(Picture picture)
    {
        int width = 0;
        for (int x = 0; x < HeadlessScene.ScreenWidth; x++)
        {
            RL.Color c = picture.At(new Vector2(x, 300));
            width += c.R > 150 && Math.Abs(c.R - c.B) < 25 && Math.Abs(c.G - c.B) < 25 ? 1 : 0;
        }
        return width;
    }

    [WindowFact("xdotool")]
    public void Escape_offers_to_quit_and_cancel_closes_the_offer()
    {
        using Picture offered = new(Run("main-world-quit-popup", (display, _) => Key(display, "Escape"), out _));
        RL.Color panel = offered.At(Centre);
        output.WriteLine($"popup panel {panel}");
        Assert.True(panel.R > 240 && panel.G > 230 && panel.B > 210, $"the cream quit popup should cover the centre, got {panel}");

        using Picture closed = new(Run("main-world-quit-cancelled", (display, window) =>
        {
            Key(display, "Escape");
            Pause(600);
            MoveTo(display, window, cancelButton);
            Click(display);
            Pause(400);
        }, out string log));
        RL.Color centre = closed.At(Centre);
        output.WriteLine($"after cancel {centre}");
        Assert.False(centre.R > 240 && centre.G > 230 && centre.B > 210, $"the popup should be gone after Cancel, got {centre}");
        Assert.DoesNotContain("Quit on", log, StringComparison.Ordinal);
    }

    /// <summary>Starts the game on the prepared save, gives the input once the start-up has ended, and returns the screenshot's path.</summary>
    private string Run(string label, Action<Display, string> drive, out string log)
    {
        string shot = Path.Combine(GameProcess.ScreensFolder, label + ".png");
        File.Delete(shot);
        string copy = data + "-" + label;
        CopyFolder(data, copy);
        try
        {
            Display display = Display.Require();
            using GameProcess game = GameProcess.Start(display, "--data", copy, "--screenshot", shot,
                "--frames", ScreenshotFrame.ToString(CultureInfo.InvariantCulture));
            string window = FindWindow(display, game);
            Stopwatch waited = Stopwatch.StartNew();
            while (!game.log.Contains(Finished, StringComparison.Ordinal))
            {
                Assert.False(game.hasExited, "the game ended before its start-up finished:\n" + game.log);
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the start-up did not finish in the main world:\n" + game.log);
                Pause(50);
            }
            // the first frames of the world, and keys go to the window under the pointer
            MoveTo(display, window, Centre);
            Pause(500);
            drive(display, window);
            Assert.False(game.hasExited, "the screenshot came before the input was done; the machine was too slow:\n" + game.log);
            log = game.AssertFinished(output);
            Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
            return shot;
        }
        finally
        {
            if (Directory.Exists(copy))
            {
                Directory.Delete(copy, recursive: true);
            }
        }
    }

    private static void Key(Display display, string key)
    {
        Xdotool(display, "keydown", key);
        Pause(300);
        Xdotool(display, "keyup", key);
        Pause(500);
    }

    /// <summary>The share of sampled pixels that differ clearly between two pictures.</summary>
    private static double Changed(Picture a, Picture b)
    {
        int changed = 0, sampled = 0;
        for (int x = 20; x < HeadlessScene.ScreenWidth; x += 40)
        {
            for (int y = 20; y < HeadlessScene.ScreenHeight; y += 40)
            {
                sampled++;
                changed += Picture.Distance(a.At(new Vector2(x, y)), b.At(new Vector2(x, y))) > 30 ? 1 : 0;
            }
        }
        return (double)changed / sampled;
    }

    /// <summary>
    /// A returning player's save, made the way the game makes it: the shipped start-up run headless on the
    /// folder, the agreements accepted and the first session begun, the home base unlocked, the save
    /// written. Returns where the quit popup's Cancel button is drawn (bottom-left origin), found in the
    /// same headless run.
    /// </summary>
    private static Vector2 PrepareSave(string folder)
    {
        using GameHost host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        host.ConfigureDevice(new DeviceSettings { dataFolder = folder });
        host.content = ContentLibrary.Open(Path.Combine(GameProcess.RepositoryRoot, "content"), typeof(Lodestar.GameAssembly).Assembly);
        host.scenes.LoadScene("Loader");
        HeadlessBackend backend = new(screenWidth: HeadlessScene.ScreenWidth, screenHeight: HeadlessScene.ScreenHeight);
        Stopwatch waited = Stopwatch.StartNew();
        // once the start-up has run, the services are all there
        while (host.scenes.GetSceneByName("Main")?.FindRoot("Game Initializer")?.GetComponent<Lodestar.Startup.Implementation.GameInitializer>()?.currentRun is null)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the headless set-up did not reach the start-up");
            backend.Step(1, host);
        }
        host.MakeCurrent();
        Locate<LegalStateServiceLocator>(host).Get().AcceptAgreements();
        Locate<SessionServiceLocator>(host).Get().BeginTrackingSessions();
        Locate<FeatureUnlockServiceLocator>(host).Get().UnlockFeature(host.content.LoadAsset<Feature>("assets/features/Home Base"));
        Locate<PersistenceServiceLocator>(host).Get().UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);

        Locate<NavigationServiceLocator>(host).Get().GoBack();
        backend.Step(2, host);
        UIQuitPopup popup = host.scenes.activeScene.FindComponent<UIQuitPopup>() ?? throw new InvalidOperationException("the back action showed no quit popup");
        Engine.Rendering.Rect button = popup.cancelButton!.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(button.x + (button.width / 2f), button.y + (button.height / 2f));
    }

    private static T Locate<T>(GameHost host)
        where T : DataAsset => host.content.LoadAsset<T>("assets/locators/" + typeof(T).Name);

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
