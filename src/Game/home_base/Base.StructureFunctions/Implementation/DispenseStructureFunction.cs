using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Lodestar.Analytics.Interface;
using Lodestar.Base.Function.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Time.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.ContextMenu.Foundation.Implementation;
using Lodestar.UI.Doober.Interface;
using Lodestar.UI.ScrollingText.Interface;

namespace Base.StructureFunctions.Implementation;

/// <summary>
/// Produces one item over game time up to a capacity that grows with the structure's level, and hands it
/// over on a tap once a share of the capacity is ready. What the inventory has no room for stays in the
/// structure for the next collection.
/// </summary>
[ContentType("dispenseStructureFunction")]
public sealed class DispenseStructureFunction : StructureFunction
{
    public const string CollectAction = "collect";

    /// <summary>The item produced: an item blueprint.</summary>
    public Blueprint? item;
    public int startingProductionPerHour;
    public int startingCapacity;
    public float productionPerHourLevelMultiplier;
    public float capacityLevelMultiplier;

    /// <summary>The share of the capacity from which a tap collects.</summary>
    public float collectThreshold = 0.05f;

    public UICanvasLayerLocator? scrollingTextLayerLocator;
    public ItemTransactionServiceLocator? itemTransactionServiceLocator;
    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;
    public UIDooberServiceLocator? dooberServiceLocator;
    public PersistenceServiceLocator? persistenceServiceLocator;
    public TimeServiceLocator? timeServiceLocator;
    public FailureServiceLocator? failureServiceLocator;
    public AnalyticsServiceLocator? analyticsServiceLocator;

    public static readonly Color CollectedColor = new(0f, 1f, 0f, 1f);

    public IItem? GetItem() => BlueprintDefinitions.Get<IItem>(item);

    public int GetProductionPerHour(int level) => startingProductionPerHour + (int)MathF.Pow(productionPerHourLevelMultiplier, level - 1);

    public int GetProductionPerHour(IStructureFunctionTarget target) => GetProductionPerHour(target.GetLevel());

    public int GetCapacity(int level) => startingCapacity + (int)MathF.Pow(capacityLevelMultiplier, level - 1);

    public int GetCapacity(IStructureFunctionTarget target) => GetCapacity(target.GetLevel());

    /// <summary>The smallest amount a tap collects: the threshold's share of the capacity, truncated.</summary>
    public int GetCollectThreshold(IStructureFunctionTarget target) => (int)(collectThreshold * GetCapacity(target));

    public override bool CanHandleTap(IStructureFunctionTarget target) => GetAmountDispensed(target) >= GetCollectThreshold(target);

    public override bool CanExecute(IStructureFunctionTarget target) => true;

    public override Sprite? GetTapActionIconSprite(IStructureFunctionTarget target) =>
        CanHandleTap(target) ? GetItem()?.GetIconSprite() : null;

    public override Sprite? GetContextMenuButtonIconSprite() =>
        ButtonParameter()?.iconSprite ?? contextMenuButtonIconSprite;

    public override bool TryGetContextMenuButtonOverrideColor(out Color overrideColor)
    {
        if (ButtonParameter() is { shouldOverrideColor: true } parameter)
        {
            overrideColor = parameter.color;
            return true;
        }
        overrideColor = Color.White;
        return false;
    }

    /// <summary>What a tap would hand over now: what is kept plus what was produced, as far as the inventory has room.</summary>
    public int GetAmountDispensed(IStructureFunctionTarget target) => Compute(target).amount;

    public override void Execute(IStructureFunctionTarget target)
    {
        IItem produced = GetItem() ?? throw UnsetField.Fault(this, nameof(item), "Dispenser '" + sceneObject.name + "' names no item.");
        Production now = Compute(target);
        int amount = now.amount;
        if (amount >= 1)
        {
            IItemTransaction transaction = Require(itemTransactionServiceLocator).Get().CreateTransaction(
                Require(playerInventoryServiceLocator).Get().GetInventory(), ItemTransactionCapacityExceedBehavior.PreventExecution, false, sceneObject,
                [(produced, amount)]);
            if (transaction.TryExecute(out IItemTransactionResult result))
            {
                Vector2 spawn = target.GetDooberSpawnPosition();
                Require(dooberServiceLocator).Get().DispenseDoobers(transaction, new Vector3(spawn, 0f), null);
                Require(persistenceServiceLocator).Get().MutateState(
                    new DispenseMutator(target.GetPersistentStateGuid(), now.stored + now.produced - amount, now.capacity, now.time));
            }
            else
            {
                Fail(failureServiceLocator, result.GetDescription());
            }
        }
        if (scrollingTextLayerLocator?.Get()?.GetRectTransform()?.sceneObject.GetComponent<IUIScrollingTextLayer>() is { } layer)
        {
            layer.CreateScrollingText("+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + produced.GetName(),
                amount >= 1 ? CollectedColor : Color.White, 0.8f, target.GetScrollingTextPosition(), true, Vector3.Zero,
                new Vector3(0f, 100f, 0f), true, null, null, 0f, 0f);
        }
        analyticsServiceLocator?.Get().LogCustomEvent(StructureActions.Event, new KeyValuePair<string, object>[]
        {
            new("structure", target.GetName()),
            new("action", CollectAction),
            new("int_argument", amount),
        });
    }

    /// <summary>
    /// produced = min(room, ⌊hours × perHour⌋), never below 0 (a clock set back produces nothing); a kept amount
    /// above the capacity counts as the capacity; the amount is what the inventory has room for, never below 0.
    /// </summary>
    private Production Compute(IStructureFunctionTarget target)
    {
        IDispenseStructureFunctionState state = Require(persistenceServiceLocator).Get()
            .CreateOrGetState<DispenseStructureFunctionState, IDispenseStructureFunctionState>(target.GetPersistentStateGuid());
        int level = target.GetLevel();
        int capacity = Math.Max(0, GetCapacity(level));
        int perHour = Math.Max(0, GetProductionPerHour(level));
        int stored = Math.Clamp(state.GetAmountStored(), 0, capacity);
        int room = capacity - stored;
        DateTime now = Require(timeServiceLocator).Get().Now();
        double hours = Math.Max(0d, (now - state.GetLastDispenseTimestamp()).TotalHours);
        int produced = (int)Math.Min(room, Math.Floor(hours * perHour));
        int amount = 0;
        if (GetItem() is { } produce)
        {
            IInventory inventory = Require(playerInventoryServiceLocator).Get().GetInventory();
            string itemName = produce.GetName();
            long free = Math.Max(0L, (long)inventory.GetMaxQuantity(itemName) - inventory.GetQuantity(itemName));
            amount = (int)Math.Min(free, stored + produced);
        }
        return new Production(capacity, stored, produced, amount, now);
    }

    private UIContextMenuButtonParameter? ButtonParameter() => GetItem()?.GetSceneObject().GetComponent<UIContextMenuButtonParameter>();

    private readonly record struct Production(int capacity, int stored, int produced, int amount, DateTime time);

    /// <summary>
    /// A collection: the timestamp moves to its time and the structure keeps what was ready but not handed
    /// over (never below 0, never above the capacity).
    /// </summary>
    public readonly struct DispenseMutator(Guid targetGuid, int amountKept, int capacity, DateTime timeStamp)
        : IGuidIndexedPersistenceMutator<DispenseStructureFunctionState>
    {
        public Guid GetPersistenceStateGuid() => targetGuid;

        public bool TryExecute(DispenseStructureFunctionState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.lastDispenseTimestamp = timeStamp;
            persistentState.amountStored = Math.Clamp(amountKept, 0, Math.Max(0, capacity));
            didChangeState = true;
            return true;
        }
    }
}

/// <summary>A dispenser's saved record; a new one dates its last dispense to the minimum date, so it starts full.</summary>
[SavedType("DispenseStructureFunctionState")]
public sealed class DispenseStructureFunctionState : PersistentState, IDispenseStructureFunctionState
{
    public DateTime lastDispenseTimestamp = DateTime.MinValue;
    public int amountStored;

    public DateTime GetLastDispenseTimestamp() => lastDispenseTimestamp;

    public int GetAmountStored() => amountStored;
}

/// <summary>The analytics record of what players do with structures.</summary>
public static class StructureActions
{
    public const string Event = "structure_actions";
}
