using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Doober.Interface;

namespace Benchmarks;

/// <summary>
/// The HUD on the shipped game canvas over a new player's stock (1280 × 720, frames of 1/60 s, drawn to a drawer that
/// draws nothing): a steady frame of the shipped HUD (meant to allocate nothing), beside the same frame with its five
/// counts as plain engine texts that are set by hand when their quantity changes.
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmarks
{
    private readonly UIBenchmarks.NullDrawer drawer = new();
    private HudBench bench = null!;
    private readonly List<(Text text, string item, int shown)> plain = new();

    [GlobalSetup(Target = nameof(SteadyFrameWithTheHUD))]
    public void SetupHud()
    {
        bench = new HudBench();
        bench.Make("blueprints/ui/HUD");
        bench.Settle(drawer);
    }

    [GlobalSetup(Target = nameof(FloorPlainTexts))]
    public void SetupPlain()
    {
        bench = new HudBench();
        SceneObject layer = bench.Layer("HUD");
        string[] items = ["Timber", "Stone", "Silver", "Amber", "Lamp Oil"];
        for (int i = 0; i < items.Length; i++)
        {
            SceneObject pill = new(items[i]);
            pill.SetParent(layer, worldPositionStays: false);
            RectTransform rect = pill.AddComponent<RectTransform>();
            rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.One;
            rect.sizeDelta = new Vector2(150f, 40f);
            rect.anchoredPosition = new Vector2(-16f - (158f * (3 - Math.Min(i, 3))), i < 4 ? -12f : -60f);
            pill.AddComponent<Image>().color = Color.FromHex("#FFF6E5");
            SceneObject label = new("Quantity");
            label.SetParent(pill, worldPositionStays: false);
            RectTransform labelRect = label.AddComponent<RectTransform>();
            labelRect.Stretch();
            Text text = label.AddComponent<Text>();
            text.fontSize = 24;
            text.alignment = TextAnchor.MiddleCenter;
            plain.Add((text, items[i], int.MinValue));
        }
        SetPlainTexts();
        bench.Settle(drawer);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark]
    public void SteadyFrameWithTheHUD()
    {
        bench.host.RunFrame(1.0 / 60.0, bench.backend);
        bench.host.rendering.DrawOverlays(drawer);
    }

    [Benchmark(Baseline = true)]
    public void FloorPlainTexts()
    {
        bench.host.RunFrame(1.0 / 60.0, bench.backend);
        SetPlainTexts();
        bench.host.rendering.DrawOverlays(drawer);
    }

    private void SetPlainTexts()
    {
        for (int i = 0; i < plain.Count; i++)
        {
            (Text text, string item, int shown) = plain[i];
            int quantity = bench.inventory.GetVisibleQuantity(item);
            if (quantity != shown)
            {
                text.text = quantity.ToString(CultureInfo.InvariantCulture);
                plain[i] = (text, item, quantity);
            }
        }
    }
}

/// <summary>
/// Thirty reward icons in flight toward the shipped HUD's Silver counter: a frame while they scatter (time barely moves,
/// so they stay in flight; meant to allocate nothing), beside the same HUD with 30 plain images moved by hand along the
/// same curve.
/// </summary>
[MemoryDiagnoser]
public class HudFlightFrameBenchmarks
{
    private const int Icons = 30;
    private const double Tick = 1e-6;

    private readonly UIBenchmarks.NullDrawer drawer = new();
    private readonly List<(Transform icon, Vector3 start, Vector3 direction)> plain = new();
    private HudBench bench = null!;
    private float elapsed;

    [GlobalSetup(Target = nameof(FrameDuringAThirtyIconFlight))]
    public void SetupFlight()
    {
        bench = new HudBench();
        bench.Make("blueprints/ui/HUD");
        bench.Settle(drawer);
        bench.doobers.DispenseDoobers(bench.PendingSilver(Icons * 10), new Vector3(640f, 200f, 0f), null);
        // a few frames into the scatter, then frames of almost no time keep every icon in the air
        bench.backend.Step(10, bench.host);
        if (bench.Layer("Doober").childCount != Icons)
        {
            throw new InvalidOperationException("expected " + Icons + " icons in flight");
        }
    }

    [GlobalSetup(Target = nameof(FloorThirtyPlainImages))]
    public void SetupPlain()
    {
        bench = new HudBench();
        // the same HUD on screen, its counts standing still
        bench.Make("blueprints/ui/HUD");
        SceneObject layer = bench.Layer("Doober");
        Sprite? silver = bench.Item("Silver").GetIconSprite();
        Random random = new(1);
        for (int i = 0; i < Icons; i++)
        {
            SceneObject icon = new("Plain Icon " + i);
            icon.SetParent(layer, worldPositionStays: false);
            icon.AddComponent<RectTransform>().sizeDelta = new Vector2(48f, 48f);
            icon.AddComponent<Image>().sprite = silver;
            float angle = (float)(random.NextDouble() * Math.Tau);
            Vector3 start = new(640f, 200f, 0f);
            icon.transform.position = start;
            plain.Add((icon.transform, start, new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * 250f));
        }
        bench.Settle(drawer);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark]
    public void FrameDuringAThirtyIconFlight()
    {
        bench.host.RunFrame(Tick, bench.backend);
        bench.host.rendering.DrawOverlays(drawer);
    }

    [Benchmark(Baseline = true)]
    public void FloorThirtyPlainImages()
    {
        bench.host.RunFrame(Tick, bench.backend);
        elapsed += (float)Tick;
        float p = MathF.Pow(Math.Clamp(0.2f + (elapsed / 0.6f), 0f, 1f), 0.4f);
        for (int i = 0; i < plain.Count; i++)
        {
            (Transform icon, Vector3 start, Vector3 direction) = plain[i];
            icon.position = start + (direction * p);
        }
        bench.host.rendering.DrawOverlays(drawer);
    }
}

/// <summary>
/// One dispense of 300 Silver as 30 icons to the shipped HUD's counter (the split, the blueprint copies, their start),
/// beside 30 plain images made and placed by hand. Each invocation makes <see cref="Rounds"/> of them; the icons are
/// cleared between iterations.
/// </summary>
[MemoryDiagnoser]
public class HudDispenseBenchmarks
{
    private const int Icons = 30;
    private const int Rounds = 10;

    private readonly UIBenchmarks.NullDrawer drawer = new();
    private readonly List<IItemTransaction> pending = new();
    private HudBench bench = null!;
    private Sprite? silver;

    [GlobalSetup]
    public void Setup()
    {
        bench = new HudBench();
        bench.Make("blueprints/ui/HUD");
        bench.Settle(drawer);
        silver = bench.Item("Silver").GetIconSprite();
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    /// <summary>Clears the icons of the last iteration and executes the next gains, their shown quantities still behind.</summary>
    [IterationSetup]
    public void Clear()
    {
        bench.host.MakeCurrent();
        SceneObject layer = bench.Layer("Doober");
        for (int i = layer.childCount - 1; i >= 0; i--)
        {
            EngineObject.DestroyImmediate(layer.GetChild(i));
        }
        foreach (IItemTransaction gain in pending)
        {
            gain.ResolvePending();
        }
        pending.Clear();
        for (int i = 0; i < Rounds; i++)
        {
            pending.Add(bench.PendingSilver(Icons * 10));
        }
    }

    [Benchmark(OperationsPerInvoke = Rounds)]
    public int DispenseThirtyIcons()
    {
        for (int i = 0; i < Rounds; i++)
        {
            bench.doobers.DispenseDoobers(pending[i], new Vector3(640f, 200f, 0f), null);
        }
        return bench.Layer("Doober").childCount;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Rounds)]
    public int FloorThirtyPlainImages()
    {
        SceneObject layer = bench.Layer("Doober");
        for (int round = 0; round < Rounds; round++)
        {
            for (int i = 0; i < Icons; i++)
            {
                SceneObject icon = new("Plain Icon");
                icon.SetParent(layer, worldPositionStays: false);
                icon.AddComponent<RectTransform>().sizeDelta = new Vector2(48f, 48f);
                icon.AddComponent<Image>().sprite = silver;
                icon.transform.position = new Vector3(640f, 200f, 0f);
            }
        }
        return layer.childCount;
    }
}

/// <summary>The shipped services over a new player's stock, with the shipped game canvas current.</summary>
internal sealed class HudBench : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lodestar-bench-" + Guid.NewGuid().ToString("N"));
    private readonly IUICanvasController canvas;

    public HudBench()
    {
        host = ShippedBenchHost.Create(folder);
        host.MakeCurrent();
        Locate<PersistenceServiceLocator>().Get().Load();
        inventory = Locate<PlayerInventoryServiceLocator>().Get().GetInventory();
        Grant(("Oil Capacity", 20), ("Lamp Oil", 20), ("Silver", 50));
        IUICanvasService canvases = Locate<UICanvasServiceLocator>().Get();
        canvas = canvases.InstantiateCanvasController(host.content.LoadBlueprint("blueprints/ui/Game Canvas"));
        canvases.SetCurrentCanvasController(canvas);
        doobers = Locate<UIDooberServiceLocator>().Get();
        backend.Step(2, host);
    }

    public GameHost host { get; }

    public HeadlessBackend backend { get; } = new(1.0 / 60.0);

    public IInventory inventory { get; }

    public IUIDooberService doobers { get; }

    public SceneObject Layer(string name) =>
        canvas.GetLayer((UICanvasLayerLocator)host.content.LoadAsset("assets/layer-locators/" + name))!.GetRectTransform()!.sceneObject;

    public void Make(string blueprint) => host.content.LoadBlueprint(blueprint).Instantiate(Layer("HUD"));

    /// <summary>Runs frames until the autosave and every first-frame set-up are behind, and draws once.</summary>
    public void Settle(IOverlayDrawer drawer)
    {
        backend.Step(120, host);
        host.rendering.DrawOverlays(drawer);
    }

    public IItem Item(string name) =>
        Locate<ItemRegistryServiceLocator>().Get().TryGetItem(name, out IItem? item) ? item : throw new InvalidOperationException(name);

    /// <summary>An executed gain of Silver whose shown quantity is still behind.</summary>
    public IItemTransaction PendingSilver(int quantity)
    {
        IItemTransaction gain = Locate<ItemTransactionServiceLocator>().Get()
            .CreateTransaction(inventory, ItemTransactionCapacityExceedBehavior.ExceedLimit, false, null, [(Item("Silver"), quantity)]);
        if (!gain.TryExecute(out _))
        {
            throw new InvalidOperationException("the gain did not execute");
        }
        return gain;
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private void Grant(params (string item, int delta)[] deltas)
    {
        (IItem, int)[] pairs = Array.ConvertAll(deltas, d => (Item(d.item), d.delta));
        Locate<ItemTransactionServiceLocator>().Get().CreateTransaction(inventory, ItemTransactionCapacityExceedBehavior.FillUpToLimit, true, null, pairs).TryExecute(out _);
    }

    private T Locate<T>()
        where T : DataAsset => (T)host.content.LoadAsset("assets/locators/" + typeof(T).Name);
}
