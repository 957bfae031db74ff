using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Campaign.World.Implementation;
using Engine.Hosting;
using Engine.Input;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Lodestar.GameEvent.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Quest.Event.Interface;
using Merge.Game.Implementation;
using Xunit;

namespace Game.Tests.MergeBoard;

/// <summary>
/// The first mission played headless from a fresh data folder by the shipped input script alone (accept,
/// a merge, a collect, a dim tap, four harvests), at the program's 60 frames a second, and then started again, twice.
/// </summary>
public sealed class O1PlaythroughTests : IDisposable, IGameEventListener<IQuestEvent>
{
    private readonly TempFolder data = new();
    private readonly List<string> finished = new();

    public void Dispose() => data.Dispose();

    void IGameEventListener<IQuestEvent>.HandleEvent(IQuestEvent gameEvent) => finished.Add(gameEvent.GetSignature().GetKey());

    /// <summary>
    /// The script meets the three objectives and the finish event goes out once; the board, the progress and
    /// Brannoc's pose are in the save, and each restart on the same folder finds them as left, the progress still
    /// [1, 2, 1] in the game and in the save, with no second finish.
    /// </summary>
    [Fact]
    public void TheFirstMissionPlaysToItsEndFromTheScriptAndIsFoundAsLeftAfterARestart()
    {
        Assert.True(InputScript.TryParse(File.ReadAllText(Fixture("o1-playthrough.input")), out InputScript script, out string problem), problem);
        Dictionary<string, string> board;
        (Vector3 position, Vector3 forward) pose;
        using (HeadlessGame game = new(data.path))
        {
            game.backend.frameSeconds = 1.0 / 60.0;
            ScriptedInputBackend scripted = new(game.backend, script);
            bool listening = false;
            for (int frame = 0; frame < 40000 && !(scripted.isFinished && listening); frame++)
            {
                // the frames take no real time: each waits for the scenes building on the worker, so the script's
                // frames land the same however busy the machine is
                Assert.True(game.host.scenes.WaitForBackgroundBuilds(TimeSpan.FromSeconds(60)), "a scene build hung");
                game.host.RunFrame(game.backend.frameSeconds, scripted);
                // the script holds at its first line until the menu is up, so the bus is listened to before any play
                if (!listening && game.initializer?.currentRun is not null && game.host.scenes.GetSceneByName("Main") is not null
                    && TryListen(game))
                {
                    listening = true;
                }
            }
            Assert.True(scripted.isFinished, "the script did not play to its end; errors: " + string.Join(" | ", game.errors));
            for (int frame = 0; frame < 300; frame++)
            {
                game.host.RunFrame(game.backend.frameSeconds, scripted);
            }

            Assert.Equal(["Finish Exploration Level"], finished);
            CampaignWorldController world = game.FindCampaignWorld();
            MergeLevelController controller = world.mergeLevelController!;
            Assert.Equal([1, 2, 1], Progress(game, controller));
            board = Board(world);
            // the three seeds merged at (2, 2), the Twig at (0, 4) collected, two tangles gone, and their rigged drops
            // on the nearest lit free cells: a seed, then a seed and an Oil Drop from (5, 4); a Twig, then two seeds
            // from (5, 3), which by then see the cells beyond the wall lit
            Assert.Equal(new Dictionary<string, string>
            {
                ["(0, 0)"] = "Oil Drop", ["(2, 2)"] = "Glowcap Sprout", ["(3, 5)"] = "Twig", ["(4, 1)"] = "Oil Drop",
                ["(4, 5)"] = "Glow Seed", ["(4, 3)"] = "Glow Seed", ["(4, 4)"] = "Oil Drop",
                ["(5, 4)"] = "Twig", ["(6, 3)"] = "Glow Seed", ["(6, 2)"] = "Glow Seed",
                ["(5, 2)"] = "Bramble Tangle", ["(7, 2)"] = "Twig",
            }, board);
            MergeHeroAvatar brannoc = Assert.Single(controller.GetHeroAvatars());
            pose = (brannoc.transform.position, brannoc.viewContainer!.forward);
            // a new player's 20 Lamp Oil, one a harvest; the collected Twig's Timber
            Lodestar.Item.Inventory.Interface.IInventory inventory = Locate<Lodestar.PlayerInventory.Interface.PlayerInventoryServiceLocator>(game).Get().GetInventory();
            Assert.Equal((16, 1), (inventory.GetQuantity("Lamp Oil"), inventory.GetQuantity("Timber")));
            Assert.Empty(game.errors);
        }

        string saved = File.ReadAllText(Directory.GetFiles(data.path, "state_*.dat").Single());
        Assert.Contains("\"objectiveProgress\":[1,2,1]", saved, StringComparison.Ordinal);
        Assert.Contains("\"Brannoc\":{\"x\":", saved, StringComparison.Ordinal);

        // every start lights the jetty again at the load, which is no progress of the player's
        for (int restart = 1; restart <= 2; restart++)
        {
            finished.Clear();
            using (HeadlessGame again = new HeadlessGame(data.path).Boot())
            {
                Assert.True(TryListen(again));
                again.Step(300);
                CampaignWorldController reloaded = again.FindCampaignWorld();
                Assert.Equal(board, Board(reloaded));
                Assert.Equal([1, 2, 1], Progress(again, reloaded.mergeLevelController!));
                MergeHeroAvatar back = Assert.Single(reloaded.mergeLevelController!.GetHeroAvatars());
                Assert.True(Vector3.Distance(pose.position, back.transform.position) < 1e-4f);
                Assert.True(Vector3.Distance(pose.forward, back.viewContainer!.forward) < 1e-4f);
                Assert.Empty(finished);
                Assert.Empty(again.errors);
            }
            Assert.Contains("\"objectiveProgress\":[1,2,1]", File.ReadAllText(Directory.GetFiles(data.path, "state_*.dat").Single()), StringComparison.Ordinal);
        }
    }

    private bool TryListen(HeadlessGame game)
    {
        IGameEventService bus = Locate<GameEventServiceLocator>(game).Get();
        if (Locate<Constants.Interface.ConstantParametersServiceLocator>(game).Get().GetFinishExplorationLevelQuestEventType() is not { } finish)
        {
            return false;
        }
        bus.AddListener(new QuestEventSignature(finish, null), this);
        return true;
    }

    private static int[] Progress(HeadlessGame game, MergeLevelController controller)
    {
        IMergeLevelState state = Locate<PersistenceServiceLocator>(game).Get().GetStateByGUID<IMergeLevelState>(controller.mergeLevelStateGuid)!;
        return Enumerable.Range(0, 3).Select(state.GetObjectiveProgress).ToArray();
    }

    /// <summary>The board's objects by cell, as "(x, y)" and the definition's name.</summary>
    private static Dictionary<string, string> Board(CampaignWorldController world) =>
        world.gridController!.GetObjects().ToDictionary(
            o => "(" + o.GetGridTenant().GetGridPlacement().coordinate.x + ", " + o.GetGridTenant().GetGridPlacement().coordinate.y + ")",
            o => o.GetData()!.GetName());

    private static T Locate<T>(HeadlessGame game)
        where T : Engine.Content.DataAsset => game.host.content.LoadAsset<T>("assets/locators/" + typeof(T).Name);

    private static string Fixture(string name)
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "tests", "fixtures", name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("No tests/fixtures/" + name + " above " + AppContext.BaseDirectory);
    }
}
