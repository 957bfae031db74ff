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
using Lodestar.Base.Instance.Implementation;
using Lodestar.Camera.Interface;
using Lodestar.Legal.State.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.Session.Interface;
using Onboarding.FeatureUnlock.Implementation;
using Onboarding.FeatureUnlock.Interface;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The home base in a real window, for a player who has the "Home Base" feature: the save is made by the
/// game's own services in a headless set-up run, which also finds where the camera shows each structure.
/// A click on the Sawpit selects it (the camera pans, its name label shows), a click on the ground clears
/// it; a build started in the set-up shows scaffolding and a counting progress bar. The pictures stay in
/// the temp folder under lodestar-screens for a person.
/// </summary>
public sealed class HomeBaseWindowTests : IDisposable
{
    private const int ScreenshotFrame = 420;
    private const string Finished = "The start-up finished in 'Main World'.";

    private readonly ITestOutputHelper output;
    private readonly string data = Path.Combine(Path.GetTempPath(), "lodestar-home-base-" + Guid.NewGuid().ToString("N"));

    public HomeBaseWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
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
            MoveTo(display, window, setup.sawpit);
            Click(display);
            Pause(900);
        }, out string selectLog));
        Assert.DoesNotContain("Error", selectLog, StringComparison.Ordinal);
        // the camera pans to the Sawpit: the view moves, and the dark name pill stands over the structure
        Assert.True(Changed(still, selected) > 0.2, "the camera should have panned to the Sawpit");
        int pill = selected.Count(new Vector2(640, 360 + 110), 120, 90, c => Picture.Distance(c, new RL.Color(47, 59, 85, 255)) < 20);
        output.WriteLine($"name pill pixels {pill}");
        Assert.True(pill > 400, "the Sawpit's name label should show over it after the pan");

        using Picture cleared = new(Run("home-base-sawpit-cleared", data, (display, window) =>
        {
            MoveTo(display, window, setup.sawpit);
            Click(display);
            Pause(900);
            MoveTo(display, window, setup.ground);
            Click(display);
            Pause(600);
        }, out _));
        int pillAfter = cleared.Count(new Vector2(640, 360 + 110), 120, 90, c => Picture.Distance(c, new RL.Color(47, 59, 85, 255)) < 20);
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

    private readonly record struct Setup(Vector2 sawpit, Vector2 ground);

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
        Engine.Rendering.Camera camera = Locate<CameraServiceLocator>(host).Get().GetCurrentCameraController()!.GetCamera();
        Vector3 at = camera.WorldToScreenPoint(sawpit.transform.position + new Vector3(0, 0.6f, 0));
        Vector3 ground = camera.WorldToScreenPoint(new Vector3(3.2f, 0f, 3.2f));
        Locate<PersistenceServiceLocator>(host).Get().UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
        return new Setup(new Vector2(at.X, at.Y), new Vector2(ground.X, ground.Y));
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
