/*
 * Subscribes to the player's main inventory and bag and passes their changes on through the game
 * event service. The start-up calls Initialize in its third step, after the service registry
 * exists and the save is loaded, and from then on the handlers run when the inventories report a
 * change. A gain in the main inventory becomes a quest event carrying item and quantity, while bag
 * gains and losses share one event that carries neither.
 */
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Constants.Interface;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Quest.Event.Interface;
using Merge.Game.Implementation;
using Merge.Game.Interface;
using Lodestar.Foundation.Interface;

namespace Lodestar.Startup.Implementation;

/// <summary>
/// Turns every visible gain of the player's main inventory into one collect-item quest event, and
/// every change of the bag into a bag event.
/// </summary>
[ContentType("gameEventController")]
public sealed class GameEventController : Behaviour
{
    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;

    public ItemRegistryServiceLocator? itemRegistryServiceLocator;

    public ConstantParametersServiceLocator? constantParametersServiceLocator;

    public QuestEventFactoryServiceLocator? questEventFactoryServiceLocator;

    public GameEventServiceLocator? gameEventServiceLocator;

    public FailureServiceLocator? failureServiceLocator;

    /// <summary>
    /// Only the inventory locator is checked here; an unset locator used by the handlers surfaces
    /// at the first gain or loss that needs it.
    /// </summary>
    public void Initialize()
    {
        IPlayerInventoryService inventories = Require(playerInventoryServiceLocator, "player inventory").Get();
        inventories.GetInventory().ListenForItemsGained(OnInventoryItemsGained);
        inventories.GetBag().ListenForItemsGained(OnBagItemsGained);
        inventories.GetBag().ListenForItemsLost(OnBagItemsLost);
    }

    /// <summary>
    /// One report gives one event, whatever its size: a gain of 5 dispatches a single event with
    /// quantity 5. An unknown item or event type is reported and nothing is dispatched.
    /// </summary>
    public void OnInventoryItemsGained(object? sender, IItemsGainedEventArgs args)
    {
        string itemName = args.GetItemName();
        if (!Require(itemRegistryServiceLocator, "item registry").Get().TryGetItem(itemName, out IItem? item))
        {
            Fail("Could not find item '" + itemName + "'.");
            return;
        }
        IQuestEventType? collectItem = Require(constantParametersServiceLocator, "constant parameters").Get().GetCollectItemQuestEventType();
        if (collectItem is null)
        {
            Fail("The constant parameters name no collect-item quest event type.");
            return;
        }
        // The signature identifies the item by its scene object, not by the name the inventory
        // reported, hence the registry lookup above.
        QuestEventSignature signature = new(collectItem, new List<SceneObject> { item.GetSceneObject() });
        IQuestEvent questEvent = Require(questEventFactoryServiceLocator, "quest event factory").Get().CreateQuestEvent(signature, args.GetQuantityGained());
        Require(gameEventServiceLocator, "game event").Get().Dispatch(questEvent);
    }

    public void OnBagItemsGained(object? sender, IItemsGainedEventArgs args) => DispatchBagChange();

    public void OnBagItemsLost(object? sender, IItemsLostEventArgs args) => DispatchBagChange();

    /// <summary>
    /// The explicit type argument dispatches this as IBagEvent; inference would pick the concrete
    /// BagEvent.
    /// </summary>
    private void DispatchBagChange() =>
        Require(gameEventServiceLocator, "game event").Get().Dispatch<IBagEvent>(new BagEvent(new BagEventSignature(BagEventSignature.Type.ItemsChanged)));

    /// <summary>
    /// With no failure locator set, the message is dropped and the caller still returns normally,
    /// unlike Require, which throws.
    /// </summary>
    private void Fail(string message) => failureServiceLocator?.Get().Fail(message, null, false, false, false);

    /// <summary>
    /// The compiler fills in field with the argument's source text, such as
    /// "itemRegistryServiceLocator", so callers must pass the field itself for the fault to name
    /// it.
    /// </summary>
    private T Require<T>(T? locator, string what, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(locator))] string field = "")
        where T : class =>
        locator ?? throw UnsetField.Fault(this, field, "Game event controller '" + sceneObject.name + "' has no " + what + " service locator.");
}
