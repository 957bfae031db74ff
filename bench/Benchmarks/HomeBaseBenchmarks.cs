/*
 * Measures the home base in two ways: the steady frame of a base that stands, and the single call
 * that first builds it. In the frame class a setup per measured method makes the scene and lets it
 * settle, after which the measured methods only run a frame and draw the overlays. The build class
 * instead renews a container of markers before each iteration, and its measured methods fill it,
 * through the base's load or by hand. Both classes lay out the same eight structures from a table,
 * and each has a floor made from the shipped views.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Constants.Interface;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Base.Instance.Implementation;
using Lodestar.Base.Marker.Implementation;
using Lodestar.Base.Marker.Interface;
using Lodestar.Base.Selection.Interface;
using Lodestar.Camera.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Quest.Event.Interface;
using Main.Implementation;
using ObjectViews.Interface;

namespace Benchmarks;

/// <summary>
/// A home-base frame with the eight shipped structures at their markers, the Sawpit selected (its name label up) and a
/// build running on the Quarry (its progress bar counting), frames of 1/60 s drawn to a drawer that draws nothing:
/// meant to allocate nothing. Beside it the floor: the same views, foundations, a label and a bar placed by hand,
/// with no per-frame work of their own.
/// </summary>
[MemoryDiagnoser]
public class HomeBaseFrameBenchmarks
{
    /// <summary>
    /// The names are also keys: they complete the paths of the structure and view blueprints and
    /// are compared with GetName(). The table of HomeBaseFirstBuildBenchmarks repeats the names and
    /// places, so a change belongs in both.
    /// </summary>
    private static readonly (string name, Vector3 at)[] Structures =
    [
        ("Lamp House", new(5f, 0f, 9f)), ("Sawpit", new(1f, 0f, 6.5f)), ("Quarry", new(1f, 0f, 3.5f)), ("Market", new(9f, 0f, 6.5f)),
        ("Workshop", new(9f, 0f, 3.5f)), ("Kiln", new(2.2f, 0f, 1f)), ("Oil Press", new(7.8f, 0f, 1f)), ("Beacon Spire", new(5f, 0f, 1f)),
    ];

    private readonly UIBenchmarks.NullDrawer drawer = new();
    private HudBench bench = null!;

    /// <summary>
    /// The markers must stand in the container before LoadOnce, which makes a structure for each;
    /// the locators have to be filled in before it too.
    /// </summary>
    [GlobalSetup(Target = nameof(HomeBaseFrame))]
    public void SetupBase()
    {
        bench = new HudBench();
        Camera();
        SceneObject world = new("Main World");
        SceneObject homeBase = new("Home Base");
        homeBase.SetParent(world, false);
        SceneObject container = new("Structures");
        container.SetParent(homeBase, false);
        foreach ((string name, Vector3 at) in Structures)
        {
            SceneObject marker = new(name + " Marker");
            marker.SetParent(container, false);
            marker.transform.position = at;
            marker.AddComponent<StructureMarker>().structure = bench.host.content.LoadBlueprint("resources/Structures/" + name);
            marker.AddComponent<StructureMarkerReference>();
        }
        // Written in full because the bare name Base means the namespace that also holds
        // Base.Appointment, which takes precedence over the imported class.
        Lodestar.Base.Instance.Implementation.Base layout = homeBase.AddComponent<Lodestar.Base.Instance.Implementation.Base>();
        layout.structureInstanceBlueprint = bench.host.content.LoadBlueprint("blueprints/base/Structure Instance");
        layout.persistenceServiceLocator = Locate<PersistenceServiceLocator>();
        layout.failureServiceLocator = Locate<FailureServiceLocator>();
        MainWorldController controller = homeBase.AddComponent<MainWorldController>();
        controller.baseToLoad = layout;
        controller.structureContainer = container.transform;
        controller.persistenceServiceLocator = Locate<PersistenceServiceLocator>();
        controller.constantParametersServiceLocator = Locate<ConstantParametersServiceLocator>();
        controller.questEventFactoryServiceLocator = Locate<QuestEventFactoryServiceLocator>();
        controller.gameEventServiceLocator = Locate<GameEventServiceLocator>();
        controller.parameterRegistryServiceLocator = Locate<ParameterRegistryServiceLocator>();
        controller.LoadOnce();
        bench.backend.Step(2, bench.host);
        List<StructureInstance> made = new();
        container.GetComponentsInChildren(false, made);
        // A missing or extra structure would change the drawn load without any error, so the count
        // is checked against the table.
        if (made.Count != Structures.Length)
        {
            throw new InvalidOperationException("expected " + Structures.Length + " structures, got " + made.Count);
        }
        made.Find(s => s.GetName() == "Quarry")!.StartUpgrade();
        Locate<BaseSelectionServiceLocator>().Get().SetSelectedStructure(made.Find(s => s.GetName() == "Sawpit"));
        bench.Settle(drawer);
    }

    /// <summary>As <see cref="SetupBase"/>, with the three villagers owned and their structures built: Ottilo at work (a craft), Mabbin hammering (an upgrade), Sabeth idle.</summary>
    [GlobalSetup(Target = nameof(HomeBaseFrameWithOwners))]
    public void SetupOwners()
    {
        SetupBase();
        Hero.Stable.Interface.IHeroStableService stable = Locate<Hero.Stable.Interface.HeroStableServiceLocator>().Get();
        IPersistenceService persistence = Locate<PersistenceServiceLocator>().Get();
        List<StructureInstance> made = new();
        bench.host.scenes.activeScene.FindComponents(false, made);
        foreach ((string structure, string hero) in new[] { ("Kiln", "Ottilo"), ("Oil Press", "Mabbin"), ("Beacon Spire", "Sabeth") })
        {
            // The hero is unlocked first; the build is then finished by a mutator on the
            // structure's saved state, so the setup need not wait for it to run its time.
            stable.UnlockHero(stable.GetHero(hero)!, null);
            StructureInstance instance = made.Find(s => s.GetName() == structure)!;
            persistence.MutateState(new StructureInstance.FinishBuildMutator(instance.GetPersistentStateGuid()));
        }
        made.Find(s => s.GetName() == "Kiln")!.SetAppointment(Guid.NewGuid(), Base.Appointment.Interface.StructureAppointmentType.Craft, "Brick");
        made.Find(s => s.GetName() == "Oil Press")!.StartUpgrade();
        bench.backend.Step(2, bench.host);
        foreach (string structure in new[] { "Kiln", "Oil Press", "Beacon Spire" })
        {
            // The pattern fails both for a missing owner and for one that is hidden, and the
            // message names the structure concerned.
            if (made.Find(s => s.GetName() == structure)!.owner is not { isShown: true })
            {
                throw new InvalidOperationException(structure + "'s owner is not shown");
            }
        }
        bench.Settle(drawer);
    }

    /// <summary>
    /// Copies the look of SetupBase, where the heroes' three structures are still empty lots. It is
    /// the baseline for the frame with owners as well, so that ratio also includes the built
    /// structures and the owners themselves.
    /// </summary>
    [GlobalSetup(Target = nameof(FloorPlacedByHand))]
    public void SetupFloor()
    {
        bench = new HudBench();
        Camera();
        SceneObject world = new("Main World");
        foreach ((string name, Vector3 at) in Structures)
        {
            // The three heroes' structures show an empty lot and no foundation: Kiln gives Empty
            // Lot 2 and Beacon Spire Empty Lot 3, while Quarry gives Quarry 1 on Foundation 2.
            // That makes 13 copies for eight structures.
            bool hero = name is "Kiln" or "Oil Press" or "Beacon Spire";
            int size = name is "Lamp House" or "Beacon Spire" ? 3 : 2;
            SceneObject spot = new(name);
            spot.SetParent(world, false);
            spot.transform.position = at;
            Place(hero ? "blueprints/base/views/Empty Lot " + size : "blueprints/base/views/" + name + " 1", spot, 0.2f);
            if (!hero)
            {
                Place("blueprints/base/views/Foundation " + size, spot, 0f);
            }
        }
        SceneObject floater = bench.Layer("Floater");
        Text label = Plain(floater, "Name").AddComponent<Text>();
        label.text = "Sawpit";
        label.fontSize = 20;
        Image bar = Plain(floater, "Bar").AddComponent<Image>();
        bar.color = Color.FromHex("#F2A541");
        Text time = Plain(floater, "Time").AddComponent<Text>();
        time.text = 1.ToString(CultureInfo.InvariantCulture) + "m";
        bench.Settle(drawer);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    /// <summary>
    /// The overlays go to the null drawer through a call of their own, which brings the label and
    /// the bar into the figure. The three measured methods share this body, and only their setups
    /// tell them apart.
    /// </summary>
    [Benchmark]
    public void HomeBaseFrame()
    {
        bench.host.RunFrame(1.0 / 60.0, bench.backend);
        bench.host.rendering.DrawOverlays(drawer);
    }

    [Benchmark]
    public void HomeBaseFrameWithOwners()
    {
        bench.host.RunFrame(1.0 / 60.0, bench.backend);
        bench.host.rendering.DrawOverlays(drawer);
    }

    [Benchmark(Baseline = true)]
    public void FloorPlacedByHand()
    {
        bench.host.RunFrame(1.0 / 60.0, bench.backend);
        bench.host.rendering.DrawOverlays(drawer);
    }

    /// <summary>
    /// SetupBase and SetupFloor both call this, so the real base and the floor are seen from the
    /// same place. Looking 50° down from a height of 18.4, the view meets the ground about 15.4
    /// away, or 10.9 along x and z, near (5, 0, 5), the middle of the markers.
    /// </summary>
    private void Camera()
    {
        SceneObject template = new("Template Camera");
        Engine.Rendering.Camera camera = template.AddComponent<Engine.Rendering.Camera>();
        camera.fieldOfView = 35f;
        template.transform.SetPositionAndRotation(new Vector3(-5.9f, 18.4f, -5.9f), MathUtil.FromEuler(50f, 45f, 0f));
        ICameraService cameras = Locate<CameraServiceLocator>().Get();
        cameras.SetCurrentCameraController(cameras.InstantiateAndRegisterCameraController(camera, false));
    }

    /// <summary>
    /// The definition is read from the blueprint and its scene object is copied, so several places
    /// can share a definition without sharing an object. The height is local to the spot: 0.2 for a
    /// view, 0 for the foundation beneath it.
    /// </summary>
    private void Place(string blueprint, SceneObject under, float height)
    {
        IObjectView view = BlueprintDefinitions.Get<IObjectView>(bench.host.content.LoadBlueprint(blueprint))!;
        SceneObject copy = bench.host.content.Instantiate(view.GetSceneObject(), under);
        copy.transform.localPosition = new Vector3(0f, height, 0f);
    }

    private static SceneObject Plain(SceneObject layer, string name)
    {
        SceneObject made = new(name);
        made.SetParent(layer, false);
        RectTransform rect = made.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(160f, 24f);
        return made;
    }

    private T Locate<T>()
        where T : DataAsset => (T)bench.host.content.LoadAsset("assets/locators/" + typeof(T).Name);
}

/// <summary>
/// The first build of the base: eight shipped structures made at their markers with new saved states (one call of
/// the base's load, as a first visit makes it), beside the floor: the same eight instance copies, their level views
/// and foundations made by hand, with no state and no look-ups.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class HomeBaseFirstBuildBenchmarks
{
    /// <summary>
    /// Writes down the size and the hero flag that SetupFloor works out from the name; the two must
    /// agree for both floors to show the same views.
    /// </summary>
    private static readonly (string name, float x, float z, int size, bool hero)[] Structures =
    [
        ("Lamp House", 5f, 9f, 3, false), ("Sawpit", 1f, 6.5f, 2, false), ("Quarry", 1f, 3.5f, 2, false), ("Market", 9f, 6.5f, 2, false),
        ("Workshop", 9f, 3.5f, 2, false), ("Kiln", 2.2f, 1f, 2, true), ("Oil Press", 7.8f, 1f, 2, true), ("Beacon Spire", 5f, 1f, 3, true),
    ];

    private HudBench bench = null!;
    private Lodestar.Base.Instance.Implementation.Base layout = null!;
    private SceneObject container = null!;
    private Blueprint instance = null!;

    [GlobalSetup]
    public void Setup()
    {
        bench = new HudBench();
        SceneObject homeBase = new("Home Base");
        layout = homeBase.AddComponent<Lodestar.Base.Instance.Implementation.Base>();
        instance = bench.host.content.LoadBlueprint("blueprints/base/Structure Instance");
        layout.structureInstanceBlueprint = instance;
        layout.persistenceServiceLocator = (PersistenceServiceLocator)bench.host.content.LoadAsset("assets/locators/PersistenceServiceLocator");
        // one build ahead, so that the definitions and the first copies of each blueprint are made
        IterationSetup();
        layout.Load(container.transform, null);
    }

    /// <summary>
    /// The old container is destroyed and a frame run before the new one is made, so that the
    /// measured call neither pays for the clearing nor meets leftover structures.
    /// </summary>
    [IterationSetup]
    public void IterationSetup()
    {
        if (container is not null)
        {
            container.DestroySelf();
            bench.backend.Step(1, bench.host);
        }
        container = new SceneObject("Structures");
        foreach ((string name, float x, float z, int _, bool _) in Structures)
        {
            SceneObject marker = new(name + " Marker");
            marker.SetParent(container, false);
            marker.transform.position = new Vector3(x, 0f, z);
            marker.AddComponent<StructureMarker>().structure = bench.host.content.LoadBlueprint("resources/Structures/" + name);
            marker.AddComponent<StructureMarkerReference>();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    /// <summary>
    /// Passes null on each call and hands the returned id only to the runner, so no iteration is
    /// given the state of an earlier one. One invocation an iteration is needed, since a second
    /// load would find the container already built.
    /// </summary>
    [Benchmark]
    public Guid FirstBuildOfTheBase() => layout.Load(container.transform, null);

    [Benchmark(Baseline = true)]
    public int FloorCopiesByHand()
    {
        foreach ((string name, float x, float z, int size, bool hero) in Structures)
        {
            SceneObject made = instance.Instantiate(container);
            made.transform.position = new Vector3(x, 0f, z);
            // Child 1 of the instance takes the view and child 0 the foundation, so the order of
            // children in the Structure Instance blueprint matters here.
            Copy(hero ? "blueprints/base/views/Empty Lot " + size : "blueprints/base/views/" + name + " 1", made.transform.GetChild(1).sceneObject);
            if (!hero)
            {
                Copy("blueprints/base/views/Foundation " + size, made.transform.GetChild(0).sceneObject);
            }
        }
        // The container still holds the eight markers beside the eight copies, so the count is 16.
        return container.childCount;
    }

    private void Copy(string blueprint, SceneObject under) =>
        bench.host.content.Instantiate(BlueprintDefinitions.Get<IObjectView>(bench.host.content.LoadBlueprint(blueprint))!.GetSceneObject(), under);
}
