using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Animation;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.UI.CurrencyView.Implementation;
using Lodestar.UI.Doober.Interface;
using Xunit;
using static Lodestar.Item.Transaction.Interface.ItemTransactionCapacityExceedBehavior;

namespace Game.Tests.UI;

/// <summary>The shipped counter over the player's main inventory: its text, cap, refill timer, triggers and reward icons.</summary>
public sealed class CurrencyViewTests : IDisposable
{
    private readonly WidgetCanvas ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>A counter made on the HUD layer whose animator only records its triggers (no motion takes them).</summary>
    private UICurrencyView Counter()
    {
        UICurrencyView view = ui.Make<UICurrencyView>("Currency Counter", "HUD");
        view.animator!.controller = new AnimatorController
        {
            parameters =
            {
                new AnimatorParameter { name = UICurrencyView.GainTrigger, type = AnimatorParameterType.Trigger },
                new AnimatorParameter { name = UICurrencyView.LossTrigger, type = AnimatorParameterType.Trigger },
            },
            states = { new AnimatorState { name = "Rest" } },
        };
        return view;
    }

    /// <summary>The triggers fired since the last look, then cleared.</summary>
    private static string Fired(UICurrencyView view)
    {
        string fired = (view.animator!.GetTrigger(UICurrencyView.GainTrigger) ? "Gain" : string.Empty) + (view.animator.GetTrigger(UICurrencyView.LossTrigger) ? "Loss" : string.Empty);
        view.animator.ResetTrigger(UICurrencyView.GainTrigger);
        view.animator.ResetTrigger(UICurrencyView.LossTrigger);
        return fired;
    }

    private void Follow(UICurrencyView view, string item)
    {
        ui.Step();
        view.ShowOwnedQuantityInInventory(ui.game.inventory, ui.game.Item(item));
    }

    /// <summary>Under a cap the count reads "7 / 20"; an item without one shows the bare number; nothing shows before the first quantity.</summary>
    [Fact]
    public void ACappedItemShowsItsMaximumAndAnUncappedOneTheBareNumber()
    {
        Assert.True(ui.game.Grant(FillUpToLimit, ("Oil Capacity", 20), ("Lamp Oil", 7), ("Silver", 50)));
        UICurrencyView oil = Counter();
        UICurrencyView silver = Counter();
        ui.Step();
        Assert.False(oil.quantityLabel!.sceneObject.activeSelf);
        Assert.False(oil.itemIcon!.sceneObject.activeSelf);

        Follow(oil, "Lamp Oil");
        Follow(silver, "Silver");
        ui.Step();

        Assert.Equal(("7 / 20", "50"), (oil.quantityLabel.GetText(), silver.quantityLabel!.GetText()));
        Assert.True(oil.quantityLabel.sceneObject.activeSelf);
        Assert.Same(ui.game.Item("Lamp Oil").GetIconSprite(), oil.itemIcon.sprite);
        Assert.True(oil.itemIcon.sceneObject.activeSelf);
        // the first quantity a counter shows fires nothing, though it is not 0
        Assert.Equal(string.Empty, Fired(oil) + Fired(silver));
    }

    /// <summary>
    /// Coins flying in fire "Gain" in exactly the frames their shown quantity rises, the counter being their magnet;
    /// a purchase that lowers the shown quantity fires "Loss" once.
    /// </summary>
    [Fact]
    public void GainFiresInEveryRisingFrameAndLossOnce()
    {
        Assert.True(ui.game.Grant(ExceedLimit, ("Silver", 50)));
        UICurrencyView silver = Counter();
        Follow(silver, "Silver");
        ui.Step(2);
        Assert.Equal(string.Empty, Fired(silver));

        IItemTransaction gain = ui.game.transactions.CreateTransaction(ui.game.inventory, ExceedLimit, false, null, [(ui.game.Item("Silver"), 7)]);
        Assert.True(gain.TryExecute(out _));
        IUIDooberService doobers = ui.game.Locate<IUIDooberService>("UIDooberServiceLocator");
        Assert.True(doobers.TryGetMagnet("Silver", out IUIDooberMagnet? magnet));
        Assert.Same(silver.itemIcon!.sceneObject, magnet.GetRectTransform()!.sceneObject);
        doobers.DispenseDoobers(gain, new Vector3(300f, 300f, 0f), null);

        List<(bool rose, string fired)> frames = new();
        int last = ui.game.inventory.GetVisibleQuantity("Silver");
        for (int frame = 0; frame < 90; frame++)
        {
            ui.Step();
            int now = ui.game.inventory.GetVisibleQuantity("Silver");
            frames.Add((now > last, Fired(silver)));
            last = now;
        }
        Assert.Equal(57, last);
        Assert.Equal("57", silver.quantityLabel!.GetText());
        Assert.All(frames, f => Assert.Equal(f.rose ? "Gain" : string.Empty, f.fired));
        Assert.True(frames.Count(f => f.rose) >= 5, "the icons landed in too few frames to tell");

        Assert.True(ui.game.Grant(PreventExecution, ("Silver", -20)));
        ui.Step(10);
        Assert.Equal("Loss", Fired(silver));
        ui.Step(10);
        Assert.Equal(string.Empty, Fired(silver));
        Assert.Equal("37", silver.quantityLabel.GetText());
        Assert.Empty(ui.game.errors);
    }

    /// <summary>
    /// While Lamp Oil refills the timer shows the time to the next unit as a remaining time; at the cap (no refill running)
    /// it hides.
    /// </summary>
    [Fact]
    public void TheRefillTimerShowsWhileEnergyRefillsAndHidesWhenFull()
    {
        Assert.True(ui.game.Grant(FillUpToLimit, ("Oil Capacity", 20), ("Lamp Oil", 20)));
        UICurrencyView oil = Counter();
        Follow(oil, "Lamp Oil");
        ui.Step();
        Assert.False(oil.refillTimer!.activeSelf);

        Assert.True(ui.game.Grant(PreventExecution, ("Lamp Oil", -3)));
        ui.Step(3);
        Assert.True(ui.game.inventory.TryGetTimeUntilRefill("Lamp Oil", out TimeSpan left));
        Assert.True(oil.refillTimer.activeSelf);
        Assert.Equal(left.ToDurationString(representsRemainingTime: true), oil.refillTimeRemainingLabel!.GetText());
        Assert.Equal("17 / 20", oil.quantityLabel!.GetText());

        ui.game.clock.Advance(TimeSpan.FromSeconds(50));
        ui.Step(2);
        Assert.True(ui.game.inventory.TryGetTimeUntilRefill("Lamp Oil", out left));
        Assert.Equal(left.ToDurationString(representsRemainingTime: true), oil.refillTimeRemainingLabel.GetText());

        Assert.True(ui.game.Grant(FillUpToLimit, ("Lamp Oil", 3)));
        ui.Step(3);
        Assert.Equal("20 / 20", oil.quantityLabel.GetText());
        Assert.False(oil.refillTimer.activeSelf);
        Assert.Empty(ui.game.errors);
    }

    /// <summary>A fixed quantity shows as a bare number in a free counter, and is refused, by report, in one that follows an inventory.</summary>
    [Fact]
    public void AFixedQuantityShowsBareAndIsRefusedWhileFollowingAnInventory()
    {
        Assert.True(ui.game.Grant(FillUpToLimit, ("Oil Capacity", 20), ("Lamp Oil", 20)));
        UICurrencyView free = Counter();
        UICurrencyView following = Counter();
        ui.Step();
        IItem oil = ui.game.Item("Lamp Oil");

        free.ShowFixedItemQuantity(oil, 12);
        Follow(following, "Lamp Oil");
        following.ShowFixedItemQuantity(oil, 3);
        ui.Step();

        Assert.Equal(("12", "20 / 20"), (free.quantityLabel!.GetText(), following.quantityLabel!.GetText()));
        Assert.Equal(UICurrencyView.FixedQuantityWhileFollowingMessage, Assert.Single(ui.game.errors).Split("\n\nFrom object: ")[0].TrimEnd('\n'));
        free.ShowFixedItemQuantity(oil, 5);
        Assert.Equal("Loss", Fired(free));
    }

    /// <summary>The shipped counter's motions: "Gain" swells the pill and "Loss" shakes it, each back at rest when done.</summary>
    [Fact]
    public void TheShippedCounterPulsesOnGainAndShakesOnLossThenRests()
    {
        Assert.True(ui.game.Grant(ExceedLimit, ("Timber", 4)));
        UICurrencyView timber = ui.Make<UICurrencyView>("Currency Counter", "HUD");
        Follow(timber, "Timber");
        ui.Step();
        Engine.Scenes.Transform pill = timber.transform.Find("Pill")!;
        Engine.Rendering.Rect rest = pill.sceneObject.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect();

        Assert.True(ui.game.Grant(ExceedLimit, ("Timber", 1)));
        ui.Step(4);
        Assert.True(pill.localScale.X > 1.05f, "no pulse: " + pill.localScale);
        ui.Step(20);
        Assert.Equal(Vector3.One, pill.localScale);

        Assert.True(ui.game.Grant(PreventExecution, ("Timber", -2)));
        float widest = 0f;
        for (int frame = 0; frame < 10; frame++)
        {
            ui.Step();
            widest = MathF.Max(widest, MathF.Abs(pill.localPosition.X));
        }
        Assert.True(widest > 3f, "no shake");
        ui.Step(20);
        Assert.Equal("Rest", timber.animator!.currentStateName);
        // the motions are about the pill's own place: it comes back to where it stood within the counter
        Assert.Equal(rest, pill.sceneObject.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect());
        Assert.Equal(timber.rectTransform.GetScreenRect(), rest);
        Assert.Empty(ui.game.errors);
    }
}
