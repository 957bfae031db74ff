using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Lodestar.Item.Registry.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Xunit;
using Xunit.Abstractions;

using static Game.Window.Tests.WindowSteps;
using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The quest screen in a real window with real no-delay clicks. A fresh folder is played headless by the
/// shipped first-light-claim script cut before Quests (O1 to its end, Return); then, in the window, Quests opens
/// the campaign tab with First Light ready, Claim sends its Silver to the counter, the row goes to the end of
/// the list, "Completed" and without Claim, and the tabs switch. Then a headless set-up on the system clock grants
/// 25 Dawn Tokens through the game's services after the daily refresh, and in the window the first daily chest
/// glows, opens into the reward menu, and closing it sends its Silver and Lamp Oil to their counters. Grabs are
/// kept under lodestar-screens/&lt;checkout&gt;/quests-*.png.
/// </summary>
public sealed class QuestMenuWindowTests : IDisposable
{
    // where the 1280 × 720 window shows them (origin bottom left), from the screen's layout: the HUD's Quests
    // button; the menu's tabs; the first row's Claim; the last row's bar, Go and Claim with the list scrolled to
    // its end; the first daily chest; the reward menu's close button; the Silver and Lamp Oil counters' digits
    private static readonly Vector2 QuestsButton = new(48, 48), ReturnButton = new(96, 45);
    private static readonly Vector2 DailyTab = new(462, 520), WeeklyTab = new(640, 520), CampaignTab = new(818, 520);
    private static readonly Rect FirstClaim = new(970, 440, 100, 32);
    private static readonly Rect LastBar = new(210, 74, 290, 8), LastGo = new(864, 76, 80, 32), LastClaim = new(970, 76, 100, 32);
    private static readonly Vector2 ListMiddle = new(640, 280);
    private static readonly Rect FirstChest = new(466, 424, 48, 44);
    private static readonly Vector2 RewardClose = new(884, 442);
    private static readonly Rect SilverDigits = new(1000, 672, 96, 30), OilDigits = new(1160, 626, 96, 30);

    private readonly ITestOutputHelper output;
    private readonly TempDirectory data = new("quests");

    public QuestMenuWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => data.Dispose();

    [WindowFact("xdotool")]
    public void A_new_player_claims_First_Light_switches_tabs_and_opens_a_daily_chest_with_real_clicks()
    {
        Display display = Display.Require();
        Assert.True(ScreenGrab.MissingReason(display) is null, ScreenGrab.MissingReason(display));
        string folder = data.path;
        string script = Path.Combine(folder, "..", Path.GetFileName(folder) + "-cut.input");
        File.WriteAllLines(script, File.ReadAllLines(Path.Combine(GameProcess.RepositoryRoot, "tests", "fixtures", "first-light-claim.input"))
            .TakeWhile(l => !l.Contains("Base HUD/Quests Button", StringComparison.Ordinal) || l.Contains(" wait ", StringComparison.Ordinal)));
        using (GameProcess headless = GameProcess.Start(null, "--headless", "--frames", "1100", "--data", folder, "--input-script", script))
        {
            headless.AssertFinished(output);
        }
        File.Delete(script);
        WaitForSave(folder, "First Light done and unclaimed", "\"First Light\"\\s*:\\s*\\{\\s*\"progress\"\\s*:\\s*1\\s*,\\s*\"numRewardClaims\"\\s*:\\s*0");

        using (GameProcess game = GameProcess.Start(display, "--data", folder, "--frames", "1000000000"))
        {
            string window = FindWindow(display, game);
            game.WaitForStartup();
            // a returning player starts on the board: Return leads home
            WaitForPicture(display, window, game, "quests-1-board", p => Blue(p, Around(ReturnButton, 40, 16)) > 1500, "Return on the board").Dispose();
            Tap(display, window, ReturnButton);
            using Picture home = WaitForPicture(display, window, game, "quests-1-home", p => Blue(p, Around(QuestsButton, 24)) > 800, "the Quests button bottom-left");

            Tap(display, window, QuestsButton);
            using Picture menu = WaitForPicture(display, window, game, "quests-2-campaign", p => Green(p, FirstClaim) > 1200, "the campaign tab with First Light's Claim");
            Tap(display, window, Centre(FirstClaim));
            WaitForSave(game, folder, "First Light claimed", "\"First Light\"\\s*:\\s*\\{\\s*\"progress\"\\s*:\\s*1\\s*,\\s*\"numRewardClaims\"\\s*:\\s*1");
            // the 30 coins land one by one and the counter reads 80
            using Picture claimed = WaitForPicture(display, window, game, "quests-3-claimed",
                p => Difference(menu, p, SilverDigits) > 0.15 && Green(p, FirstClaim) < 100, "the Silver counter risen and no Claim on top");

            for (int i = 0; i < 12; i++)
            {
                MoveTo(display, window, ListMiddle);
                Xdotool(display, "click", "5");
                Pause(60);
            }
            using Picture end = WaitForPicture(display, window, game, "quests-4-list-end", p => Green(p, LastBar) > 1200, "First Light's full green bar at the end of the list");
            Assert.True(Orange(end, LastGo) < 100 && Green(end, LastClaim) < 100, "the claimed row should show neither Go nor Claim");

            Tap(display, window, DailyTab);
            WaitForPicture(display, window, game, "quests-5-daily", p => Difference(end, p, new Rect(170, 400, 940, 84)) > 0.3, "the daily panel's points strip").Dispose();
            Tap(display, window, WeeklyTab);
            WaitForPicture(display, window, game, "quests-6-weekly", p => Orange(p, Around(WeeklyTab, 60, 16)) > 3000, "the weekly tab selected").Dispose();
            Tap(display, window, CampaignTab);
            WaitForPicture(display, window, game, "quests-7-campaign-again", p => Orange(p, Around(CampaignTab, 60, 16)) > 3000, "the campaign tab selected").Dispose();

            game.Terminate();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + game.log);
            Assert.DoesNotContain("Error:", game.log, StringComparison.Ordinal);
        }

        GrantDawnTokens(folder, 25);

        using (GameProcess game = GameProcess.Start(display, "--data", folder, "--frames", "1000000000"))
        {
            string window = FindWindow(display, game);
            game.WaitForStartup();
            WaitForPicture(display, window, game, "quests-8-board", p => Blue(p, Around(ReturnButton, 40, 16)) > 1500, "Return on the board").Dispose();
            Tap(display, window, ReturnButton);
            WaitForPicture(display, window, game, "quests-8-home", p => Blue(p, Around(QuestsButton, 24)) > 800, "the Quests button").Dispose();
            Tap(display, window, QuestsButton);
            WaitForPicture(display, window, game, "quests-9-menu", p => Orange(p, Around(CampaignTab, 60, 16)) > 3000, "the quest menu").Dispose();
            Tap(display, window, DailyTab);
            using Picture glowing = WaitForPicture(display, window, game, "quests-10-chest-glows", p => Orange(p, FirstChest) > 400, "the first chest glowing");

            Tap(display, window, Centre(FirstChest));
            using Picture reward = WaitForPicture(display, window, game, "quests-11-reward-menu", p => Cream(p, new Rect(372, 380, 60, 60)) > 2500, "the reward menu");
            Tap(display, window, RewardClose);
            using Picture after = WaitForPicture(display, window, game, "quests-12-counters-risen",
                p => Difference(reward, p, SilverDigits) > 0.15 && Difference(reward, p, OilDigits) > 0.15, "the Silver and Lamp Oil counters risen");
            output.WriteLine($"Silver digits changed {Difference(reward, after, SilverDigits):P0}, Lamp Oil digits {Difference(reward, after, OilDigits):P0}");
            WaitForSave(game, folder, "the first daily chest claimed", "\"claimedRewardChestIndices\"\\s*:\\s*\\[\\s*0\\s*\\]");

            game.Terminate();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + game.log);
            Assert.DoesNotContain("Error:", game.log, StringComparison.Ordinal);
        }
    }

    /// <summary>The shipped script, headless on a fresh folder as its header says, ends with First Light claimed once.</summary>
    [Fact]
    public void The_headless_program_plays_the_shipped_first_light_claim_script()
    {
        string script = Path.Combine(GameProcess.RepositoryRoot, "tests", "fixtures", "first-light-claim.input");
        using (GameProcess game = GameProcess.Start(null, "--headless", "--frames", "1500", "--data", data.path, "--input-script", script))
        {
            Assert.Contains(GameProcess.StartupFinished, game.AssertFinished(output), StringComparison.Ordinal);
        }
        WaitForSave(data.path, "First Light claimed once", "\"First Light\"\\s*:\\s*\\{\\s*\"progress\"\\s*:\\s*1\\s*,\\s*\"numRewardClaims\"\\s*:\\s*1");
        WaitForSave(data.path, "the 30 Silver of its reward", "\"Silver\"\\s*:\\s*80\\b");
    }

    /// <summary>Grants Dawn Tokens through the item transaction service in a headless run on the system clock, once the daily cycle has refreshed, and writes the save.</summary>
    private static void GrantDawnTokens(string folder, int quantity)
    {
        GameHost host = new(new SystemClock(), new SharedRandom(1), new Log { output = null });
        using (host)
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
            // the fixed steps of these frames run the quest state's refresh check
            backend.Step(30, host);
            IPlayerInventoryService player = Locate<PlayerInventoryServiceLocator>(host).Get();
            Assert.True(Locate<ItemRegistryServiceLocator>(host).Get().TryGetItem("Dawn Token", out var token));
            IItemTransaction grant = Locate<ItemTransactionServiceLocator>(host).Get().CreateTransaction(
                player.GetInventory(), ItemTransactionCapacityExceedBehavior.ExceedLimit, true, null, [(token!, quantity)]);
            Assert.True(grant.TryExecute(out IItemTransactionResult result), result.GetDescription());
            backend.Step(30, host);
            Locate<PersistenceServiceLocator>(host).Get().UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
        }
        WaitForSave(folder, "the Dawn Tokens", "\"Dawn Token\"\\s*:\\s*" + quantity + "\\b");
    }

    private static T Locate<T>(GameHost host)
        where T : DataAsset => host.content.LoadAsset<T>("assets/locators/" + typeof(T).Name);

    private static void WaitForSave(string folder, string what, string pattern)
    {
        string save = FirstBoardLayout.StateFile(folder);
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(save, pattern), "the save does not hold " + what);
    }

    private static void WaitForSave(GameProcess game, string folder, string what, string pattern) =>
        WindowSteps.WaitForSave(game, folder, what, pattern, pollMs: 100);

    private Picture WaitForPicture(Display display, string window, GameProcess game, string label, Func<Picture, bool> test, string what) =>
        WindowSteps.WaitForPicture(output, display, window, game, label, test, what, pollMs: 250, settleMs: 400);

    private static Rect Around(Vector2 centre, float half, float halfHeight = -1) =>
        new(centre.X - half, centre.Y - (halfHeight < 0 ? half : halfHeight), half * 2, (halfHeight < 0 ? half : halfHeight) * 2);

    private static Vector2 Centre(Rect r) => new(r.x + (r.width / 2f), r.y + (r.height / 2f));

    // the Reward button's green (#7BC96F) and the complete bar's, the Primary orange (#F2A541), the Secondary blue
    // (#5B8DB8), the panel's cream (#FFF6E5)
    private static int Green(Picture p, Rect r) => Count(p, r, c => c.R is > 100 and < 150 && c.G > 180 && c.B is > 80 and < 140);

    private static int Orange(Picture p, Rect r) => Count(p, r, c => c.R > 215 && c.G is > 140 and < 195 && c.B < 110);

    private static int Blue(Picture p, Rect r) => Count(p, r, c => c.R is > 60 and < 120 && c.G is > 115 and < 170 && c.B > 160);

    private static int Cream(Picture p, Rect r) => Count(p, r, c => c.R > 245 && c.G > 238 && c.B > 218);

    /// <summary>The share of points on a 3-pixel lattice over the rectangle whose colours differ by more than 60.</summary>
    private static double Difference(Picture a, Picture b, Rect r)
    {
        int differ = 0, total = 0;
        for (float y = r.y; y < r.y + r.height; y += 3)
        {
            for (float x = r.x; x < r.x + r.width; x += 3)
            {
                total++;
                if (Picture.Distance(a.At(new Vector2(x, y)), b.At(new Vector2(x, y))) > 60)
                {
                    differ++;
                }
            }
        }
        return (double)differ / total;
    }
}
