/*
 * Harvests a board object step by step: a tap only toggles it in the level controller's queue, and
 * DoHarvest carries out one step. DoHarvest finds or creates the object's saved count, has
 * TryHarvestStep roll the drops, take the tool and place the drops, then saves the lowered count
 * and calls Clear when none remain. Progress is kept in the persistence service under the object's
 * guid, because this instance is shared and must hold nothing about a single object. A refused
 * step returns before the count is lowered, so it can be tried again.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Constants.Interface;
using Engine.Content;
using Engine.Rendering;
using FloodfillLighting.Interface;
using Lodestar.Analytics.Interface;
using Lodestar.Audio.Implementation;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Merge.Foundation.Implementation;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.ScrollingText.Interface;
using Merge.Event.Interface;
using Merge.Game.Interface;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Merge.Game.Implementation;

/// <summary>
/// A tap queues the object with the level controller; each hit of the avatar sent to it is one harvest
/// step: the drops are rolled and must find a fully lit free cell, the tool is checked and paid, the drops
/// slide in, and the remaining count goes down in the save. The step that reaches 0 clears the object.
/// Every board object of the definition shares these settings.
/// </summary>
[ContentType("harvestInteraction")]
public partial class HarvestInteraction : MergeInteraction, IHarvestInteraction
{
    public const string NeedItemText = "Need item: ";
    public const string NoSpaceText = "No space. Merge objects!";
    public const string ToolEmptyRecordType = "tool_empty";

    /// <summary>The steps an object takes before it is cleared.</summary>
    public int numHarvests;

    /// <summary>The drops of every step but the last.</summary>
    public RandomHarvest normalHarvest = new();

    /// <summary>The drops of the last step.</summary>
    public RandomHarvest finalHarvest = new();

    public AudioTrigger? harvestAudioTrigger;
    public AudioTrigger? clearAudioTrigger;
    public AudioTrigger? errorAudioTrigger;

    /// <summary>Shown where the avatar strikes.</summary>
    public Blueprint? harvestVFX;

    public PersistenceServiceLocator? persistenceServiceLocator;
    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;
    public ItemTransactionServiceLocator? itemTransactionServiceLocator;
    public FailureServiceLocator? failureServiceLocator;
    public GameEventServiceLocator? gameEventServiceLocator;
    public MergeEventFactoryServiceLocator? mergeEventFactoryServiceLocator;
    public ConstantParametersServiceLocator? constantParametersServiceLocator;
    public QuestEventFactoryServiceLocator? questEventFactoryServiceLocator;
    public AnalyticsServiceLocator? analyticsServiceLocator;
    public UICanvasLayerLocator? scrollingTextLayerLocator;

    /// <summary>Whether a step needs a tool, which one and how many, and whether each step spends it.</summary>
    public bool requiresItemStack;
    public ItemStack requiredItemStack;
    public bool shouldConsumeRequiredItemStack;

    public static readonly Color RefusalColor = new(1f, 0f, 0f, 1f);

    public static string MissingPossibleDropsMessage(string elementName, int numDrops) =>
        "The harvest of '" + elementName + "' asks for " + numDrops.ToString(System.Globalization.CultureInfo.InvariantCulture) + " drops but names no possible drop; the step drops nothing.";

    public static string MissingRequiredItemMessage(string interactionName) =>
        "The harvest '" + interactionName + "' requires an item stack that names no item; it cannot harvest.";

    /// <summary>
    /// Null both when no tool is needed and when the required stack names no item, so null alone
    /// does not mean the object can be harvested; CanHarvest tells the two cases apart.
    /// </summary>
    public IItem? GetRequiredItem() => requiresItemStack ? requiredItemStack.item : null;

    public Blueprint? GetHarvestVFX() => harvestVFX;

    /// <summary>Queues the object, or takes it out of the queue again.</summary>
    public override void Execute(IMergeChainElementInstance instance) =>
        instance.GetSceneObject().GetComponentInParent<IMergeLevelController>(includeInactive: true)?.ToggleHarvest(instance, this);

    /// <summary>
    /// Tests the tool without paying or showing anything. A tool that is kept only has to be held
    /// in sufficient quantity; one that is spent must also pass the transaction's own cost check.
    /// Room for the drops is not tested, so DoHarvest can still refuse after a true here.
    /// </summary>
    public bool CanHarvest(IMergeChainElementInstance instance)
    {
        if (!requiresItemStack)
        {
            return true;
        }
        if (requiredItemStack.item is not { } item)
        {
            return false;
        }
        if (MainInventory().GetQuantity(item.GetName()) < requiredItemStack.quantity)
        {
            return false;
        }
        return !shouldConsumeRequiredItemStack || CreatePayment().CanExecuteCosts();
    }

    /// <summary>
    /// Without overrides and with numHarvests at 3, the first call creates a state holding 3, uses
    /// normalHarvest and saves 2; the second saves 1; the third uses finalHarvest, saves 0 and
    /// clears the object.
    /// </summary>
    public void DoHarvest(IMergeChainElementInstance instance)
    {
        IPersistenceService persistence = Require(persistenceServiceLocator, "persistence").Get();
        // The shared map is created on first use. If that yields nothing, the step ends here with
        // no drops rolled and no tool paid.
        ICollectiveHarvestState? collective = persistence.GetSingletonState<ICollectiveHarvestState>()
            ?? persistence.CreateSingletonState<CollectiveHarvestState, ICollectiveHarvestState>();
        if (collective is null)
        {
            return;
        }
        Guid objectGuid = instance.GetGuid();
        int remaining;
        Guid harvestStateGuid;
        // a map entry whose state is gone (a damaged save) is started afresh rather than read
        if (collective.TryGetHarvestStateGuid(objectGuid, out harvestStateGuid)
            && persistence.GetStateByGUID<IHarvestState>(harvestStateGuid) is { } saved)
        {
            remaining = saved.GetNumHarvestsRemaining();
        }
        else
        {
            // The state has to exist before the map can point at its guid. Its count is filled in
            // before the step is tried, so a refusal below leaves a saved state with the full
            // count for the next attempt.
            harvestStateGuid = persistence.CreateState<HarvestState, IHarvestState>().GetGuid();
            persistence.MutateState(new AddHarvestStateMutator(objectGuid, harvestStateGuid));
            persistence.MutateState(new SetNumHarvestsRemainingMutator(harvestStateGuid, numHarvests));
            remaining = numHarvests;
        }

        // A count already at 0 or below skips the step and goes straight to Clear, so such an
        // object is removed without drops, payment or harvest sound.
        if (remaining >= 1)
        {
            if (!TryHarvestStep(instance, remaining))
            {
                return;
            }
            // The count goes down only after the step has succeeded, and is saved before Clear can
            // run.
            remaining--;
            persistence.MutateState(new SetNumHarvestsRemainingMutator(harvestStateGuid, remaining));
            Cue(instance, harvestAudioTrigger);
        }
        if (remaining > 0)
        {
            return;
        }
        Clear(instance, objectGuid, harvestStateGuid);
    }

    /// <summary>Which harvest the step with this many harvests remaining uses: the object's rigged one, if any, else the interaction's own.</summary>
    protected internal virtual void GetHarvest(IMergeChainElementInstance instance, int numHarvestsRemaining, out Harvest harvest)
    {
        HarvestOverride? rigged = instance.GetSceneObject().GetComponent<HarvestOverride>();
        if (rigged is not null && rigged.shouldOverrideWithHarvestSequence)
        {
            // Steps already made serve as the index into the rigged sequence: with numHarvests at
            // 3, remaining counts of 3, 2 and 1 give 0, 1 and 2. A saved count above numHarvests
            // gives a negative index, which the range check turns away.
            int made = numHarvests - numHarvestsRemaining;
            if (made >= 0 && made < rigged.riggedHarvests.Length)
            {
                harvest = rigged.riggedHarvests[made];
                return;
            }
            // Outside the sequence's range the interaction's own harvests apply; the rigged normal
            // and final harvests are not consulted while the sequence switch is on.
            harvest = numHarvestsRemaining == 1 ? finalHarvest : normalHarvest;
            return;
        }
        // Without a sequence the final and normal overrides are switched separately, so an object
        // can have a rigged last step and ordinary steps before it.
        if (numHarvestsRemaining == 1)
        {
            harvest = rigged is not null && rigged.shouldOverrideFinalHarvest ? rigged.riggedFinalHarvest : finalHarvest;
            return;
        }
        harvest = rigged is not null && rigged.shouldOverrideNormalHarvest ? rigged.riggedNormalHarvest : normalHarvest;
    }

    /// <summary>
    /// The drops are rolled first: when there are some and not one finds a cell, nothing is paid or counted.
    /// Otherwise the tool is paid and the drops are placed, each in turn; one that then finds no cell is lost.
    /// </summary>
    private bool TryHarvestStep(IMergeChainElementInstance instance, int remaining)
    {
        GetHarvest(instance, remaining, out Harvest harvest);
        // The report does not stop the step: it goes on with whatever GetDrops returns, and can
        // still take the tool and lower the count.
        if (harvest is RandomHarvest { isMissingPossibleDrops: true } random)
        {
            Fail(MissingPossibleDropsMessage(instance.GetData()?.GetName() ?? instance.GetSceneObject().name, random.numDrops));
        }
        // One roll serves both the fit test and the placing, so the drops that were tested are the
        // ones placed.
        IReadOnlyList<IMergeObject> drops = harvest.GetDrops();
        IGridController? grid = instance.GetGridController();
        IFloodfillLightMap? light = instance.GetSceneObject().GetComponentInParent<IFloodfillLightMap>(includeInactive: true);
        Vector2Int origin = instance.GetGridTenant().GetGridPlacement().coordinate;
        // One fitting drop is enough to go on. An empty roll skips the test, so a step that drops
        // nothing works even on a full board.
        if (drops.Count > 0 && !AnyDropFits(drops, grid, light, origin))
        {
            RefuseForSpace(instance);
            return false;
        }
        // Payment follows the space test so that a full board costs no tool, and precedes the
        // placing so that an unpaid step puts nothing on the board.
        if (!TryPayTool(instance))
        {
            return false;
        }
        Vector3 spawnFrom = instance.GetSceneObject().transform.position + new Vector3(0f, 0.3f, 0f);
        foreach (IMergeObject drop in drops)
        {
            // Each drop searches again, since an earlier one may have taken the cell found by
            // AnyDropFits. If two drops are rolled and only the first finds a cell, the second
            // shows the no-space text and the step still counts.
            if (grid is not null && TryFindCell(drop, grid, light, origin, out Vector2Int cell)
                && drop.CreateInstance(grid, new GridPlacement(cell, GridOrientation.Forward), null) is { } made)
            {
                (made as IMergeChainElementInstance)?.SpawnFrom(spawnFrom);
            }
            else
            {
                RefuseForSpace(instance);
            }
        }
        return true;
    }

    /// <summary>
    /// Tries each drop alone against the board as it stands and reserves nothing, so true promises
    /// room for one drop, not for all of them.
    /// </summary>
    private static bool AnyDropFits(IReadOnlyList<IMergeObject> drops, IGridController? grid, IFloodfillLightMap? light, Vector2Int origin)
    {
        if (grid is null)
        {
            return false;
        }
        foreach (IMergeObject drop in drops)
        {
            if (TryFindCell(drop, grid, light, origin, out _))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Asks the grid for the nearest available coordinate to the harvested object that takes the
    /// drop's footprint and passes the light map's fully lit test. Without a light map or a
    /// footprint the answer is false, and cell then holds only its default.
    /// </summary>
    private static bool TryFindCell(IMergeObject drop, IGridController grid, IFloodfillLightMap? light, Vector2Int origin, out Vector2Int cell)
    {
        cell = default;
        return light is not null && drop.GetGridTenant() is { } footprint
            && grid.TryGetNearestAvailableCoordinate(origin, footprint, light.IsFullyLit, false, out cell);
    }

    private void RefuseForSpace(IMergeChainElementInstance instance)
    {
        instance.ShowScrollingText(NoSpaceText, RefusalColor);
        Cue(instance, errorAudioTrigger);
    }

    /// <summary>Checks the tool and, when steps spend it, pays it; a refusal floats "Need item: " with the error sound.</summary>
    private bool TryPayTool(IMergeChainElementInstance instance)
    {
        if (!requiresItemStack)
        {
            return true;
        }
        // A required stack without an item is a content error, so it goes to the failure service
        // and plays the error sound instead of floating the "Need item" text.
        if (requiredItemStack.item is not { } item)
        {
            Fail(MissingRequiredItemMessage(name));
            Cue(instance, errorAudioTrigger);
            return false;
        }
        string itemName = item.GetName();
        IInventory inventory = MainInventory();
        // Quantity is checked first, so a payment is attempted only when enough is held. A tool
        // that is not spent passes on quantity alone.
        bool passes = inventory.GetQuantity(itemName) >= requiredItemStack.quantity
            && (!shouldConsumeRequiredItemStack || CreatePayment().TryExecute(out _));
        if (!passes)
        {
            ShowNeedItem(instance, itemName);
            Cue(instance, errorAudioTrigger);
            return false;
        }
        // The quantity is read again after the payment, so the record is made when this step used
        // up the last of the tool: holding 1 and paying 1 leaves 0 and logs it, while holding 2
        // does not.
        if (shouldConsumeRequiredItemStack && inventory.GetQuantity(itemName) == 0)
        {
            analyticsServiceLocator?.Get().LogCustomEvent(ToolEmptyRecordType, [new KeyValuePair<string, object>("item", itemName)]);
        }
        return true;
    }

    private void ShowNeedItem(IMergeChainElementInstance instance, string itemName)
    {
        // Any missing link on the way to the layer leaves it null and no text appears; the step is
        // refused all the same.
        IUIScrollingTextLayer? layer = scrollingTextLayerLocator?.Get()?.GetRectTransform()?.sceneObject.GetComponent<IUIScrollingTextLayer>();
        layer?.CreateScrollingText(
            NeedItemText + itemName,
            RefusalColor,
            1.2f,
            instance.GetSceneObject().transform.position + new Vector3(0f, 0.5f, 0f),
            true,
            Vector3.Zero,
            new Vector3(0f, 100f, 0f),
            true,
            null,
            null,
            0f,
            0f);
    }

    /// <summary>The clear event while the object still stands, the clear quest event, the end of its harvest state, the record, and the object's end.</summary>
    private void Clear(IMergeChainElementInstance instance, Guid objectGuid, Guid harvestStateGuid)
    {
        // The definition is fetched once, ahead of the removal, and serves both events.
        IGridPlacementObjectData? data = instance.GetData();
        IConstantParametersService constants = Require(constantParametersServiceLocator, "constant parameters").Get();
        IGameEventService bus = Require(gameEventServiceLocator, "game event").Get();
        if (constants.GetClearMergeEventType() is { } clear)
        {
            IMergeEvent cleared = Require(mergeEventFactoryServiceLocator, "merge event factory").Get().CreateMergeEvent(new MergeEventSignature(clear, null), data);
            bus.Dispatch(cleared);
        }
        // The quest event names the definition's scene object as its argument, so it is sent only
        // when there is a definition as well as a configured type.
        if (constants.GetClearMergeObjectQuestEventType() is { } clearQuest && data is not null)
        {
            IQuestEvent quest = Require(questEventFactoryServiceLocator, "quest event factory").Get()
                .CreateQuestEvent(new QuestEventSignature(clearQuest, [data.GetSceneObject()]), 1);
            bus.Dispatch(quest);
        }
        IPersistenceService persistence = Require(persistenceServiceLocator, "persistence").Get();
        // The state goes first and its map entry after it. An entry whose state is missing does no
        // harm to a later harvest, because DoHarvest then starts a fresh count.
        persistence.DestroyState(harvestStateGuid);
        persistence.MutateState(new RemoveHarvestStateMutator(objectGuid));
        // The cell is read and the level controller told before DestroySelf, while the object
        // still has its placement and its parents.
        Vector2Int cell = instance.GetGridTenant().GetGridPlacement().coordinate;
        instance.GetSceneObject().GetComponentInParent<IMergeLevelController>(includeInactive: true)?.OnClearHarvest(instance, cell);
        instance.DestroySelf();
        Cue(instance, clearAudioTrigger);
    }

    private static void Cue(IMergeChainElementInstance instance, AudioTrigger? trigger)
    {
        if (trigger is not null)
        {
            instance.TriggerAudio(trigger);
        }
    }

    private IInventory MainInventory() => Require(playerInventoryServiceLocator, "player inventory").Get().GetInventory();

    /// <summary>
    /// Builds a new transaction at each call, with the tool as its cost and nothing granted.
    /// CanHarvest only asks whether the costs could be met; TryPayTool executes its own.
    /// </summary>
    private IItemTransaction CreatePayment() =>
        Require(itemTransactionServiceLocator, "item transaction").Get().CreateTransaction(
            MainInventory(), ItemTransactionCapacityExceedBehavior.PreventExecution, true, sceneObject, null, [requiredItemStack]);

    private void Fail(string message) => failureServiceLocator?.Get().Fail(message, sceneObject, false, false, false);

    /// <summary>
    /// Turns an unset locator into an exception that names the interaction and the service. It is
    /// checked at the point of use, so the inventory locator is needed only when a tool is
    /// required, and the transaction locator only when that tool is spent.
    /// </summary>
    private T Require<T>(T? locator, string what)
        where T : class =>
        locator ?? throw new InvalidOperationException("Harvest interaction '" + name + "' has no " + what + " service locator.");
}
