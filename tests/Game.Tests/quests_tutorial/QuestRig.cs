/*
 * Gives quest tests a running game over throwaway content and save folders. The constructor writes
 * the test quest definitions as JSON, Boot starts a game that reads them, and the properties then
 * look services up on that game. Tests act through Send, Give and the clock, and use Restart to
 * check what survives in the save folder. Extra content files have to be in place before Boot.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Constants.Interface;
using Engine.Device;
using Engine.Scenes;
using Game.Tests.Foundation;
using Game.Tests.Presentation;
using Lodestar.GameEvent.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.Quest.Foundation.Interface;
using Lodestar.Quest.Registry.Interface;
using Lodestar.Quest.State.Interface;
using Lodestar.Session.Interface;
using Lodestar.Time.Interface;

namespace Game.Tests.QuestsTutorial;

/// <summary>
/// The shipped services over a copy of the content with test quests beside the shipped ones (each named
/// "Test ..."), a manual clock that starts on Sunday 2026-03-01 12:00 UTC, and a save folder kept across
/// restarts. Quest events are made as the producers make them and sent on the bus.
/// </summary>
public sealed class QuestRig : IDisposable
{
    public static readonly DateTime Start = FoundationRig.Start;

    /// <summary>
    /// Public so that a test can add definitions before Boot; the save folder beside it lives as
    /// long as the rig, not as long as one game.
    /// </summary>
    public readonly ContentCopy content = new();
    private readonly TempFolder data = new();

    public QuestRig()
    {
        // counted as the producers count, by the names of the objects they pass
        Singular("Test Chores", "Collect Item", "resources/Items/Timber", 10, "Silver", 30);
        Singular("Test Chores Twin", "Collect Item", "resources/Items/Timber", 4, "Silver", 5);
        // The reward quantity is negative here, which the check on shipped quests would reject.
        Singular("Test Toll", "Finish Exploration Level", null, 1, "Amber", -5);
        // Starts at 10 with an increase of 5 per claim. Two tiers share the minimum of 3, one in
        // Silver and one in Amber.
        Infinite("Test Ladder", "Clear Merge Object", "resources/Merge Objects/Dead Shrub", 10, 5, (0, "Silver", 1), (3, "Silver", 3), (3, "Amber", 3));
        // Its lowest tier starts at 2, so no tier covers the first claims.
        Infinite("Test Late Ladder", "Unlock Hero", null, 1, 1, (2, "Silver", 2));
        Cyclic("Daily Quests", "Test Daily", "Daily", "Collect Item", "resources/Items/Stone", 10, 15);
        Cyclic("Weekly Quests", "Test Weekly", "Weekly", "Collect Item", "resources/Items/Stone", 50, 20);
        // the same name in the campaign and the daily folder: the campaign quest is found
        Singular("Test Twice", "Unlock Hero", null, 7, "Silver", 1);
        // The folders differ, so neither file overwrites the other, and the required 3 against 7
        // tells the two quests apart.
        Cyclic("Daily Quests", "Test Twice", "Daily", "Unlock Hero", null, 3, 1);
    }

    /// <summary>
    /// Null until the first Boot and replaced by each later one. The properties below look up their
    /// service on every read, so read them again after a restart instead of keeping the old result.
    /// </summary>
    public ShippedServices? game { get; private set; }

    public ManualClock clock => (ManualClock)game!.host.clock;

    public IQuestStateService quests => game!.Locate<QuestStateServiceLocator>().Get();

    public IQuestRegistryService registry => game!.Locate<QuestRegistryServiceLocator>().Get();

    public IInventory inventory => game!.Locate<PlayerInventoryServiceLocator>().Get().GetInventory();

    public IPersistenceService persistence => game!.Locate<PersistenceServiceLocator>().Get();

    public ITimeService time => game!.Locate<TimeServiceLocator>().Get();

    public IQuest Quest(string name)
    {
        // Calls the private helper at the end of this class, which throws
        // InvalidOperationException.
        Assert(registry.TryGetQuest(name, out IQuest? quest), "no quest " + name);
        return quest!;
    }

    public void Boot()
    {
        // The old game is closed before a new one opens the same save folder.
        game?.Dispose();
        game = new ShippedServices(contentPath: content.path, dataPath: data.path);
        // Saved state is loaded before session tracking begins, so tracking starts on the restored
        // state.
        persistence.Load();
        game.Locate<SessionServiceLocator>().Get().BeginTrackingSessions();
    }

    /// <summary>The same save folder on a new host, after the save of the last steps has landed.</summary>
    public void Restart()
    {
        // These steps give a pending save time to reach the folder; Boot then disposes the game.
        game!.Step(60);
        Boot();
    }

    /// <summary>A quest event made and sent as a producer does: the constants' type, at most one object, the delta.</summary>
    public void Send(string eventType, string? argumentName, int delta)
    {
        IConstantParametersService constants = game!.Locate<ConstantParametersServiceLocator>().Get();
        // Any string not listed, "Unlock Hero" included, takes the last arm.
        IQuestEventType type = eventType switch
        {
            "Collect Item" => constants.GetCollectItemQuestEventType()!,
            "Build Structure" => constants.GetBuildStructureQuestEventType()!,
            "Craft Item" => constants.GetCraftItemQuestEventType()!,
            "Clear Merge Object" => constants.GetClearMergeObjectQuestEventType()!,
            "Finish Exploration Level" => constants.GetFinishExplorationLevelQuestEventType()!,
            _ => constants.GetUnlockHeroQuestEventType()!,
        };
        // a stand-in object of the same name: only names enter the key
        List<SceneObject> arguments = argumentName is null ? [] : [new SceneObject(argumentName)];
        // The argument is a bare name such as "Timber", while the definitions above refer to
        // "resources/Items/Timber".
        IQuestEvent made = game.Locate<QuestEventFactoryServiceLocator>().Get().CreateQuestEvent(new QuestEventSignature(type, arguments), delta);
        game.Locate<GameEventServiceLocator>().Get().Dispatch(made);
    }

    /// <summary>Gives (or takes, for a negative quantity) an item at once, shown quantity too.</summary>
    public void Give(string itemName, int quantity)
    {
        game!.Locate<ItemRegistryServiceLocator>().Get().TryGetItem(itemName, out var item);
        // ExceedLimit keeps a full inventory from holding back the gift.
        IItemTransaction give = game.Locate<ItemTransactionServiceLocator>().Get().CreateTransaction(
            inventory, ItemTransactionCapacityExceedBehavior.ExceedLimit, true, null, [(item!, quantity)]);
        Assert(give.TryExecute(out _), "could not give " + itemName);
    }

    public void Dispose()
    {
        // The game goes first because it works on the two folders deleted after it.
        game?.Dispose();
        data.Dispose();
        content.Dispose();
    }

    private void Singular(string name, string type, string? argument, int need, string rewardItem, int rewardQuantity) =>
        Write("Singular Quests", name, "\"type\": \"singularQuest\", " + Signature(type, argument) + ", \"description\": \"Do it ? times.\", \"requiredQuantity\": " + need
            + ", \"rewards\": [ " + Stack(rewardItem, rewardQuantity) + " ]");

    /// <summary>
    /// Each tuple becomes a tier of its own with a single reward, so two rewards at one minimum
    /// need two tuples.
    /// </summary>
    private void Infinite(string name, string type, string? argument, int start, int increase, params (int min, string item, int quantity)[] tiers)
    {
        List<string> written = new();
        foreach ((int min, string item, int quantity) in tiers)
        {
            written.Add("{ \"minRewardClaims\": " + min + ", \"rewards\": [ " + Stack(item, quantity) + " ] }");
        }
        Write("Infinite Quests", name, "\"type\": \"infiniteQuest\", " + Signature(type, argument) + ", \"description\": \"Do it ? times.\", \"startingRequiredQuantity\": " + start
            + ", \"requiredQuantityIncreasePerRewardClaim\": " + increase + ", \"rewardTiers\": [ " + string.Join(", ", written) + " ]");
    }

    /// <summary>
    /// The folder sets where the file lies and the cycle is written inside it; callers pass a
    /// matching pair, such as "Weekly Quests" with "Weekly".
    /// </summary>
    private void Cyclic(string folder, string name, string cycle, string type, string? argument, int need, int points) =>
        Write(folder, name, "\"type\": \"cyclicQuest\", " + Signature(type, argument) + ", \"description\": \"Do it ? times.\", \"requiredQuantity\": " + need
            + ", \"rewardPoints\": " + points + ", \"cycle\": \"" + cycle + "\"");

    /// <summary>
    /// The type doubles as an asset name, so it must match one under assets/quest-event-types. A
    /// null argument leaves argumentDefinitions out altogether instead of writing an empty list.
    /// </summary>
    private static string Signature(string type, string? argument) =>
        "\"eventSignature\": { \"questEventTypeReference\": { \"asset\": \"assets/quest-event-types/" + type + "\" }"
        + (argument is null ? string.Empty : ", \"argumentDefinitions\": [ { \"blueprint\": \"" + argument + "\" } ]") + " }";

    /// <summary>
    /// Takes the bare item name and adds the folder itself, unlike the argument in Signature, which
    /// is a full path.
    /// </summary>
    private static string Stack(string item, int quantity) => "{ \"itemReference\": { \"blueprint\": \"resources/Items/" + item + "\" }, \"quantity\": " + quantity + " }";

    /// <summary>
    /// Values are joined into the JSON unescaped, so names must hold no quotes or backslashes. The
    /// folder must already exist in the content copy, and a second quest of the same folder and
    /// name replaces the first.
    /// </summary>
    private void Write(string folder, string name, string component) =>
        File.WriteAllText(Path.Combine(content.path, "resources", folder, name + ".blueprint.json"),
            "{ \"name\": \"" + name + "\", \"components\": [ { \"type\": \"questReference\" }, { " + component + " } ] }");

    private static void Assert(bool condition, string message)
    {
        if (!condition)
        {
            throw new InvalidOperationException(message);
        }
    }
}
