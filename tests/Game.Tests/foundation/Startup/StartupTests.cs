/*
 * Boots the shipped scenes through HeadlessGame and inspects the running game: its steps, worlds,
 * input, loading percentage, starting inventory, version upgrade and quest events. Most tests call
 * Boot, which returns with the start-up over, while the percentage test steps frames itself to see
 * the values in between. Services are reached as game code reaches them, by loading a locator
 * asset through Locate and calling Get. Small helpers at the end run item transactions and record
 * the events that arrive on the bus.
 */
using System.Collections.Generic;
using System.Linq;
using Engine.Scenes;
using Lodestar.GameEvent.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.SceneLoading.Implementation;
using Lodestar.Session.Interface;
using Lodestar.Startup.Implementation;
using Merge.Game.Interface;
using Lodestar.UI.Canvases.Interface;
using UI.HUD.Implementation;
using Input.Implementation;
using Lodestar.Camera.Interface;
using Lodestar.Input.Implementation;
using Lodestar.Input.Interface;
using Lodestar.World.Implementation;
using Lodestar.World.Interface;
using Xunit;

namespace Game.Tests.Foundation.Startup;

/// <summary>The shipped "Loader" and "Main" scenes booted headless, as the program starts them.</summary>
public sealed class StartupTests : System.IDisposable
{
    /// <summary>
    /// Shared by all boots within one test, which lets the upgrade test start a second game on the
    /// save of the first.
    /// </summary>
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void A_new_player_s_start_up_runs_every_step_and_the_loading_screen_goes_when_it_has_finished()
    {
        using HeadlessGame game = new HeadlessGame(data.path).Boot();
        StartupRun run = game.initializer!.currentRun!;

        // Compares the whole sequence, so a step that is missing, added or out of order in the log
        // fails, and a new step has to appear in GameInitializer.StepNames too.
        Assert.Equal(GameInitializer.StepNames, run.durationLog.GetEntries().Select(e => e.description));
        Assert.All(run.durationLog.GetEntries(), e => Assert.True(e.durationInSeconds > 0));
        Assert.Null(run.fault);
        Assert.DoesNotContain(game.warnings, w => w.Contains("start-up", System.StringComparison.Ordinal));
        Assert.Empty(game.errors);

        IUICanvasService canvases = Locate<UICanvasServiceLocator>(game, "UICanvasServiceLocator").Get();
        Assert.Same(canvases.GetDefaultCanvasController(), canvases.GetCurrentCanvasController());
        Assert.NotNull(game.host.scenes.activeScene.FindComponent<UIHUD>());
        Assert.Equal(1f, SceneLoaderProgress(game));
        // The loading screen's scene must be unloaded, not merely hidden, once "Main" has taken
        // over as the active scene.
        Assert.Null(game.host.scenes.GetSceneByName("Loader"));
        Assert.Equal("Main", game.host.scenes.activeScene.name);
        Assert.Equal(30, game.host.time.targetFrameRate);
    }

    [Fact]
    public void The_start_up_binds_its_input_handler_on_the_input_layer_and_registers_the_five_worlds_with_their_zoom_limits()
    {
        using HeadlessGame game = new HeadlessGame(data.path).Boot();
        IUICanvasController canvas = Locate<UICanvasServiceLocator>(game, "UICanvasServiceLocator").Get().GetDefaultCanvasController()!;
        // Input controllers are looked up by canvas, so the default canvas is fetched first and
        // used as the key.
        Assert.True(Locate<InputServiceLocator>(game, "InputServiceLocator").Get().TryGetInputController(canvas, out IInputController? controller));
        Assert.Equal("Input Layer", ((InputController)controller!).sceneObject.parent!.name);
        Assert.NotNull(game.host.scenes.activeScene.FindComponent<InputHandler>());

        IWorldService worlds = Locate<WorldServiceLocator>(game, "WorldServiceLocator").Get();
        string[] names = ["Main World", "Campaign World", "Hero Unlock World", "Combat World", "Hero Showcase World"];
        // Inactive objects have to be included, because each world except the current one is
        // switched off and would be missing from the list. The comparison also fixes the order of
        // the worlds.
        Assert.Equal(names, ((WorldService)worlds).sceneObject.GetComponentsInChildren<IWorld>(includeInactive: true).Select(w => w.GetName()));
        Assert.All(names.Where(n => n != "Campaign World"), n => Assert.False(worlds.GetWorld(n)!.GetSceneObject().activeSelf));
        // The pair is maximum zoom in, then maximum zoom out.
        Assert.Equal((1.5f, 3f), Limits(worlds.GetCameraController("Main World")!));
        // the campaign world's rig takes its limits from the framing of the board the start-up loaded
        ICameraController campaignRig = worlds.GetCameraController("Campaign World")!;
        Assert.Equal(Campaign.World.Implementation.CampaignWorldController.ZoomOutBeyondBoard, campaignRig.GetMaxZoomOut());
        // Only the sign is checked, since the exact limit depends on how the loaded board is
        // framed.
        Assert.True(campaignRig.GetMaxZoomIn() > 0f);
        // The flags follow the order of names: the main and campaign rigs can be controlled, the
        // hero unlock, combat and showcase rigs cannot. The main world's rig is controllable even
        // though its object is inactive.
        Assert.Equal([true, true, false, false, false], names.Select(n => worlds.GetCameraController(n)!.IsControllable()));
        // a new player starts in the campaign world, on the first mission's board
        Assert.Equal("Campaign World", worlds.GetCurrentWorld()!.GetName());
        Assert.True(worlds.GetWorld("Campaign World")!.GetSceneObject().activeSelf);
    }

    private static (float, float) Limits(ICameraController rig) => (rig.GetMaxZoomIn(), rig.GetMaxZoomOut());

    [Fact]
    public void The_loading_screen_starts_at_0_percent_holds_at_45_until_activation_and_activates_after_40()
    {
        using HeadlessGame game = new(data.path);
        // One frame is enough for the loader to exist and show its label, and few enough to catch
        // it at 0 percent.
        game.Step();
        SceneLoader loader = game.loader!;
        Assert.Equal("Loading: 0%", LabelOf(game));
        // A value below zero marks that activation has not been seen yet. Only the first reading
        // after it is kept, and a run that never activates fails the range check below with -1.
        float shownAtActivation = -1f;
        float highestBeforeActivation = 0f;

        // The condition runs as the frames are stepped and doubles as the sampler: it keeps the
        // highest progress while activation is held back, then the first progress once it is
        // allowed, and ends the wait when the bar is full.
        Assert.True(game.StepUntil(() =>
        {
            SceneLoadOperation? load = loader.currentLoadOperation;
            if (load is not null && !load.allowSceneActivation)
            {
                highestBeforeActivation = System.Math.Max(highestBeforeActivation, loader.visibleLoadProgress);
            }
            else if (load is not null && shownAtActivation < 0f)
            {
                shownAtActivation = loader.visibleLoadProgress;
            }
            return loader.visibleLoadProgress >= 1f;
        }));

        // The lower bound shows that activation is not allowed before 40 percent, the upper that
        // the bar waits at 45 percent until then.
        Assert.InRange(highestBeforeActivation, 0.4f, 0.45f);
        Assert.InRange(shownAtActivation, 0.4f, 0.45f);
    }

    [Fact]
    public void A_second_start_of_the_loading_scene_in_the_same_run_does_nothing()
    {
        using HeadlessGame game = new HeadlessGame(data.path).Boot();
        // Counted after the boot, when the first "Loader" scene is gone, so the second one should
        // add exactly itself. Had it loaded "Main" again, the count would rise by more than one.
        int scenesBefore = game.host.scenes.sceneCount;

        // Additive loading leaves the running game scene in place beside the second loader.
        Scene second = game.host.scenes.LoadScene(SceneLoader.LoaderSceneName, LoadSceneMode.Additive);
        game.Step(5);

        SceneLoader again = second.FindRoot("Loading Screen")!.GetComponent<SceneLoader>()!;
        Assert.Null(again.currentLoadOperation);
        Assert.Equal(scenesBefore + 1, game.host.scenes.sceneCount);
        Assert.Equal(0f, again.visibleLoadProgress);
    }

    [Fact]
    public void A_new_player_starts_with_twenty_maximum_energy_full_energy_and_fifty_coins()
    {
        using HeadlessGame game = new HeadlessGame(data.path).Boot();
        IInventory inventory = Locate<PlayerInventoryServiceLocator>(game, "PlayerInventoryServiceLocator").Get().GetInventory();

        Assert.Equal((20, 20, 50), (inventory.GetQuantity("Oil Capacity"), inventory.GetQuantity("Lamp Oil"), inventory.GetQuantity("Silver")));
        // Stored and visible quantities are read separately; both must agree from the start, so
        // the player never sees an older amount.
        Assert.Equal((20, 20, 50), (inventory.GetVisibleQuantity("Oil Capacity"), inventory.GetVisibleQuantity("Lamp Oil"), inventory.GetVisibleQuantity("Silver")));
    }

    /// <summary>
    /// Says what the first game leaves in its save about the version that wrote it.
    /// </summary>
    public enum EarlierSave
    {
        OfAnotherVersion,
        WithoutRecordedVersion,
        OfThisVersion,
    }

    /// <summary>
    /// The second game runs as 0.2.0. A save that recorded 0.1.0 is wiped with a notice, one that
    /// recorded nothing is wiped silently, and one that recorded 0.2.0 is kept.
    /// </summary>
    [Theory]
    [InlineData(EarlierSave.OfAnotherVersion, true, true)]
    [InlineData(EarlierSave.WithoutRecordedVersion, true, false)]
    [InlineData(EarlierSave.OfThisVersion, false, false)]
    public void The_upgrade_notice_is_due_only_when_the_wiped_save_recorded_another_version(EarlierSave earlier, bool wiped, bool notice)
    {
        // The block disposes the first game before the second boots, so two games never use the
        // same data folder at once.
        using (HeadlessGame first = new HeadlessGame(data.path, earlier == EarlierSave.OfThisVersion ? "0.2.0" : "0.1.0").Boot())
        {
            if (earlier != EarlierSave.WithoutRecordedVersion)
            {
                // what accepting the agreements does first: the first session records the install version
                Locate<SessionServiceLocator>(first, "SessionServiceLocator").Get().BeginTrackingSessions();
            }
            // Saves explicitly, so the test need not wait for an autosave before the first game
            // ends.
            Locate<PersistenceServiceLocator>(first, "PersistenceServiceLocator").Get().UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
        }

        using HeadlessGame second = new HeadlessGame(data.path, "0.2.0").Boot();
        StartupRun run = second.initializer!.currentRun!;

        Assert.Equal(wiped, run.didVersionUpgrade);
        Assert.Equal(notice, run.showsVersionUpgradeNotice);
    }

    [Fact]
    public void Each_gain_of_the_main_inventory_is_one_collect_item_quest_event_and_the_bag_only_sends_bag_events()
    {
        using HeadlessGame game = new HeadlessGame(data.path).Boot();
        IGameEventService bus = Locate<GameEventServiceLocator>(game, "GameEventServiceLocator").Get();
        Recorder<IQuestEvent> silverQuests = new();
        Recorder<IBagEvent> bagEvents = new();
        // The key joins a fixed prefix and the item's name, so this listener hears of Silver alone
        // and the Timber gained in the same transaction does not reach it.
        bus.AddListener(new Key("Collect Item:Silver"), silverQuests);
        bus.AddListener(new Key("ItemsChanged"), bagEvents);
        IPlayerInventoryService inventories = Locate<PlayerInventoryServiceLocator>(game, "PlayerInventoryServiceLocator").Get();
        IItemTransactionService transactions = Locate<ItemTransactionServiceLocator>(game, "ItemTransactionServiceLocator").Get();

        Grant(transactions, inventories.GetInventory(), ("Silver", 5), ("Timber", 3));
        Grant(transactions, inventories.GetInventory(), ("Silver", 7));
        Grant(transactions, inventories.GetBag(), ("Silver", 4));
        Grant(transactions, inventories.GetBag(), ("Silver", -4));

        // Events carry the gain and not the new total: a new player holds 50 Silver, so totals
        // would read 55 and 62. The bag's gain of 4 must not appear either.
        Assert.Equal([5, 7], silverQuests.received.Select(e => e.GetProgressDelta()));
        // One event for the bag's gain and one for its loss; the two transactions on the main
        // inventory add none.
        Assert.Equal(2, bagEvents.received.Count);
        Assert.Empty(game.errors);
    }

    [Fact]
    public void A_gain_of_an_item_nobody_defined_is_reported_and_sends_no_quest_event()
    {
        using HeadlessGame game = new HeadlessGame(data.path).Boot();
        Recorder<IQuestEvent> quests = new();
        Locate<GameEventServiceLocator>(game, "GameEventServiceLocator").Get().AddListener(new Key("Collect Item:Moonstone"), quests);

        // Sets the visible quantity directly, with no transaction involved. That alone makes the
        // game look the item up, fail to find it and log the error.
        Locate<PlayerInventoryServiceLocator>(game, "PlayerInventoryServiceLocator").Get().GetInventory().SetVisibleQuantity("Moonstone", 2);

        Assert.Empty(quests.received);
        Assert.Contains(game.errors, e => e.StartsWith("Could not find item 'Moonstone'.", System.StringComparison.Ordinal));
    }

    /// <summary>
    /// Applies all deltas in a single transaction, a negative one taking items away. A refused
    /// transaction fails the test with the result's own description.
    /// </summary>
    private static void Grant(IItemTransactionService transactions, IInventory inventory, params (string item, int delta)[] deltas)
    {
        IItemTransaction transaction = transactions.CreateTransaction(inventory, ItemTransactionCapacityExceedBehavior.ExceedLimit, true, null,
            deltas.Select(d => new KeyValuePair<string, int>(d.item, d.delta)).ToList());
        Assert.True(transaction.TryExecute(out IItemTransactionResult result), result.GetDescription());
    }

    /// <summary>
    /// Loads from the content of the given game, so with two games in one test each yields its own
    /// services. The name is that of the asset without folder or extension.
    /// </summary>
    private static T Locate<T>(HeadlessGame game, string name)
        where T : Engine.Content.DataAsset =>
        game.host.content.LoadAsset<T>("assets/locators/" + name);

    private static string LabelOf(HeadlessGame game) => game.LoaderText("Percent");

    private static float SceneLoaderProgress(HeadlessGame game)
    {
        // The progress is read through a static member, so this game's host has to be made current
        // first.
        game.host.MakeCurrent();
        return SceneLoader.initializationProgress;
    }

    /// <summary>
    /// The smallest signature the event bus accepts: a listener is registered under the text that
    /// GetKey returns.
    /// </summary>
    private readonly record struct Key(string key) : IGameEventSignature
    {
        public string GetKey() => key;
    }

    /// <summary>
    /// Keeps events in order of arrival, which lets a test compare the whole sequence and not just
    /// the count.
    /// </summary>
    private sealed class Recorder<T> : IGameEventListener<T>
        where T : IGameEvent
    {
        public List<T> received { get; } = new();

        public void HandleEvent(T gameEvent) => received.Add(gameEvent);
    }
}
