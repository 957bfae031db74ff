/*
 * Prepares a save with the game's own services, drives the real program on that save, and judges
 * the outcome from window grabs and the saved JSON. PrepareSave boots an in-process headless host,
 * brings the player to the wanted state and returns the window points that later clicks and pixel
 * checks use. The window test then runs the program twice on the same data folder, with
 * AdvanceClock moving the saved time on in between. The steps share that folder, so each process
 * or host must have ended before the next one opens it.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.Json;
using Constants.Interface;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Hero.Stable.Interface;
using Lodestar.Base.Instance.Implementation;
using Lodestar.Camera.Interface;
using Lodestar.Legal.State.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.Session.Interface;
using Lodestar.Time.Interface;
using Lodestar.UI.DialogueBox.Interface;
using Onboarding.FeatureUnlock.Implementation;
using Onboarding.FeatureUnlock.Interface;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The Kiln's first build in a real window. The save is made headless by the game's own services: Ottilo
/// unlocked through the hero stable, the Quarry raised to level 2 by a build and the clock, the player back
/// on the board. The player clicks Return: the Kiln shows its exclamation and Ottilo waits beside the lot; a
/// click on the Kiln opens Ottilo's build dialogue, clicks complete and advance its lines, and after the last
/// the Kiln scaffolds. With the clock advanced 2 minutes the same way, a second visit finds the Kiln at level 1
/// and Ottilo idle beside it. The pictures stay in the temp folder under lodestar-screens for a person.
/// </summary>
public sealed class KilnBuildDialogueWindowTests : IDisposable
{
    /// <summary>
    /// Path below the game canvas, ending in a slash because PrepareSave appends the child names to
    /// it directly.
    /// </summary>
    private const string DialogueRoot = "Dialogue Layer/Dialogue Box/Root/";

    /// <summary>
    /// Reference colour for the name plate. A distance below 40 at the plate's edge means the
    /// dialogue box is open, and above 40 means it has closed.
    /// </summary>
    private static readonly RL.Color Plate = new(0x7A, 0x4E, 0x2D, 0xFF);
    /// <summary>
    /// Limit for one wait on a picture or on the save; the start-up waits have their own limit of
    /// 60 seconds.
    /// </summary>
    private static readonly TimeSpan StageLimit = TimeSpan.FromSeconds(30);

    private readonly ITestOutputHelper output;
    /// <summary>
    /// xUnit creates a new instance for each test, so the fresh Guid keeps the two tests from
    /// sharing a save.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "lodestar-kiln-" + Guid.NewGuid().ToString("N"));

    public KilnBuildDialogueWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        // A test that fails before its save is made may leave no folder, and Directory.Delete
        // would throw on a missing one.
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The shipped clicks, headless on a folder prepared as below, play the dialogue through and start the Kiln's build.</summary>
    [Fact]
    public void The_headless_program_plays_the_shipped_Kiln_build_dialogue()
    {
        PrepareSave(data);
        string script = Path.Combine(GameProcess.RepositoryRoot, "tests", "fixtures", "kiln-build-dialogue.input");
        // The null display goes with the headless switch, so no window is needed. The block ends
        // before the save is read below, so the state judged there is the one the finished run
        // left.
        using (GameProcess game = GameProcess.Start(null, "--headless", "--frames", "700", "--data", data, "--input-script", script))
        {
            string log = game.AssertFinished(output);
            Assert.DoesNotContain("Error:", log, StringComparison.Ordinal);
        }
        // Level 0 with an appointment means the build has started but is not complete.
        Assert.Equal((0, true), KilnState(data));
    }

    [WindowFact("xdotool")]
    public void The_Kiln_plays_Ottilos_dialogue_then_scaffolds_and_after_two_minutes_stands_at_level_1()
    {
        Setup setup = PrepareSave(data);
        // Baseline check: without it, a save that already held an appointment would satisfy the
        // later wait before any click had worked.
        Assert.Equal((0, false), KilnState(data));
        Display display = Display.Require();
        Assert.True(ScreenGrab.MissingReason(display) is null, ScreenGrab.MissingReason(display));
        // The frame count is far beyond what the test needs, so the run lasts until Terminate is
        // called and does not end by itself midway.
        using (GameProcess game = GameProcess.Start(display, "--data", data, "--frames", "1000000000"))
        {
            string window = FindWindow(display, game);
            ReturnToTheBase(display, window, game, setup);
            using Picture waiting = WaitForPicture(display, window, game, "kiln-1-bubble-and-owner", p => Orange(p, setup.explore) > 1500, "the base");

            Tap(display, window, setup.kiln);
            Pause(900);
            // Grabbed before any click on the box, while the first line is still being typed; the
            // first click would complete it.
            using (Picture opened = Grab(display, window, "kiln-2-dialogue-typing"))
            {
                Assert.True(Picture.Distance(opened.At(setup.plateEdge), Plate) < 40, $"Ottilo's name plate should show, got {opened.At(setup.plateEdge)}");
                Assert.True(Ink(opened, setup.textStart) > 150, "the first line should be typing");
            }
            // four lines: a click completes each, the next goes on
            for (int line = 0; line < 4; line++)
            {
                // Each pass clicks twice, eight clicks for the four lines. This one completes the
                // text, and the one at the end of the pass advances, so the grabs between them
                // show a full line.
                ClickAt(display, window, setup.centre);
                if (line == 0)
                {
                    Grab(display, window, "kiln-3-line-complete").Dispose();
                }
                if (line == 2)
                {
                    Grab(display, window, "kiln-4-narration").Dispose();
                }
                ClickAt(display, window, setup.centre);
            }
            Pause(1200);
            using (Picture building = Grab(display, window, "kiln-5-scaffolding"))
            {
                Assert.True(Picture.Distance(building.At(setup.plateEdge), Plate) > 40, "the last click should close the box");
                // With the default reach of 80 the lot is sampled at 441 points, so more than 0.15
                // means at least 67 of them changed.
                Assert.True(Changed(waiting, building, setup.kiln) > 0.15, "the Kiln's lot should change to scaffolding");
                output.WriteLine($"Ottilo at {setup.ottilo}: {Changed(waiting, building, setup.ottilo, 12):F2} of her pixels changed when she left");
                // The small reach of 12 keeps the samples on Ottilo and off the lot. It gives 169
                // points, of which at least 68 must differ.
                Assert.True(Changed(waiting, building, setup.ottilo, 12) > 0.4, "Ottilo should be hidden while the Kiln is first built");
            }
            // The save is polled while the game still runs, so the process is not stopped before
            // the started build has reached the disk.
            WaitForSave(game, "the Kiln's build", save => KilnState(data) == (0, true));
            game.Terminate();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + game.log);
            Assert.DoesNotContain("Error:", game.log, StringComparison.Ordinal);
        }

        // Must come after the first process has exited and before the second starts, since it
        // loads and rewrites the same save.
        AdvanceClock(data, TimeSpan.FromMinutes(2));
        using (GameProcess again = GameProcess.Start(display, "--data", data, "--frames", "1000000000"))
        {
            string window = FindWindow(display, again);
            ReturnToTheBase(display, window, again, setup);
            // The first run's picture was disposed with its block, so it is read back from disk.
            // The file name must match the label given to WaitForPicture in the first run.
            using (Picture built = WaitForPicture(display, window, again, "kiln-6-level-1-owner-idle", p => Orange(p, setup.explore) > 1500, "the base again"))
            using (Picture before = new(Path.Combine(GameProcess.ScreensFolder, "kiln-1-bubble-and-owner.png")))
            {
                // Ottilo stands on the same mark as before the build, in her idle scene
                Assert.True(Changed(before, built, setup.ottilo, 12) < 0.4, "Ottilo should stand beside the built Kiln");
                Assert.True(Changed(before, built, setup.kiln) > 0.15, "the Kiln should stand on its lot");
            }
            // Level 1 with no appointment shows that the finished build was also saved, not just
            // drawn.
            WaitForSave(again, "the Kiln at level 1", save => KilnState(data) == (1, false));
            again.Terminate();
            Assert.True(again.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + again.log);
            Assert.DoesNotContain("Error:", again.log, StringComparison.Ordinal);
        }
    }

    /// <summary>Window points (origin bottom left) of a 1280×720 window.</summary>
    private readonly record struct Setup(Vector2 kiln, Vector2 ottilo, Vector2 returnButton, Rect explore, Vector2 plateEdge, Vector2 textStart, Vector2 centre);

    /// <summary>Waits for the start-up; a player it left on the board clicks Return, one it brought back to the base needs not.</summary>
    private static void ReturnToTheBase(Display display, string window, GameProcess game, Setup setup)
    {
        Stopwatch waited = Stopwatch.StartNew();
        // The text stops at the opening quote so that it matches whichever world the start-up
        // ended in; the test after the loop then tells the main world from the others.
        while (!game.log.Contains("The start-up finished in '", StringComparison.Ordinal))
        {
            Assert.False(game.hasExited, "the game ended before its start-up finished:\n" + game.log);
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the start-up did not finish:\n" + game.log);
            Pause(50);
        }
        Pause(1500);
        if (!game.log.Contains("The start-up finished in 'Main World'.", StringComparison.Ordinal))
        {
            // Nothing here confirms that the base appeared; both callers follow with
            // WaitForPicture, which looks for the Explore button.
            Tap(display, window, setup.returnButton);
        }
    }

    private static void Tap(Display display, string window, Vector2 at)
    {
        MoveTo(display, window, at);
        Pause(150);
        Xdotool(display, "click", "1");
    }

    // after the dialogue's warm-up, so that no click is dropped
    private static void ClickAt(Display display, string window, Vector2 at)
    {
        Pause(350);
        MoveTo(display, window, at);
        Pause(100);
        Xdotool(display, "click", "1");
        Pause(250);
    }

    /// <summary>
    /// Counts dark, warm pixels as lettering. For example (122, 78, 45) sums to 245 and has red 77
    /// above blue, so it counts, while white sums to 765 and does not.
    /// </summary>
    private static int Ink(Picture picture, Vector2 at) => picture.Count(at, 120, 20, c => c.R + c.G + c.B < 450 && c.R > c.B + 40);

    /// <summary>
    /// Counts button-coloured pixels inside the Explore button's rectangle, as a sign that the base
    /// HUD is showing. (230, 160, 60) counts; (230, 200, 60) fails on green.
    /// </summary>
    private static int Orange(Picture p, Rect r) =>
        p.Count(r.center, (int)(r.width / 2f), (int)(r.height / 2f), c => c.R > 215 && c.G is > 140 and < 195 && c.B < 110);

    /// <summary>The share of sampled pixels that differ clearly in a box of twice <paramref name="reach"/> around a point.</summary>
    private static double Changed(Picture a, Picture b, Vector2 around, int reach = 80)
    {
        int changed = 0, sampled = 0;
        // About ten steps each way, but never finer than 2 pixels. A reach of 80 gives step 8 and
        // 21 × 21 = 441 samples; a reach of 12 would give 1, is raised to 2, and yields 13 × 13 =
        // 169.
        int step = Math.Max(2, reach / 10);
        for (int x = -reach; x <= reach; x += step)
        {
            for (int y = -reach; y <= reach; y += step)
            {
                Vector2 at = around + new Vector2(x, y);
                sampled++;
                changed += Picture.Distance(a.At(at), b.At(at)) > 30 ? 1 : 0;
            }
        }
        return (double)changed / sampled;
    }

    private Picture Grab(Display display, string window, string label)
    {
        // The label alone decides the file, so grabs with the same label share one path. The
        // caller owns the returned Picture and must dispose it.
        string png = ScreenGrab.Take(display, window, Path.Combine(GameProcess.ScreensFolder, label + ".png"));
        output.WriteLine("kept " + png);
        return new Picture(png);
    }

    private Picture WaitForPicture(Display display, string window, GameProcess game, string label, Func<Picture, bool> test, string what)
    {
        Stopwatch waited = Stopwatch.StartNew();
        while (true)
        {
            Pause(300);
            // Trial grabs are disposed at once. The picture returned at the end is a new one,
            // taken after the settling pause and not put through the test again.
            using (Picture grab = Grab(display, window, label))
            {
                if (test(grab))
                {
                    break;
                }
            }
            // Checked after the picture test, so a dead process fails at once with its log instead
            // of using up the whole limit.
            Assert.False(game.hasExited, "the game ended while waiting for " + what + ":\n" + game.log);
            Assert.True(waited.Elapsed < StageLimit, "the window never showed " + what + ":\n" + game.log);
        }
        // the camera's move into the main world settles before the kept grab is judged
        Pause(1500);
        return Grab(display, window, label);
    }

    private static void WaitForSave(GameProcess game, string what, Func<string, bool> test)
    {
        Stopwatch waited = Stopwatch.StartNew();
        while (true)
        {
            // A read can collide with the game writing the file, or find no Kiln entry yet. Those
            // exceptions count as "not yet" and the loop tries again until the limit.
            try
            {
                if (test(string.Empty))
                {
                    return;
                }
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or JsonException)
            {
            }
            Assert.False(game.hasExited, "the game ended while waiting for " + what + ":\n" + game.log);
            Assert.True(waited.Elapsed < StageLimit, "the save did not show " + what + ":\n" + game.log);
            Pause(200);
        }
    }

    /// <summary>The Kiln's saved level and whether an appointment is recorded for it.</summary>
    private static (int level, bool appointment) KilnState(string folder)
    {
        using JsonDocument save = JsonDocument.Parse(FirstBoardLayout.StateFile(folder));
        // The root's properties each hold an array of wrappers, which are flattened into one
        // sequence of states. Single throws InvalidOperationException unless exactly one is the
        // Kiln, and WaitForSave treats that as a reason to retry.
        JsonElement kiln = save.RootElement.EnumerateObject().SelectMany(entry => entry.Value.EnumerateArray()).Select(wrapper => wrapper.GetProperty("state"))
            .Single(s => s.TryGetProperty("structureName", out JsonElement name) && name.GetString() == "Kiln");
        // A JSON null becomes an empty string, which does not parse as a Guid; an all-zero Guid is
        // rejected as well, so both read as no appointment.
        string appointment = kiln.GetProperty("appointmentGuid").GetString() ?? string.Empty;
        return (kiln.GetProperty("level").GetInt32(), Guid.TryParse(appointment, out Guid guid) && guid != Guid.Empty);
    }

    private static (GameHost host, HeadlessBackend backend) Boot(string folder)
    {
        // The caller takes ownership of the host and disposes it, which both callers do with a
        // using block.
        GameHost host = new(new SystemClock(), new SharedRandom(1), new Log { output = null });
        host.ConfigureDevice(new DeviceSettings { dataFolder = folder });
        host.content = ContentLibrary.Open(Path.Combine(GameProcess.RepositoryRoot, "content"), typeof(Lodestar.GameAssembly).Assembly);
        host.scenes.LoadScene("Loader");
        // Uses the same screen size that the window points are based on, so rectangles and
        // projections measured here can be clicked in the real window.
        HeadlessBackend backend = new(screenWidth: HeadlessScene.ScreenWidth, screenHeight: HeadlessScene.ScreenHeight);
        Stopwatch waited = Stopwatch.StartNew();
        // Steps one frame at a time until the initializer has a current run. A missing scene, root
        // or component gives null through the chain and simply means another frame.
        while (host.scenes.GetSceneByName("Main")?.FindRoot("Game Initializer")?.GetComponent<Lodestar.Startup.Implementation.GameInitializer>()?.currentRun is null)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the headless set-up did not reach the start-up");
            backend.Step(1, host);
        }
        host.MakeCurrent();
        backend.Step(2, host);
        return (host, backend);
    }

    /// <summary>
    /// A player who has the home base, owns Ottilo and has the Quarry at level 2, back on the board; made by
    /// the shipped start-up run headless. Gives where the window shows the Kiln, the buttons and the box.
    /// </summary>
    private static Setup PrepareSave(string folder)
    {
        (GameHost host, HeadlessBackend backend) = Boot(folder);
        using (host)
        {
            SceneObject canvas = host.scenes.GetSceneByName("Main")!.FindRoot("ServiceRegistry")!.Find("UICanvasService/Game Canvas")!;
            // Names the path when an object is missing, so a renamed HUD element fails here and
            // not as a misplaced click later.
            Rect At(string path) => (canvas.Find(path) ?? throw new InvalidOperationException("no object at " + path)).GetComponent<RectTransform>()!.GetScreenRect();
            Vector2 returnButton = At("HUD Layer/HUD/Exploration HUD/Return Button").center;
            Rect explore = At("HUD Layer/HUD/Base HUD/Explore Button");
            Locate<LegalStateServiceLocator>(host).Get().AcceptAgreements();
            Locate<SessionServiceLocator>(host).Get().BeginTrackingSessions();
            Locate<FeatureUnlockServiceLocator>(host).Get().UnlockFeature(host.content.LoadAsset<Feature>("assets/features/Home Base"));
            IHeroStableService stable = Locate<HeroStableServiceLocator>(host).Get();
            stable.UnlockHero(stable.GetHero("Ottilo")!, null);
            IConstantParametersService constants = Locate<ConstantParametersServiceLocator>(host).Get();
            INavigationService navigation = Locate<NavigationServiceLocator>(host).Get();
            navigation.GoTo(constants.GetMainWorldVertex()!);
            // Gives the navigation frames to run before the structures are searched for and the
            // camera is used for projection.
            backend.Step(90, host);
            System.Collections.Generic.List<StructureInstance> structures = new();
            host.scenes.GetSceneByName("Main")!.FindComponents(false, structures);
            StructureInstance quarry = structures.Single(s => s.GetName() == "Quarry");
            StructureInstance kiln = structures.Single(s => s.GetName() == "Kiln");
            // The upgrade has to start before the clock moves, and the frames stepped afterwards
            // let the elapsed time take effect. The two asserts below confirm the result: Quarry
            // at level 2 and Kiln unlocked.
            quarry.StartUpgrade();
            Locate<TimeServiceLocator>(host).Get().AdvanceTime(TimeSpan.FromMinutes(2));
            backend.Step(5, host);
            Assert.Equal(2, quarry.GetLevel());
            Assert.False(kiln.IsLocked());
            // Both projections must be done while the main world's camera is current, so before
            // the navigation back to the campaign world below.
            Camera camera = Locate<CameraServiceLocator>(host).Get().GetCurrentCameraController()!.GetCamera();
            // The point is raised half a unit above the Kiln's position, so that the click and the
            // comparison box are not centred on its base.
            Vector3 kilnAt = camera.WorldToScreenPoint(kiln.transform.position + new Vector3(0, 0.5f, 0));
            Assert.True(kiln.owner!.isShown, "Ottilo should wait beside the Kiln's lot");
            Vector3 ottiloAt = camera.WorldToScreenPoint(((Behaviour)kiln.owner.model!).transform.position + new Vector3(0, 0.45f, 0));

            // the box's plate and text, from a box shown here (a dialogue is not saved)
            IUIDialogueBoxService dialogue = Locate<UIDialogueBoxServiceLocator>(host).Get();
            dialogue.ShowDialogue(kiln.GetStructure()!.GetBuildDialogue(), null);
            // Brings the layout up to date after the box is shown; without it the two rectangles
            // below could be read before they have their final place.
            host.ui.ForceUpdateCanvases();
            Rect plate = At(DialogueRoot + "Name Plate");
            Rect text = At(DialogueRoot + "Panel/Text");

            // The save is written after this move, so that it records the player on the board and
            // the window test has to use Return.
            navigation.GoTo(constants.GetCampaignWorldVertex()!);
            backend.Step(90, host);
            Locate<PersistenceServiceLocator>(host).Get().UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
            // The origin is bottom left, so yMax is the text's top edge. The plate point lies 14
            // pixels in from the left, and the text point 130 in and 14 down, which puts Ink's
            // reach of 120 over the start of the first line.
            return new Setup(new Vector2(kilnAt.X, kilnAt.Y), new Vector2(ottiloAt.X, ottiloAt.Y), returnButton, explore, new Vector2(plate.xMin + 14, plate.center.Y),
                new Vector2(text.xMin + 130, text.yMax - 14), new Vector2(HeadlessScene.ScreenWidth / 2f, HeadlessScene.ScreenHeight / 2f));
        }
    }

    /// <summary>Moves the saved clock on through the time service, in a headless run of the shipped start-up, and writes the save.</summary>
    private static void AdvanceClock(string folder, TimeSpan by)
    {
        (GameHost host, HeadlessBackend backend) = Boot(folder);
        using (host)
        {
            Locate<TimeServiceLocator>(host).Get().AdvanceTime(by);
            // Frames for the game to act on the new time, so that a build which has come due is
            // completed before the save is written.
            backend.Step(30, host);
            // Returns to the campaign world before saving, as PrepareSave does, so the next run
            // starts from the same place.
            Locate<NavigationServiceLocator>(host).Get().GoTo(Locate<ConstantParametersServiceLocator>(host).Get().GetCampaignWorldVertex()!);
            backend.Step(90, host);
            Locate<PersistenceServiceLocator>(host).Get().UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
        }
    }

    /// <summary>
    /// Relies on each locator asset being named after its type: TimeServiceLocator is loaded from
    /// "assets/locators/TimeServiceLocator".
    /// </summary>
    private static T Locate<T>(GameHost host)
        where T : DataAsset => host.content.LoadAsset<T>("assets/locators/" + typeof(T).Name);
}
