using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.RegularExpressions;
using Constants.Interface;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Base.Instance.Implementation;
using Lodestar.Camera.Interface;
using Lodestar.Legal.State.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.Session.Interface;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;
using Onboarding.FeatureUnlock.Implementation;
using Onboarding.FeatureUnlock.Interface;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The home base in a real window. A new player on a fresh data folder accepts the agreements and clicks
/// Return: the base of eight structures shows, a click on the Sawpit selects it (the camera pans, its name
/// label shows), a click on the ground clears it, and a second start that returns again adds no state. For a
/// player who has the "Home Base" feature the save is made by the game's own services in a headless set-up
/// run, which also finds where the camera shows each structure; a build started in the set-up shows
/// scaffolding and a counting progress bar. The pictures stay in the temp folder under lodestar-screens for
/// a person.
/// </summary>
public sealed class HomeBaseWindowTests : IDisposable
{
    private const int ScreenshotFrame = 420;
    private const string Finished = "The start-up finished in 'Main World'.";

    private static readonly RL.Color NamePill = new(47, 59, 85, 255);
    private static readonly TimeSpan StageLimit = TimeSpan.FromSeconds(30);

    private readonly ITestOutputHelper output;
    private readonly string data = Path.Combine(Path.GetTempPath(), "lodestar-home-base-" + Guid.NewGuid().ToString("N"));
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "lodestar-home-base-layout-" + Guid.NewGuid().ToString("N"));

    public HomeBaseWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        foreach (string folder in new[] { data, scratch })
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>The shipped script, headless on a fresh folder as its header says, leaves one base of eight structures in the save.</summary>
    [Fact]
    public void The_headless_program_plays_the_shipped_first_visit_of_the_base()
    {
        string script = Path.Combine(GameProcess.RepositoryRoot, "tests", "fixtures", "base-first-visit.input");
        using (GameProcess game = GameProcess.Start(null, "--headless", "--frames", "600", "--data", data, "--input-script", script))
        {
            string log = game.AssertFinished(output);
            Assert.Contains(GameProcess.StartupFinished, log, StringComparison.Ordinal);
            Assert.DoesNotContain("Error:", log, StringComparison.Ordinal);
        }
        using System.Text.Json.JsonDocument save = System.Text.Json.JsonDocument.Parse(FirstBoardLayout.StateFile(data));
        System.Collections.Generic.List<System.Text.Json.JsonElement> states = save.RootElement.EnumerateObject()
            .SelectMany(entry => entry.Value.EnumerateArray()).Select(wrapper => wrapper.GetProperty("state")).ToList();
        System.Text.Json.JsonElement baseState = Assert.Single(states, s => s.TryGetProperty("structureStateGuidsByName", out _));
        System.Collections.Generic.Dictionary<string, string> guidsByName = baseState.GetProperty("structureStateGuidsByName").EnumerateObject()
            .ToDictionary(p => p.Name, p => p.Value.GetString()!);
        System.Collections.Generic.Dictionary<string, (int level, string guid)> structures = states
            .Where(s => s.TryGetProperty("structureName", out _))
            .ToDictionary(s => s.GetProperty("structureName").GetString()!, s => (s.GetProperty("level").GetInt32(), s.GetProperty("guid").GetString()!));
        Assert.Equal(8, structures.Count);
        Assert.Equal(8, states.Count(s => s.TryGetProperty("structureName", out _)));
        Assert.Equal(
            new[] { ("Beacon Spire", 0), ("Kiln", 0), ("Lamp House", 1), ("Market", 1), ("Oil Press", 0), ("Quarry", 1), ("Sawpit", 1), ("Workshop", 1) },
            structures.Select(s => (s.Key, s.Value.level)).OrderBy(s => s.Key, StringComparer.Ordinal).ToArray());
        // the base's map names each structure's own state
        Assert.Equal(structures.ToDictionary(s => s.Key, s => s.Value.guid).OrderBy(p => p.Key, StringComparer.Ordinal),
            guidsByName.OrderBy(p => p.Key, StringComparer.Ordinal));
    }

    [WindowFact("xdotool")]
    public void A_new_player_returns_to_a_base_of_eight_selects_the_Sawpit_clears_it_and_a_second_visit_adds_no_state()
    {
        Setup setup = PrepareSave(scratch, startSawpitBuild: false);
        Display display = Display.Require();
        Assert.True(ScreenGrab.MissingReason(display) is null, ScreenGrab.MissingReason(display));
        using (GameProcess game = GameProcess.Start(display, "--data", data, "--frames", "1000000000"))
        {
            string window = FindWindow(display, game);
            game.WaitForStartup();
            Accept(display, window, game, setup.accept);

            Tap(display, window, setup.returnButton);
            WaitForSave(game, "the base's eight structures", save => StructureStateCount(save) == 8);
            using Picture home = WaitForPicture(display, window, game, "base-1-first-visit", p => Orange(p, setup.explore) > 1500, "Explore in the main world");
            // the deck's shadows hold a little of the pill's dark blue before any tap
            int shade = home.Count(new Vector2(640, 360 + 110), 120, 90, c => Picture.Distance(c, NamePill) < 20);

            // a full Sawpit takes the first click (its Timber); the next one selects it
            Tap(display, window, setup.sawpit);
            Pause(400);
            Tap(display, window, setup.sawpit);
            Pause(1200);
            using Picture selected = Grab(display, window, "base-2-sawpit-selected");
            Assert.True(Changed(home, selected) > 0.2, "the camera should have panned to the Sawpit");
            int pill = selected.Count(new Vector2(640, 360 + 110), 120, 90, c => Picture.Distance(c, NamePill) < 20);
            output.WriteLine($"name pill pixels {pill}, {shade} before the tap");
            Assert.True(pill > shade + 400, "the Sawpit's name label should show over it after the pan");

            // a bare stretch of deck, still clear of the structures once the camera has panned
            Tap(display, window, setup.ground);
            Pause(900);
            using Picture cleared = Grab(display, window, "base-3-sawpit-cleared");
            int pillAfter = cleared.Count(new Vector2(640, 360 + 110), 120, 90, c => Picture.Distance(c, NamePill) < 20);
            output.WriteLine($"name pill pixels after the ground click {pillAfter}");
            Assert.True(pillAfter < shade + ((pill - shade) / 4), "a press on the ground should hide the name label");

            game.Terminate();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + game.log);
            Assert.DoesNotContain("Error:", game.log, StringComparison.Ordinal);
        }
        string first = FirstBoardLayout.StateFile(data);
        Assert.Equal(8, StructureStateCount(first));

        // a second start on the same folder: the player is back on the board, and Return finds the base in the save
        using (GameProcess again = GameProcess.Start(display, "--data", data, "--frames", "1000000000"))
        {
            string window = FindWindow(display, again);
            again.WaitForStartup();
            Pause(1500);
            Tap(display, window, setup.returnButton);
            WaitForPicture(display, window, again, "base-4-second-visit", p => Orange(p, setup.explore) > 1500, "Explore in the main world again").Dispose();
            again.Terminate();
            Assert.True(again.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + again.log);
            Assert.DoesNotContain("Error:", again.log, StringComparison.Ordinal);
        }
        string second = FirstBoardLayout.StateFile(data);
        Assert.Equal(8, StructureStateCount(second));
        Assert.Single(Regex.Matches(second, "\"structureStateGuidsByName\""));
        Assert.Equal(Regex.Matches(first, "\"\\$type\"").Count, Regex.Matches(second, "\"\\$type\"").Count);
    }

    [WindowFact("xdotool")]
    public void A_click_on_the_Sawpit_selects_it_with_its_name_label_and_a_ground_click_clears_it()
    {
        Setup setup = PrepareSave(data, startSawpitBuild: false);
        string stateBefore = SaveText(data);

        using Picture still = new(Run("home-base", data, (_, _) => { }, out string firstLog));
        Assert.Contains(Finished, firstLog, StringComparison.Ordinal);
        Assert.False(still.IsOneColour());

        using Picture selected = new(Run("home-base-sawpit-selected", data, (display, window) =>
        {
            // a full Sawpit takes the first click (its Timber); the next one selects it
            MoveTo(display, window, setup.sawpit);
            Click(display);
            Pause(400);
            Click(display);
            Pause(900);
        }, out string selectLog));
        Assert.DoesNotContain("Error", selectLog, StringComparison.Ordinal);
        // the camera pans to the Sawpit: the view moves, and the dark name pill stands over the structure
        Assert.True(Changed(still, selected) > 0.2, "the camera should have panned to the Sawpit");
        int pill = selected.Count(new Vector2(640, 360 + 110), 120, 90, c => Picture.Distance(c, NamePill) < 20);
        output.WriteLine($"name pill pixels {pill}");
        Assert.True(pill > 400, "the Sawpit's name label should show over it after the pan");

        using Picture cleared = new(Run("home-base-sawpit-cleared", data, (display, window) =>
        {
            // a full Sawpit takes the first click (its Timber); the next one selects it
            MoveTo(display, window, setup.sawpit);
            Click(display);
            Pause(400);
            Click(display);
            Pause(900);
            MoveTo(display, window, setup.ground);
            Click(display);
            Pause(600);
        }, out _));
        int pillAfter = cleared.Count(new Vector2(640, 360 + 110), 120, 90, c => Picture.Distance(c, NamePill) < 20);
        output.WriteLine($"name pill pixels after the ground click {pillAfter}");
        Assert.True(pillAfter < pill / 4, "a press on the ground should hide the name label");

        // the second start found every structure in the save: no state was added
        Assert.Equal(StructureStateCount(stateBefore), StructureStateCount(SaveText(data)));
        Assert.Equal(8, StructureStateCount(SaveText(data)));
    }

    [WindowFact("xdotool")]
    public void A_build_started_by_the_games_own_services_shows_scaffolding_and_a_counting_progress_bar()
    {
        Setup setup = PrepareSave(data, startSawpitBuild: true);

        using Picture building = new(Run("home-base-building", data, (_, _) => { }, out string log));
        Assert.DoesNotContain("Error", log, StringComparison.Ordinal);
        // the amber fill of the progress bar and its dark back stand under the Sawpit
        int amber = building.Count(setup.sawpit, 140, 120, c => Picture.Distance(c, new RL.Color(242, 165, 65, 255)) < 30);
        output.WriteLine($"progress bar amber pixels {amber}");
        Assert.True(amber > 60, "a running build should show its progress bar");
    }

    /// <summary>Screen points (origin bottom left) of a 1280×720 window: the Sawpit and bare deck from the main world's first camera, and the buttons a new player clicks.</summary>
    private readonly record struct Setup(Vector2 sawpit, Vector2 ground, Vector2 accept, Vector2 returnButton, Rect explore);

    /// <summary>A tap as a touchpad makes it: press and release in one go, no delay.</summary>
    private static void Tap(Display display, string window, Vector2 at)
    {
        MoveTo(display, window, at);
        Pause(150);
        Xdotool(display, "click", "1");
    }

    /// <summary>Taps Accept until the save says the agreements were accepted (the loading screen fades out over the first second).</summary>
    private void Accept(Display display, string window, GameProcess game, Vector2 accept)
    {
        Pause(1500);
        for (int attempt = 0; attempt < 4 && !FirstBoardLayout.Accepted(data); attempt++)
        {
            Tap(display, window, accept);
            Pause(1500);
        }
        Assert.True(FirstBoardLayout.Accepted(data), "the taps did not accept the agreements:\n" + game.log);
    }

    private Picture Grab(Display display, string window, string label)
    {
        string png = ScreenGrab.Take(display, window, Path.Combine(GameProcess.ScreensFolder, label + ".png"));
        output.WriteLine("kept " + png);
        return new Picture(png);
    }

    /// <summary>Grabs until a grab passes <paramref name="test"/>, lets the switch settle and keeps the next one; fails after <see cref="StageLimit"/>.</summary>
    private Picture WaitForPicture(Display display, string window, GameProcess game, string label, Func<Picture, bool> test, string what)
    {
        Stopwatch waited = Stopwatch.StartNew();
        while (true)
        {
            Pause(300);
            using (Picture grab = Grab(display, window, label))
            {
                if (test(grab))
                {
                    break;
                }
            }
            Assert.False(game.hasExited, "the game ended while waiting for " + what + ":\n" + game.log);
            Assert.True(waited.Elapsed < StageLimit, "the window never showed " + what + ":\n" + game.log);
        }
        // the camera's move into the main world settles before the kept grab is judged
        Pause(1500);
        return Grab(display, window, label);
    }

    private void WaitForSave(GameProcess game, string what, Func<string, bool> test)
    {
        Stopwatch waited = Stopwatch.StartNew();
        while (true)
        {
            string save = string.Empty;
            try
            {
                save = FirstBoardLayout.StateFile(data);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException)
            {
            }
            if (test(save))
            {
                return;
            }
            Assert.False(game.hasExited, "the game ended while waiting for " + what + ":\n" + game.log);
            Assert.True(waited.Elapsed < StageLimit, "the save did not show " + what + ":\n" + save + "\n" + game.log);
            Pause(100);
        }
    }

    // the Primary button's orange (#F2A541)
    private static int Orange(Picture p, Rect r) =>
        p.Count(r.center, (int)(r.width / 2f), (int)(r.height / 2f), c => c.R > 215 && c.G is > 140 and < 195 && c.B < 110);

    /// <summary>Starts the game on a copy of the prepared save, gives the input once the start-up has ended, and returns the screenshot's path.</summary>
    private string Run(string label, string folder, Action<Display, string> drive, out string log)
    {
        string shot = Path.Combine(GameProcess.ScreensFolder, label + ".png");
        File.Delete(shot);
        Display display = Display.Require();
        using GameProcess game = GameProcess.Start(display, "--data", folder, "--screenshot", shot,
            "--frames", ScreenshotFrame.ToString(CultureInfo.InvariantCulture));
        string window = FindWindow(display, game);
        Stopwatch waited = Stopwatch.StartNew();
        while (!game.log.Contains(Finished, StringComparison.Ordinal))
        {
            Assert.False(game.hasExited, "the game ended before its start-up finished:\n" + game.log);
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the start-up did not finish in the main world:\n" + game.log);
            Pause(50);
        }
        Pause(500);
        drive(display, window);
        Assert.False(game.hasExited, "the screenshot came before the input was done; the machine was too slow:\n" + game.log);
        log = game.AssertFinished(output);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
        return shot;
    }

    /// <summary>
    /// A returning player's save, made the way the game makes it: the shipped start-up run headless, the
    /// agreements accepted, the home base unlocked, the main world visited through the navigation (which
    /// builds the base), a Sawpit build started when asked, the save written. Gives where the window shows
    /// the Sawpit and a bare spot of deck (bottom-left origin) from the same camera.
    /// </summary>
    private static Setup PrepareSave(string folder, bool startSawpitBuild)
    {
        using GameHost host = new(new SystemClock(), new SharedRandom(1), new Log { output = null });
        host.ConfigureDevice(new DeviceSettings { dataFolder = folder });
        host.content = ContentLibrary.Open(Path.Combine(GameProcess.RepositoryRoot, "content"), typeof(Lodestar.GameAssembly).Assembly);
        host.scenes.LoadScene("Loader");
        HeadlessBackend backend = new(screenWidth: HeadlessScene.ScreenWidth, screenHeight: HeadlessScene.ScreenHeight);
        Stopwatch waited = Stopwatch.StartNew();
        while (host.scenes.GetSceneByName("Main")?.FindRoot("Game Initializer")?.GetComponent<Lodestar.Startup.Implementation.GameInitializer>()?.currentRun is null)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the headless set-up did not reach the start-up");
            backend.Step(1, host);
        }
        host.MakeCurrent();
        backend.Step(2, host);
        UIAcceptAgreementsMenu menu = host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!;
        Vector2 accept = menu.acceptButton!.GetComponent<RectTransform>()!.GetScreenRect().center;
        SceneObject canvas = menu.sceneObject;
        while (canvas.name != "Game Canvas")
        {
            canvas = canvas.transform.parent!.sceneObject;
        }
        Rect At(string path) => canvas.Find(path)!.GetComponent<RectTransform>()!.GetScreenRect();
        Vector2 returnButton = At("HUD Layer/HUD/Exploration HUD/Return Button").center;
        Rect explore = At("HUD Layer/HUD/Base HUD/Explore Button");
        Locate<LegalStateServiceLocator>(host).Get().AcceptAgreements();
        Locate<SessionServiceLocator>(host).Get().BeginTrackingSessions();
        Locate<FeatureUnlockServiceLocator>(host).Get().UnlockFeature(host.content.LoadAsset<Feature>("assets/features/Home Base"));
        Locate<NavigationServiceLocator>(host).Get().GoTo(Locate<ConstantParametersServiceLocator>(host).Get().GetMainWorldVertex()!);
        backend.Step(90, host);
        System.Collections.Generic.List<StructureInstance> structures = new();
        host.scenes.GetSceneByName("Main")!.FindComponents(false, structures);
        Assert.Equal(8, structures.Count);
        StructureInstance sawpit = structures.Single(s => s.GetName() == "Sawpit");
        if (startSawpitBuild)
        {
            sawpit.StartUpgrade();
        }
        Camera camera = Locate<CameraServiceLocator>(host).Get().GetCurrentCameraController()!.GetCamera();
        Vector3 at = camera.WorldToScreenPoint(sawpit.transform.position + new Vector3(0, 0.6f, 0));
        Vector3 ground = camera.WorldToScreenPoint(new Vector3(3.2f, 0f, 3.2f));
        Locate<PersistenceServiceLocator>(host).Get().UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
        // the structures' footprints on the deck stand apart
        for (int i = 0; i < structures.Count; i++)
        {
            for (int j = i + 1; j < structures.Count; j++)
            {
                Vector3 a = structures[i].transform.position, b = structures[j].transform.position;
                float reach = (structures[i].GetStructure()!.GetGridSize() + structures[j].GetStructure()!.GetGridSize()) / 2f;
                Assert.False(MathF.Abs(a.X - b.X) < reach && MathF.Abs(a.Z - b.Z) < reach,
                    $"{structures[i].GetName()} at {a} overlaps {structures[j].GetName()} at {b}");
            }
        }
        return new Setup(new Vector2(at.X, at.Y), new Vector2(ground.X, ground.Y), accept, returnButton, explore);
    }

    /// <summary>The newest state file of the save.</summary>
    private static string SaveText(string folder) =>
        File.ReadAllText(new DirectoryInfo(folder).GetFiles().Where(f => f.Name != BasePersistenceService.currentSaveStateWrapperFileName)
            .OrderByDescending(f => f.LastWriteTimeUtc).First().FullName);

    private static int StructureStateCount(string save) => Regex.Matches(save, "\"structureName\"").Count;

    private static T Locate<T>(GameHost host)
        where T : DataAsset => host.content.LoadAsset<T>("assets/locators/" + typeof(T).Name);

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
}
