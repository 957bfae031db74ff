using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Foundation;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Doober.Implementation;
using Lodestar.UI.Doober.Interface;
using Xunit;

namespace Game.Tests.UI;

/// <summary>
/// Reward icons on the shipped game canvas (1280 × 720 headless, frames of 0.02 s): counters registered as
/// magnets, shares flown to them and credited on arrival, and gains without a counter credited at once.
/// </summary>
public sealed class DooberServiceTests : IDisposable
{
    private readonly ShippedGame game = new();
    private readonly IUICanvasController canvas;

    public DooberServiceTests()
    {
        IUICanvasService canvases = game.Asset<UICanvasServiceLocator>("assets/locators/UICanvasServiceLocator").Get();
        canvas = canvases.InstantiateCanvasController(game.host.content.LoadBlueprint("blueprints/ui/Game Canvas"));
        canvases.SetCurrentCanvasController(canvas);
        Step();
    }

    public void Dispose() => game.Dispose();

    private IUIDooberService doobers => game.Asset<UIDooberServiceLocator>("assets/locators/UIDooberServiceLocator").Get();

    private IInventory inventory => game.Asset<PlayerInventoryServiceLocator>("assets/locators/PlayerInventoryServiceLocator").Get().GetInventory();

    private SceneObject layer => canvas.GetLayer(game.Asset<UICanvasLayerLocator>("assets/layer-locators/Doober"))!.GetRectTransform()!.sceneObject;

    private UIDoober[] Icons() => Enumerable.Range(0, layer.childCount).Select(i => layer.GetChild(i).GetComponent<UIDoober>()).OfType<UIDoober>().ToArray();

    private void Step(int frames = 1) => game.backend.Step(frames, game.host);

    /// <summary>A counter of the category at a point of the screen, on the canvas's HUD layer.</summary>
    private SceneObject Counter(string category, Vector2 at, bool active = true)
    {
        SceneObject counter = new(category + " Counter");
        counter.SetParent(canvas.GetLayer(game.Asset<UICanvasLayerLocator>("assets/layer-locators/HUD"))!.GetRectTransform()!.sceneObject);
        RectTransform rect = counter.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.sizeDelta = new Vector2(96f, 40f);
        rect.anchoredPosition = at;
        doobers.InjectMagnet(counter, category);
        counter.SetActive(active);
        Step();
        return counter;
    }

    /// <summary>An executed gain whose shown quantities are still behind.</summary>
    private IItemTransaction Pending(params (string item, int delta)[] gains)
    {
        IItemRegistryService items = game.Asset<ItemRegistryServiceLocator>("assets/locators/ItemRegistryServiceLocator").Get();
        (IItem, int)[] deltas = gains.Select(g => (items.TryGetItem(g.item, out IItem? item) ? item! : throw new ArgumentException(g.item), g.delta)).ToArray();
        IItemTransaction gain = game.Asset<ItemTransactionServiceLocator>("assets/locators/ItemTransactionServiceLocator").Get()
            .CreateTransaction(inventory, ItemTransactionCapacityExceedBehavior.ExceedLimit, false, null, deltas);
        Assert.True(gain.TryExecute(out _));
        return gain;
    }

    /// <summary>
    /// Seven coins with a coin counter on screen: the dispense sound once, seven icons of one, started 0.03 s apart from the point given,
    /// each crediting its coin on arrival after its delay, 0.6 s of scatter and 0.25 s of flight; then they go.
    /// </summary>
    [Fact]
    public void SevenCoinsFlyAsSevenIconsAndTheCounterStepsUpOnEachArrival()
    {
        Counter("Silver", new Vector2(1200f, 680f));

        Engine.Audio.AudioSource ui = game.Asset<Lodestar.Audio.Interface.AudioServiceLocator>("assets/locators/AudioServiceLocator").Get().GetAudioSourceForUI()!;
        int before = ui.oneShotCount;
        doobers.DispenseDoobers(Pending(("Silver", 7)), new Vector3(300f, 200f, 0f), null);
        // the item's dispense sound, once for all its icons
        Assert.Equal(before + 1, ui.oneShotCount);

        UIDoober[] icons = Icons();
        Assert.Equal(7, icons.Length);
        Assert.All(icons, icon => Assert.Equal(1, icon.share!.GetSingleDelta()));
        Assert.All(icons, icon => Assert.Equal(new Vector3(300f, 200f, 0f), icon.transform.position));
        Assert.Equal(7, inventory.GetQuantity("Silver"));
        Assert.Equal(0, inventory.GetVisibleQuantity("Silver"));
        List<int> shown = new();
        for (int frame = 0; frame < 80; frame++)
        {
            Step();
            shown.Add(inventory.GetVisibleQuantity("Silver"));
        }
        // the first lands after about 0.85 s (42 frames of 0.02 s plus a frame per phase), the last 0.18 s later
        Assert.Equal(0, shown[40]);
        Assert.InRange(shown.IndexOf(1), 41, 46);
        Assert.InRange(shown.IndexOf(7) - shown.IndexOf(1), 8, 11);
        Assert.Equal(shown.Order(), shown);
        Assert.Equal(7, shown[^1]);
        Step();
        Assert.Empty(Icons());
        Assert.Empty(game.errors);
    }

    /// <summary>Shares differ by at most one, the larger ones last, and never more icons than the service's maximum.</summary>
    [Theory]
    [InlineData(100, 30, "3x20 4x10")]
    [InlineData(31, 30, "1x29 2x1")]
    [InlineData(7, 7, "1x7")]
    public void AGainIsSplitIntoAtMostThirtySharesTheLargerLast(int gain, int icons, string shares)
    {
        Counter("Silver", new Vector2(1200f, 680f));

        doobers.DispenseDoobers(Pending(("Silver", gain)), null, null);

        int[] deltas = Icons().Select(i => i.share!.GetSingleDelta()).ToArray();
        Assert.Equal(icons, deltas.Length);
        string runs = string.Join(" ", deltas.Select((d, i) => (d, i)).GroupBy(p => p.d).Select(g => g.Key + "x" + g.Count()));
        Assert.Equal(shares, runs);
        Assert.Equal(deltas.Order(), deltas);
        // no point given: the screen's centre
        Assert.All(Icons(), icon => Assert.Equal(new Vector3(640f, 360f, 0f), icon.transform.position));
        Step(120);
        Assert.Equal(gain, inventory.GetVisibleQuantity("Silver"));
    }

    /// <summary>
    /// Each gained item finds its own counter: one under the item's name wins over the category's, the caller's
    /// category stands in for the items' own, and an item without a counter, or with an inactive one, is credited at once.
    /// </summary>
    [Fact]
    public void EachItemFindsItsOwnCounterOrIsCreditedAtOnce()
    {
        SceneObject currency = Counter("Currency", new Vector2(600f, 680f));
        SceneObject timber = Counter("Timber", new Vector2(1000f, 680f));
        Counter("Stone", new Vector2(800f, 680f), active: false);

        doobers.DispenseDoobers(Pending(("Silver", 2), ("Timber", 3), ("Stone", 1)), null, "Currency");
        UIDoober[] icons = Icons();
        Assert.Equal(["Currency", "Currency", "Timber", "Timber", "Timber", "Currency"], icons.Select(i => i.target!.sceneObject == timber ? "Timber" : i.target.sceneObject == currency ? "Currency" : "?"));
        Assert.Equal(0, inventory.GetVisibleQuantity("Timber"));

        doobers.DispenseDoobers(Pending(("Amber", 1), ("Stone", 4)), null, null);
        Assert.Equal(1, inventory.GetVisibleQuantity("Amber"));
        Assert.Equal(4, inventory.GetVisibleQuantity("Stone"));
        Assert.Equal(6, Icons().Length);
        Step(120);
        Assert.Equal((2, 3, 5), (inventory.GetVisibleQuantity("Silver"), inventory.GetVisibleQuantity("Timber"), inventory.GetVisibleQuantity("Stone")));
    }

    /// <summary>With no counter at all every gain shows at once and nothing flies; losses are left alone.</summary>
    [Fact]
    public void WithoutCountersGainsShowAtOnceAndLossesAreLeftAlone()
    {
        Pending(("Timber", 5)).ResolvePending();
        IItemTransaction mixed = Pending(("Silver", 9), ("Timber", -2));

        doobers.DispenseDoobers(mixed, null, null);

        Assert.Equal(9, inventory.GetVisibleQuantity("Silver"));
        Assert.Equal(5, inventory.GetVisibleQuantity("Timber"));
        Assert.Empty(Icons());
    }

    /// <summary>A second counter of a category is reported and the first keeps receiving; a counter without a rectangle is no counter.</summary>
    [Fact]
    public void ASecondCounterOfACategoryIsReportedAndTheFirstKeepsIt()
    {
        SceneObject first = Counter("Silver", new Vector2(1200f, 680f));
        Counter("Silver", new Vector2(100f, 680f));
        Assert.Equal([UIDooberService.DuplicateMagnetMessage("Silver")], game.errors.Select(e => e.Split("\n\nFrom object: ")[0].TrimEnd('\n')));
        Assert.True(doobers.TryGetMagnet("Silver", out IUIDooberMagnet? magnet));
        Assert.Same(first.GetComponent<UIDooberMagnet>(), magnet);

        doobers.RegisterMagnet(new Rectless());
        doobers.DispenseDoobers(Pending(("Gold", 2)), null, null);
        Assert.Single(game.errors);
        Assert.Equal(2, inventory.GetVisibleQuantity("Gold"));
        Assert.Empty(Icons());
    }

    /// <summary>Registered under the gold category, but with no rectangle to fly to.</summary>
    private sealed class Rectless : IUIDooberMagnet
    {
        public string GetDooberCategory() => "Gold";

        public RectTransform? GetRectTransform() => null;
    }
}
