using System;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.UI;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// A new player's first start in a real window, on a fresh data folder: the start-up ends with the
/// agreements menu over the first mission's board; a real click accepts them and the board shows the
/// lit start room in full colour with the lantern's warm pool, the dim way to the old jetty with its beacon,
/// and the deep water round it;
/// started again on the same folder, the game brings the board back from the save without the menu.
/// Where things are drawn comes from the same start-up run headless. The screenshots stay in the temp
/// folder under lodestar-screens/&lt;checkout&gt; for a person.
/// </summary>
public sealed class CampaignWorldWindowTests : IDisposable
{
    private const int ScreenshotFrame = 450;

    private static readonly Regex MissionBoard = new("\"stateGuidsByMissionName\"\\s*:\\s*\\{\\s*\"O1 Lantern Landing\"\\s*:\\s*\"([0-9a-f-]{36})\"");

    private readonly ITestOutputHelper output;
    private readonly string data = Path.Combine(Path.GetTempPath(), "lodestar-campaign-" + Guid.NewGuid().ToString("N"));

    public CampaignWorldWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowFact("xdotool")]
    public void A_new_player_accepts_over_the_lit_first_board_with_a_real_click_and_the_board_comes_back_from_the_save()
    {
        Spots spots = Spots.Compute();

        // the start-up's end: the menu over the board, the board's start room showing below the panel
        using (Picture menu = new(Run("campaign-new-player-menu", Path.Combine(data, "menu only"), accept: false, out _)))
        {
            RL.Color panel = menu.At(spots.panelMargin), below = menu.At(spots.belowPanel), sea = menu.At(spots.openSea);
            output.WriteLine($"agreements panel {panel}, board below it {below}, sea {sea}");
            Assert.True(panel.R > 240 && panel.G > 230 && panel.B > 210, $"the agreements panel should be cream, got {panel}");
            // behind the menu's dark veil the meadow is still green beside the blue sea
            Assert.True(below.G > below.R && below.G > below.B + 8 && sea.B > sea.G + 8, $"the start room should show, veiled, below the panel, got {below} beside the sea {sea}");
        }

        string folder = Path.Combine(data, "player");
        using (Picture board = new(Run("campaign-new-player-board", folder, accept: true, out _)))
        {
            RL.Color lit = board.At(spots.litRoom), dim = board.At(spots.dimWay), beacon = board.At(spots.beacon), water = board.At(spots.water);
            RL.Color panel = board.At(spots.panelMargin);
            output.WriteLine($"start room {lit}, way to the jetty {dim}, beacon {beacon}, water {water}, where the panel was {panel}");
            Assert.True(lit.G > 160 && lit.G > lit.B + 50 && lit.G > lit.R, $"the start room should be meadow green in full colour, got {lit}");
            // twilight: grey, at about half the strength of the lit ground
            Assert.True(Math.Max(dim.R, Math.Max(dim.G, dim.B)) - Math.Min(dim.R, Math.Min(dim.G, dim.B)) < 30 && dim.G < lit.G - 50, $"the way to the jetty should be grey twilight, got {dim}");
            Assert.True(beacon.R > beacon.B + 30 && beacon.R > 150, $"the beacon over the jetty should glow amber, got {beacon}");
            Assert.True(water.B > water.R + 40 && water.B > water.G, $"the water round the board should be blue, got {water}");
            // deep water (#22465E, its crests a little lighter), not a bright teal
            Assert.True(water.R <= 0x40 && water.G <= 0x70 && water.B <= 0x8C, $"the water round the board should be deep, got {water}");
            // the Landing Lantern's warm pool: the meadow beside it warmer and brighter than the same meadow away from it
            RL.Color pool = board.At(spots.lanternPool), plain = board.At(spots.plainMeadow);
            output.WriteLine($"meadow beside the lantern {pool}, the same meadow away from it {plain}");
            Assert.True(pool.R >= plain.R + 20 && pool.R - pool.B >= plain.R - plain.B + 15, $"the lantern should cast a warm pool of light, got {pool} beside it and {plain} away from it");
            // where the pool spills past the board's edge it warms the water below it too (the water is not drawn over it)
            RL.Color spill = board.At(spots.poolOverWater);
            output.WriteLine($"the pool over the water {spill}");
            Assert.True(spill.R >= water.R + 15, $"the lantern's pool should show over the water beside the board, got {spill} beside the open water {water}");
            Assert.False(panel.R > 240 && panel.G > 230 && panel.B > 210, $"the accepted panel should be gone, got {panel}");
        }
        string firstSave = FirstBoardLayout.StateFile(folder);
        Assert.Matches("\"hasAcceptedLegalAgreements\"\\s*:\\s*true", firstSave);
        string board1 = MissionBoard.Match(firstSave).Groups[1].Value;
        Assert.NotEmpty(board1);

        using (Picture again = new(Run("campaign-returning-board", folder, accept: false, out string log)))
        {
            RL.Color lit = again.At(spots.litRoom), panel = again.At(spots.panelMargin);
            output.WriteLine($"after the restart: start room {lit}, where the panel was {panel}");
            Assert.True(lit.G > 160 && lit.G > lit.B + 50, $"the start room should be lit again, got {lit}");
            Assert.False(panel.R > 240 && panel.G > 230 && panel.B > 210, $"no agreements panel after the restart, got {panel}");
            Assert.DoesNotContain("was not found", log, StringComparison.Ordinal);
        }
        string secondSave = FirstBoardLayout.StateFile(folder);
        Assert.Equal(board1, MissionBoard.Match(secondSave).Groups[1].Value);
        Assert.Single(Regex.Matches(secondSave, "\"\\$type\"\\s*:\\s*\"MergeLevelState\""));
    }

    /// <summary>Starts the game on <paramref name="folder"/>; once the start-up has ended, clicks the accept button for real when asked.</summary>
    private string Run(string label, string folder, bool accept, out string log)
    {
        Directory.CreateDirectory(folder);
        string shot = Path.Combine(GameProcess.ScreensFolder, label + ".png");
        File.Delete(shot);
        Display display = Display.Require();
        using GameProcess game = GameProcess.Start(display, "--data", folder, "--screenshot", shot,
            "--frames", ScreenshotFrame.ToString(CultureInfo.InvariantCulture));
        string window = FindWindow(display, game);
        game.WaitForStartup();
        if (accept)
        {
            FirstBoardLayout.Accept(display, window, Spots.Compute().accept, folder);
            Assert.False(game.hasExited, "the screenshot came before the input was done; the machine was too slow:\n" + game.log);
        }
        log = game.AssertFinished(output);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
        return shot;
    }

    /// <summary>Screen points (origin bottom left) of a 1280×720 window, from the shipped start-up run headless on a fresh folder.</summary>
    private readonly record struct Spots(Vector2 accept, Vector2 panelMargin, Vector2 belowPanel, Vector2 litRoom, Vector2 dimWay, Vector2 beacon, Vector2 water, Vector2 openSea, Vector2 lanternPool, Vector2 plainMeadow, Vector2 poolOverWater)
    {
        private static Spots? computed;

        public static Spots Compute() => computed ??= Make();

        private static Spots Make() => FirstBoardLayout.Measure(layout =>
        {
            UIAcceptAgreementsMenu menu = layout.menu;
            Vector2 Screen(float x, float y, float z) => layout.Screen(x, y, z);
            Engine.Rendering.Rect panel = menu.sceneObject.Find("Panel")!.GetComponent<RectTransform>()!.GetScreenRect();
            // the front corner of the first tile, beside its Oil Drop
            Vector2 below = Screen(0.2f, 0f, -0.35f);
            Assert.True(below.Y < panel.y - 4, $"the spot of the start room chosen below the panel lies at {below}, under the panel {panel}");
            Vector2 openSea = Screen(10f, 0f, -1f);
            Assert.True(openSea.X > panel.xMax + 4 && openSea.X < HeadlessScene.ScreenWidth, $"the spot of sea chosen beside the panel lies at {openSea}");
            return new Spots(
                accept: layout.acceptButton,
                panelMargin: new Vector2(panel.x + 30f, panel.y + (panel.height / 2f)),
                belowPanel: below,
                // open ground of the start room, a corner of the sand on the way to the jetty that no hint stands over, the foot of the
                // beacon's shaft on the jetty, and the sea
                litRoom: Screen(1f, 0f, 3f),
                dimWay: Screen(6.4f, 0f, 1.62f),
                beacon: Screen(7f, 0.02f, 4f),
                water: Screen(3.5f, 0f, -2.5f),
                openSea: openSea,
                // two empty cells of Meadow B: beside the Landing Lantern at (0, 2), and four cells from it
                lanternPool: Screen(0f, 0f, 3f),
                plainMeadow: Screen(3f, 0f, 0f),
                // just past the board's west edge beside the lantern, on its pool
                poolOverWater: Screen(-1.1f, 0.02f, 2f));
        });
    }
}
