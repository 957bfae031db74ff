using System;
using System.Diagnostics;
using System.IO;
using System.Text.Json.Nodes;
using Constants.Interface;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Hero.Stable.Interface;
using Lodestar.Legal.State.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.Session.Interface;
using Xunit;
using Xunit.Abstractions;

using static Game.Window.Tests.WindowSteps;
using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The hero menu in a real window, as a new player meets it with real input, on the folder that
/// tests/fixtures/o2-rescue-lirra.input leaves (played headless: Lirra freed on the second islet, the player back on
/// her board); a checkout without that script makes the same player with the game's own services headless (the
/// agreements accepted, the home base visited once, Lirra owned through the hero stable). Return, then Heroes: Brannoc and
/// Lirra stand in the owned list, Tamsk as a silhouette in the locked one, Brannoc's showcase on the podium; a
/// click on Lirra shows her details and her showcase; Escape goes back home. Grabs are kept under
/// lodestar-screens/&lt;checkout&gt;/heroes-*.png.
/// </summary>
public sealed class HeroMenuWindowTests : IDisposable
{
    private const string Canvas = "ServiceRegistry/UICanvasService/Game Canvas/";
    private const string Menu = "Menu Layer/Hero Menu/";

    private readonly ITestOutputHelper output;
    private readonly TempDirectory data = new("heroes");
    private readonly TempDirectory measured = new("heroes-measured");

    public HeroMenuWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        data.Dispose();
        measured.Dispose();
    }

    [WindowFact("xdotool")]
    public void Heroes_lists_the_owned_fighters_and_Tamsk_as_a_silhouette_and_shows_Lirras_details_and_showcase()
    {
        Spots spots = MakeFolder();
        output.WriteLine(spots.ToString());
        Display display = Display.Require();
        Assert.True(ScreenGrab.MissingReason(display) is null, ScreenGrab.MissingReason(display));
        using GameProcess game = GameProcess.Start(display, "--data", data.path, "--frames", "1000000000");
        string window = FindWindow(display, game);
        game.WaitForStartup();
        Pause(1500);

        Tap(display, window, spots.returnButton.center);
        WaitForPicture(output, display, window, game, "heroes-1-home", p => Blue(p, spots.heroesButton) > 1000, "the Heroes button", 300, 1000).Dispose();
        Tap(display, window, spots.heroesButton.center);
        using (Picture menu = WaitForPicture(output, display, window, game, "heroes-2-menu", p => Cream(p, spots.details) > 30000, "the hero menu", 300, 1500))
        {
            Assert.True(Teal(menu, spots.brannoc) > 150, "Brannoc's portrait should be drawn in colour");
            Assert.True(Green(menu, spots.lirra) > 150, "Lirra's portrait should be drawn in colour");
            Assert.True(Black(menu, spots.tamsk) > 600, "Tamsk should be a silhouette");
            Assert.True(Green(menu, spots.tamsk) + Rust(menu, spots.tamsk) < 20, "Tamsk's colours should not show");
            Assert.True(Teal(menu, spots.podium) > 800, "Brannoc's showcase should stand on the podium");
            Assert.True(Orange(menu, LeftEdge(spots.brannocFrame)) > 100, "Brannoc's tile should be highlighted");
        }

        Tap(display, window, spots.lirra.center);
        using (Picture lirra = WaitForPicture(output, display, window, game, "heroes-3-lirra", p => Green(p, spots.podium) > 800, "Lirra's showcase", 300, 1500))
        {
            Assert.True(Teal(lirra, spots.podium) < 200, "Brannoc's showcase should have gone from the podium");
            Assert.True(Green(lirra, spots.unitTypes) > 100, "Lirra's Ranger badge should show");
            Assert.True(Orange(lirra, LeftEdge(spots.lirraFrame)) > 100, "Lirra's tile should be highlighted");
            Assert.True(Orange(lirra, LeftEdge(spots.brannocFrame)) < 20, "Brannoc's tile should no longer be highlighted");
        }

        Xdotool(display, "key", "Escape");
        using (Picture home = WaitForPicture(output, display, window, game, "heroes-4-home-again", p => Cream(p, spots.details) < 3000, "the base again", 300, 1000))
        {
            Assert.True(Blue(home, spots.heroesButton) > 1000, "the base HUD should be back");
        }
        game.Terminate();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + game.log);
        Assert.DoesNotContain("Error:", game.log, StringComparison.Ordinal);
    }

    /// <summary>The shipped hero menu script in a window, with a screenshot at its end: Brannoc and Lirra owned, Tamsk a silhouette, Lirra on the podium.</summary>
    [WindowFact]
    public void The_shipped_hero_menu_script_in_a_window_ends_on_Lirras_details()
    {
        Spots spots = MakeFolder();
        string script = Path.Combine(GameProcess.RepositoryRoot, "tests", "fixtures", "hero-menu.input");
        string shot = Path.Combine(GameProcess.ScreensFolder, "heroes-script-menu.png");
        File.Delete(shot);
        using (GameProcess game = GameProcess.Start(Display.Require(), "--data", data.path, "--input-script", script, "--screenshot", shot, "--frames", "500"))
        {
            string log = game.AssertFinished(output);
            Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
            Assert.DoesNotContain("Error:", log, StringComparison.Ordinal);
        }
        output.WriteLine("kept " + shot);
        using Picture menu = new(shot);
        Assert.True(Teal(menu, spots.brannoc) > 150, "Brannoc's portrait should be drawn in colour");
        Assert.True(Green(menu, spots.lirra) > 150, "Lirra's portrait should be drawn in colour");
        Assert.True(Black(menu, spots.tamsk) > 600, "Tamsk should be a silhouette");
        Assert.True(Green(menu, spots.podium) > 800, "Lirra's showcase should stand on the podium");
    }

    /// <summary>
    /// The shipped hero menu script, headless on a folder prepared the same way, plays without an error and leaves
    /// the save as it was but for the count of sessions, which every start raises: the menu only reads.
    /// </summary>
    [Fact]
    public void The_headless_program_plays_the_shipped_hero_menu_script_and_changes_no_state()
    {
        MakeFolder();
        string before = FirstBoardLayout.StateFile(data.path);
        string script = Path.Combine(GameProcess.RepositoryRoot, "tests", "fixtures", "hero-menu.input");
        using (GameProcess game = GameProcess.Start(null, "--headless", "--frames", "500", "--data", data.path, "--input-script", script))
        {
            string log = game.AssertFinished(output);
            Assert.DoesNotContain("Error:", log, StringComparison.Ordinal);
            Assert.DoesNotContain("could not be found", log, StringComparison.Ordinal);
        }
        Assert.Equal(WithoutSessionCount(before), WithoutSessionCount(FirstBoardLayout.StateFile(data.path)));
    }

    /// <summary>
    /// Leaves in the data folder a player who owns Lirra, back on a board: the rescue script's folder where the
    /// checkout has the script, else one made by <see cref="Prepare"/>. Gives the spots, measured on a folder of the latter kind.
    /// </summary>
    private Spots MakeFolder()
    {
        string rescue = Path.Combine(GameProcess.RepositoryRoot, "tests", "fixtures", "o2-rescue-lirra.input");
        if (!File.Exists(rescue))
        {
            output.WriteLine("no " + rescue + ": Lirra is granted through the hero stable instead");
            return Prepare(data.path);
        }
        using (GameProcess run = GameProcess.Start(null, "--headless", "--frames", "2400", "--data", data.path, "--input-script", rescue))
        {
            Assert.DoesNotContain("Error:", run.AssertFinished(output), StringComparison.Ordinal);
        }
        Assert.Matches("\"heroStateGuidsByHeroName\":\\{[^}]*\"Lirra\"", FirstBoardLayout.StateFile(data.path));
        return Prepare(measured.path);
    }

    /// <summary>
    /// A player who has visited the base once and owns Lirra, back on the board; made by the shipped start-up run
    /// headless. Gives where a 1280×720 window shows the buttons, the tiles and the panels (origin bottom left).
    /// </summary>
    private static Spots Prepare(string folder)
    {
        GameHost host = new(new SystemClock(), new SharedRandom(1), new Log { output = null });
        try
        {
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
            SceneObject canvas = host.scenes.GetSceneByName("Main")!.FindRoot("ServiceRegistry")!.Find("UICanvasService/Game Canvas")!;
            Rect At(string path)
            {
                Engine.UI.Canvas.ForceUpdateCanvases();
                return (canvas.Find(path) ?? throw new InvalidOperationException("no object at " + path)).GetComponent<RectTransform>()!.GetScreenRect();
            }
            Rect returnButton = At("HUD Layer/HUD/Exploration HUD/Return Button");
            Locate<LegalStateServiceLocator>(host).Get().AcceptAgreements();
            Locate<SessionServiceLocator>(host).Get().BeginTrackingSessions();
            IHeroStableService stable = Locate<HeroStableServiceLocator>(host).Get();
            stable.UnlockHero(stable.GetHero("Lirra")!, null);
            IConstantParametersService constants = Locate<ConstantParametersServiceLocator>(host).Get();
            INavigationService navigation = Locate<NavigationServiceLocator>(host).Get();
            navigation.GoTo(constants.GetMainWorldVertex()!);
            backend.Step(90, host);
            Rect heroesButton = At("HUD Layer/HUD/Base HUD/Heroes Button");

            navigation.GoTo(host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Hero Menu"));
            backend.Step(5, host);
            Rect brannoc = At(Menu + "Roster/Owned/Brannoc/Frame/Portrait"), lirra = At(Menu + "Roster/Owned/Lirra/Frame/Portrait");
            Rect lirraFrame = At(Menu + "Roster/Owned/Lirra"), brannocFrame = At(Menu + "Roster/Owned/Brannoc");
            Rect tamsk = At(Menu + "Roster/Locked/Tamsk/Frame/Portrait");
            Rect details = At(Menu + "Details"), unitTypes = At(Menu + "Details/Unit Types");
            navigation.GoBack();
            backend.Step(5, host);
            navigation.GoTo(constants.GetCampaignWorldVertex()!);
            backend.Step(90, host);
            Locate<PersistenceServiceLocator>(host).Get().UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
            backend.Step(2, host);
            // the podium stands in the middle of the window, between the two panels
            Rect podium = new((HeadlessScene.ScreenWidth / 2f) - 60, (HeadlessScene.ScreenHeight / 2f) - 120, 120, 200);
            return new Spots(returnButton, heroesButton, brannoc, lirra, brannocFrame, lirraFrame, tamsk, details, unitTypes, podium);
        }
        finally
        {
            // stopped first: the host's workers write the save before the test reads it
            host.Dispose();
        }
    }

    /// <summary>The saved states with the session record left out.</summary>
    private static string WithoutSessionCount(string save)
    {
        JsonNode root = JsonNode.Parse(save)!;
        foreach ((string _, JsonNode? states) in root.AsObject())
        {
            JsonArray list = states!.AsArray();
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i]?["state"]?["$type"]?.GetValue<string>() == "SessionState")
                {
                    list.RemoveAt(i);
                }
            }
        }
        return root.ToJsonString();
    }

    private static T Locate<T>(GameHost host)
        where T : DataAsset => host.content.LoadAsset<T>("assets/locators/" + typeof(T).Name);

    private sealed record Spots(Rect returnButton, Rect heroesButton, Rect brannoc, Rect lirra, Rect brannocFrame, Rect lirraFrame, Rect tamsk, Rect details, Rect unitTypes, Rect podium);

    // the highlight frame stands 4 px outside its tile
    private static Rect LeftEdge(Rect tile) => new(tile.x - 5, tile.y, 5, tile.height);

    // the panels' cream (#FFF6E5), the Secondary blue (#5B8DB8), the tile's highlight orange (#F2A541), Brannoc's teal
    // (#3C8C8C), Lirra's green (#6FAF5A), Tamsk's rust (#B5562B), a silhouette's black
    private static int Cream(Picture p, Rect r) => Count(p, r, c => c.R > 245 && c.G > 238 && c.B > 218 && c.B < 240);

    private static int Blue(Picture p, Rect r) => Count(p, r, c => c.R is > 60 and < 120 && c.G is > 115 and < 170 && c.B > 160);

    private static int Orange(Picture p, Rect r) => Count(p, r, c => c.R > 215 && c.G is > 140 and < 195 && c.B < 110);

    private static int Teal(Picture p, Rect r) => Count(p, r, c => c.R < 90 && c.G > 100 && c.B > 100 && Math.Abs(c.G - c.B) < 30);

    private static int Green(Picture p, Rect r) => Count(p, r, c => c.G > 120 && c.G > c.R + 30 && c.G > c.B + 45);

    private static int Rust(Picture p, Rect r) => Count(p, r, c => c.R > 150 && c.R > c.G + 60 && c.G > c.B);

    private static int Black(Picture p, Rect r) => Count(p, r, c => c.R < 25 && c.G < 25 && c.B < 25);
}
