/*
 * Runs the game headless on an empty data folder and checks the HUD that its start-up builds. One
 * test boots the game and compares the counters and player widget with the constants and the
 * inventory. The other plays a recorded input script frame by frame, samples the flying icons
 * after each frame, and judges the flight once the loop ends. Both reach the HUD through the same
 * scene path and the inventory through the game's own locator, so the start-up must have built the
 * registry and canvas before those helpers are used.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Constants.Interface;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Lodestar.Item.Inventory.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.UI.CurrencyView.Implementation;
using Lodestar.UI.Doober.Implementation;
using Lodestar.UI.PlayerWidget.Implementation;
using UI.HUD.Implementation;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The shipped HUD as the start-up makes it for a new player over O1 Lantern Landing.</summary>
public sealed class HUDTests : IDisposable
{
    private const string CanvasPath = "UICanvasService/Game Canvas";

    /// <summary>
    /// xUnit constructs the class anew for each test, so each test gets its own folder and begins
    /// as a new player. The game is disposed when the test method returns, before this folder is.
    /// </summary>
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Needs the registry root to exist, since the result of FindRoot is dereferenced at once. Code
    /// that runs during start-up has to check for the root first.
    /// </summary>
    private static SceneObject Canvas(HeadlessGame game) => game.FindRoot("Main", "ServiceRegistry")!.Find(CanvasPath)!;

    private static UIHUD Hud(HeadlessGame game) => Canvas(game).Find("HUD Layer/HUD")!.GetComponent<UIHUD>()!;

    /// <summary>
    /// Counter objects are named after their item, so "Timber" is looked up as "Counters/Timber"
    /// below the HUD.
    /// </summary>
    private static UICurrencyView Counter(UIHUD hud, string name) => hud.sceneObject.Find("Counters/" + name)!.GetComponent<UICurrencyView>()!;

    private static IInventory Inventory(HeadlessGame game) =>
        game.host.content.LoadAsset<PlayerInventoryServiceLocator>("assets/locators/PlayerInventoryServiceLocator").Get().GetInventory();

    /// <summary>
    /// The four counters follow the constants' wood, stone, coin and gem items and the fifth its energy item, with a new
    /// player's stock: Silver 50, Lamp Oil 20 of 20 with no refill running, the rest 0; the widget greets "Guest" at level 1.
    /// </summary>
    [Fact]
    public void TheShippedHUDIsBoundToTheConstantsItemsWithANewPlayersStock()
    {
        using HeadlessGame game = new HeadlessGame(data.path).Boot();
        game.Step(3);
        UIHUD hud = Hud(game);
        IConstantParametersService constants = game.host.content.LoadAsset<ConstantParametersServiceLocator>("assets/locators/ConstantParametersServiceLocator").Get();
        IInventory inventory = Inventory(game);

        (UICurrencyView view, string? item)[] bound =
        [
            ((UICurrencyView)hud.woodCurrencyView!.Get()!, constants.GetWoodItem()?.GetName()),
            ((UICurrencyView)hud.stoneCurrencyView!.Get()!, constants.GetStoneItem()?.GetName()),
            ((UICurrencyView)hud.goldCurrencyView!.Get()!, constants.GetCoinItem()?.GetName()),
            ((UICurrencyView)hud.gemCurrencyView!.Get()!, constants.GetGemItem()?.GetName()),
            ((UICurrencyView)hud.energyCurrencyView!.Get()!, constants.GetEnergyItem()?.GetName()),
        ];
        // A constant without an item gives a null name, which fails here as a mismatch instead of
        // throwing while the array is built.
        Assert.Equal(["Timber", "Stone", "Silver", "Amber", "Lamp Oil"], bound.Select(b => b.item));
        Assert.All(bound, b => Assert.Equal(b.item, b.view.item!.GetName()));
        // Same instance, not equal contents: a counter bound to another inventory could show the
        // right opening stock and then miss later changes.
        Assert.All(bound, b => Assert.Same(inventory, b.view.GetInventory()));
        Assert.Equal(["0", "0", "50", "0", "20 / 20"], bound.Select(b => b.view.quantityLabel!.GetText()));
        // The lookup by item name in Counter depends on this naming.
        Assert.Equal(bound.Select(b => b.view.sceneObject.name), bound.Select(b => b.item));
        Assert.False(Counter(hud, "Lamp Oil").refillTimer!.activeSelf);

        UIPlayerWidget widget = (UIPlayerWidget)hud.playerWidget!.Get()!;
        Assert.Equal(("Guest", "1", "0 / 100"), (widget.nameLabel!.GetText(), widget.levelLabel!.GetText(), widget.xpLabel!.GetText()));
        Assert.False(widget.nameLabel.GetComponent<Text>()!.richText);
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// The shipped collect script on a fresh folder: the Twig's Timber flies as icons from the tapped cell toward the
    /// Timber counter, the count rising only as they land, and ends equal to the stored quantity.
    /// </summary>
    [Fact]
    public void ACollectOnTheFirstBoardFliesItsTimberIntoTheCounter()
    {
        Assert.True(InputScript.TryParse(File.ReadAllText(Fixture("o1-hud-collect.input")), out InputScript script, out string problem), problem);
        using HeadlessGame game = new(data.path);
        // At 60 frames a second, the loop's cap of 40000 frames is about 667 seconds of game time.
        game.backend.frameSeconds = 1.0 / 60.0;
        ScriptedInputBackend scripted = new(game.backend, script);
        List<(Vector3 position, string shown)> flight = new();
        UICurrencyView? timber = null;
        Vector3 start = default;
        // The script may finish before an icon appears or while one is still in the air, so the
        // loop also waits for a recorded flight and an empty layer. The cap ends a run that never
        // gets there.
        for (int frame = 0; frame < 40000 && !(scripted.isFinished && flight.Count > 0 && !Flying(game).Any()); frame++)
        {
            // Background builds take real time while frames advance game time, so waiting here
            // keeps the script's frames from running ahead of a scene still being built.
            Assert.True(game.host.scenes.WaitForBackgroundBuilds(TimeSpan.FromSeconds(60)), "a scene build hung");
            game.host.RunFrame(game.backend.frameSeconds, scripted);
            // This game is not booted beforehand, so the early frames have no HUD. The counter is
            // looked up once and then kept.
            if (timber is null && game.FindRoot("Main", "ServiceRegistry") is not null && Canvas(game).Find("HUD Layer/HUD") is not null)
            {
                timber = Counter(Hud(game), "Timber");
            }
            // Flying is lazy and walks the live children, so the array fixes one view of the frame
            // for the checks below.
            UIDoober[] icons = Flying(game).ToArray();
            if (icons.Length > 0)
            {
                Assert.All(icons, icon => Assert.Same(timber!.itemIcon!.rectTransform, icon.target));
                if (flight.Count == 0)
                {
                    start = icons[0].transform.position;
                }
                // Position and label are read after the same frame, which lets the later checks
                // tell what the counter showed while the icon was airborne.
                flight.Add((icons[0].transform.position, timber!.quantityLabel!.GetText()));
            }
        }
        Assert.True(scripted.isFinished, "the script did not play to its end; errors: " + string.Join(" | ", game.errors));
        Assert.NotEmpty(flight);

        // the icon starts on the board, well below the counters, and ends at the counter's icon
        Vector3 counter = timber!.itemIcon!.transform.position;
        Assert.True(counter.Y - start.Y > 200f, $"the icon started at {start}, the counter is at {counter}");
        // The last sample comes from a frame in which the icon still existed, so it may fall short
        // of the counter. From 400 units away, it must have come within 100.
        Assert.True(Vector3.Distance(flight[^1].position, counter) < Vector3.Distance(start, counter) / 4f);
        // Samples exist just for frames with an icon in flight, so a count raised at launch would
        // show up here as "1".
        Assert.All(flight, f => Assert.Equal("0", f.shown));
        game.Step(2);

        IInventory inventory = Inventory(game);
        Assert.Equal(1, inventory.GetQuantity("Timber"));
        // The stored and the visible quantity are separate readings; equality means no part of the
        // collect is still held back from display.
        Assert.Equal(inventory.GetQuantity("Timber"), inventory.GetVisibleQuantity("Timber"));
        Assert.Equal("1", timber.quantityLabel!.GetText());
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// Yields nothing until the doober layer exists, so it can be called from the first frame on.
    /// </summary>
    private static IEnumerable<UIDoober> Flying(HeadlessGame game)
    {
        if (game.FindRoot("Main", "ServiceRegistry")?.Find(CanvasPath + "/Doober Layer") is not { } layer)
        {
            yield break;
        }
        for (int i = 0; i < layer.childCount; i++)
        {
            // An icon awaiting destruction can still be a child of the layer; counting it would
            // prolong the flight past its landing.
            if (layer.GetChild(i).GetComponent<UIDoober>() is { } icon && !icon.IsDestroyedOrPending())
            {
                yield return icon;
            }
        }
    }

    private static string Fixture(string name)
    {
        // Climbs from the test binaries' folder to the drive root and takes the nearest match, so
        // the result does not depend on the working directory or on how deep the build output
        // lies.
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
