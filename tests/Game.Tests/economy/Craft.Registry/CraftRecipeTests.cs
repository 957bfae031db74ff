/*
 * Checks the shipped craft recipes, the cost of a craft order and the events a craft raises, all
 * against real content and services. xUnit builds a new instance for each test case, so every case
 * boots its own EconomyGame on its own temporary folder and no stock or listener carries over.
 * Recipes come from the parameter registry, orders go through the item transaction service against
 * the player's inventory, and events travel over the game event service to the nested Listener,
 * which keeps the keys it hears.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Craft.Event.Implementation;
using Craft.Event.Interface;
using Craft.Registry.Interface;
using Game.Tests.Foundation;
using Lodestar.GameEvent.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.ParameterRegistry.Interface;
using Xunit;
using static Lodestar.Item.Transaction.Interface.ItemTransactionCapacityExceedBehavior;

namespace Game.Tests.Economy.Craft;

/// <summary>The shipped recipes and craft event types, through the shipped services.</summary>
public sealed class CraftRecipeTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly EconomyGame game;

    public CraftRecipeTests() => game = new EconomyGame(data.path, EconomyGame.Start);

    public void Dispose()
    {
        // The game goes first because it runs on data.path; the host has ended before its folder
        // is disposed.
        game.Dispose();
        data.Dispose();
    }

    private IParameterRegistryService parameters => game.Locate<IParameterRegistryService>("ParameterRegistryServiceLocator");

    [Theory]
    [InlineData("Spark Jar", "Stone:2, Timber:1", 30, 5, 1)]
    [InlineData("Hatchet", "Timber:2, Stone:1", 20, 5, 1)]
    [InlineData("Mallet", "Timber:3, Stone:2", 45, 5, 2)]
    [InlineData("Brick", "Stone:3, Timber:1", 60, 10, 1)]
    [InlineData("Lamp Oil", "Timber:2", 30, 20, 1)]
    public void EveryShippedRecipeIsFoundByNameAndNamesShippedItems(string name, string inputs, int seconds, int maxUnits, int structureLevel)
    {
        Assert.True(parameters.TryGetParameter(name, out ICraftRecipe? recipe));

        Assert.Equal(name, recipe!.GetName());
        Assert.Equal(name, recipe.GetOutput()?.GetName());
        Assert.Equal(inputs, string.Join(", ", recipe.GetInputs().Select(s => s.item!.GetName() + ":" + s.quantity)));
        Assert.Equal((TimeSpan.FromSeconds(seconds), maxUnits, structureLevel), (recipe.GetDuration(), recipe.GetMaxOutputQuantity(), recipe.GetRequiredStructureLevel()));
        // Compares the registry with the content folder, not with the rows above, so a recipe file
        // the registry doesn't hand out fails every row, while a newly shipped recipe needs its
        // own row to have its numbers checked.
        Assert.Equal(game.host.content.ListResources("Craft Recipes").Count, parameters.GetAllParameters<ICraftRecipe>(null).Count);
    }

    [Fact]
    public void AnOrderOfThreeUnitsCostsThreeTimesTheInputsAndTakesThreeTimesAsLong()
    {
        Assert.True(parameters.TryGetParameter("Hatchet", out ICraftRecipe? recipe));
        // One Timber more than the order needs: three Hatchets cost 3 x 2 = 6 Timber and 3 x 1 = 3
        // Stone, which leaves 1 and 0.
        Assert.True(game.Grant(ExceedLimit, ("Timber", 7), ("Stone", 3)));
        const int units = 3;
        List<ItemStack> cost = recipe!.GetInputs().Select(s => new ItemStack(s.itemReference, s.quantity * units)).ToList();

        IItemTransaction order = game.transactions.CreateTransaction(game.inventory, PreventExecution, true, null, null, cost);

        Assert.True(order.CanExecuteCosts());
        Assert.True(order.TryExecute(out _));
        Assert.Equal((1, 0), (game.inventory.GetQuantity("Timber"), game.inventory.GetQuantity("Stone")));
        Assert.Equal(TimeSpan.FromSeconds(60), units * recipe.GetDuration());
        // The same cost list is priced again on what is left: 1 Timber against 6 and 0 Stone
        // against 3, so a second order can't be paid.
        Assert.False(game.transactions.CreateTransaction(game.inventory, PreventExecution, true, null, null, cost).CanExecuteCosts());
    }

    [Fact]
    public void StartAndCollectEventsOfOneItemDifferOnlyBeforeTheColon()
    {
        ICraftEventType start = game.host.content.LoadAsset<CraftEventType>("assets/craft-event-types/Craft Start");
        ICraftEventType collect = game.host.content.LoadAsset<CraftEventType>("assets/craft-event-types/Craft Collect");
        IItem sparkJar = game.Item("Spark Jar");

        Assert.Equal("Craft Start:Spark Jar", new CraftEventSignature(start, sparkJar).GetKey());
        Assert.Equal("Craft Collect:Spark Jar", new CraftEventSignature(collect, sparkJar).GetKey());
    }

    [Fact]
    public void AnAuthoredSignatureHearsTheEventACraftDispatches()
    {
        CraftEventType start = game.host.content.LoadAsset<CraftEventType>("assets/craft-event-types/Craft Start");
        // Built as content would hold it, from an asset and a blueprint reference, whereas the
        // dispatched signatures below take a registry item. The listener is therefore registered
        // under a different signature object from the one that arrives.
        CraftEventSignature authored = new() { eventTypeReference = start, itemReference = game.host.content.LoadBlueprint("resources/Items/Brick") };
        IGameEventService bus = game.Locate<IGameEventService>("GameEventServiceLocator");
        Listener listener = new();
        bus.AddListener<ICraftEvent>(authored, listener);

        bus.Dispatch<ICraftEvent>(new CraftEvent(new CraftEventSignature(start, game.Item("Brick"))));
        // Same event type with another item; it must not reach the listener, so only the Brick key
        // is expected.
        bus.Dispatch<ICraftEvent>(new CraftEvent(new CraftEventSignature(start, game.Item("Hatchet"))));

        Assert.Equal(new[] { "Craft Start:Brick" }, listener.heard);
        // The blueprint reference has to lead to the registry's own Brick object, not to a second
        // copy of it.
        Assert.Same(game.Item("Brick"), authored.item);
    }

    private sealed class Listener : IGameEventListener<ICraftEvent>
    {
        internal readonly List<string> heard = new();

        public void HandleEvent(ICraftEvent gameEvent) => heard.Add(gameEvent.GetSignature().GetKey());
    }
}
