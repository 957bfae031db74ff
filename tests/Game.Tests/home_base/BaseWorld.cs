/*
 * Brings up the services on a given data folder, lays out a base of named structures and hands
 * tests the means to drive it. The constructor does the work in a fixed order: load the save or
 * accept the agreements, begin sessions, set the camera and the canvas, then Build the world under
 * root and run one frame. Tests find structures under root, move time through Clock and run frames
 * through game. State outlives an instance only through the data folder, which the caller owns, so
 * Save comes before a second instance that is to carry on.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Scenes;
using Game.Tests.Presentation;
using Game.Tests.Presentation.Camera;
using Lodestar.Base.Instance.Implementation;
using Lodestar.Base.Marker.Implementation;
using Lodestar.Base.Marker.Interface;
using Lodestar.Camera.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.Time.Interface;
using Lodestar.UI.Canvases.Interface;
using Main.Implementation;

namespace Game.Tests.HomeBase;

/// <summary>
/// The shipped services on a data folder (a restart reuses it) with the shipped game canvas current and a
/// camera rig, and a main world of the named shipped structures built by the test, with a manual clock.
/// </summary>
internal sealed class BaseWorld : IDisposable
{
    public static readonly string[] Loop = ["Lamp House", "Sawpit", "Quarry", "Market", "Workshop"];

    /// <summary>
    /// The order of template sets the order and position of the markers, and each name must be that
    /// of a blueprint under resources/Structures. A null contentPath is passed on as it is.
    /// </summary>
    public BaseWorld(string dataPath, string[] template, string? contentPath = null)
    {
        game = new ShippedServices(contentPath: contentPath, dataPath: dataPath);
        game.host.MakeCurrent();
        persistence = game.Locate<PersistenceServiceLocator>().Get();
        // a save whose player never accepted the agreements is wiped at the next load
        if (!persistence.Load())
        {
            game.Locate<Lodestar.Legal.State.Interface.LegalStateServiceLocator>().Get().AcceptAgreements();
        }
        game.Locate<Lodestar.Session.Interface.SessionServiceLocator>().Get().BeginTrackingSessions();
        ICameraService cameras = game.Locate<CameraServiceLocator>().Get();
        rig = cameras.InstantiateAndRegisterCameraController(CameraRigTests.Template(new Vector3(-5.9f, 18.4f, -5.9f), 50f, 45f), false);
        cameras.SetCurrentCameraController(rig);
        rig.SetBounds(new Engine.Rendering.Rect(-50, -50, 100, 100));
        IUICanvasService canvases = game.Locate<UICanvasServiceLocator>().Get();
        canvas = canvases.InstantiateCanvasController(game.Blueprint("blueprints/ui/Game Canvas"));
        canvases.SetCurrentCanvasController(canvas);
        root = new SceneObject("Main World");
        // Runs after the load, so the controller finds the saved states, and after the canvas and
        // the camera have been made current.
        Build(template);
        // One frame runs here, so a test starts from a world that has already been updated once.
        game.Step();
    }

    public ShippedServices game { get; }

    public IPersistenceService persistence { get; }

    public ICameraController rig { get; }

    public IUICanvasController canvas { get; }

    public SceneObject root { get; }

    /// <summary>
    /// The cast throws if the host runs on any other kind of clock.
    /// </summary>
    public Engine.Device.ManualClock Clock => (Engine.Device.ManualClock)game.host.clock;

    public IInventory Inventory => game.Locate<PlayerInventoryServiceLocator>().Get().GetInventory();

    public DateTime Now => game.Locate<TimeServiceLocator>().Get().Now();

    /// <summary>
    /// Inactive objects are searched too, so a structure is found while the world is switched off.
    /// Single throws when no structure, or more than one, has the name.
    /// </summary>
    public StructureInstance Structure(string name)
    {
        List<StructureInstance> all = new();
        root.GetComponentsInChildren(true, all);
        return all.Single(s => s.GetName() == name);
    }

    /// <summary>The object of the canvas's layer of that locator name.</summary>
    public SceneObject Layer(string name) =>
        canvas.GetLayer(game.host.content.LoadAsset<UICanvasLayerLocator>("assets/layer-locators/" + name))!.GetRectTransform()!.sceneObject;

    /// <summary>The floating texts alive on the floating-text layer.</summary>
    public List<Engine.UI.Text> FloatingTexts() =>
        Layer("Floating Text").GetComponentsInChildren<Engine.UI.Text>(true).Where(t => !t.IsDestroyedOrPending()).ToList();

    public T Definition<T>(string path)
        where T : class => BlueprintDefinitions.Get<T>(game.Blueprint(path))!;

    /// <summary>
    /// The constructor and Dispose do not call this themselves, so a test that restarts on the same
    /// folder calls it first.
    /// </summary>
    public void Save() => persistence.UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);

    /// <summary>Hears every event of the type under the signature.</summary>
    public List<T> Listen<T>(IGameEventSignature signature)
        where T : class, IGameEvent
    {
        Recorder<T> recorder = new();
        game.Locate<GameEventServiceLocator>().Get().AddListener(signature, recorder);
        // This is the recorder's own list and not a copy: it keeps growing as later events are
        // heard, and clearing it starts a fresh count.
        return recorder.heard;
    }

    public void Dispose() => game.Dispose();

    private void Build(string[] template)
    {
        SceneObject homeBase = new("Home Base");
        homeBase.SetParent(root, false);
        SceneObject structures = new("Structures");
        structures.SetParent(homeBase, false);
        int i = 0;
        foreach (string name in template)
        {
            SceneObject marker = new(name + " Marker");
            marker.SetParent(structures, false);
            // Markers stand 4 units apart along x in template order: for Loop, Lamp House is at 0,
            // Sawpit at 4 and Workshop at 16.
            marker.transform.position = new Vector3(4 * i++, 0, 0);
            marker.AddComponent<StructureMarker>().structure = game.Blueprint("resources/Structures/" + name);
            marker.AddComponent<StructureMarkerReference>();
        }
        // The components are added in code, so their blueprint and locators are assigned by hand
        // here and on the controller below.
        Lodestar.Base.Instance.Implementation.Base layout = homeBase.AddComponent<Lodestar.Base.Instance.Implementation.Base>();
        layout.structureInstanceBlueprint = game.Blueprint("blueprints/base/Structure Instance");
        layout.persistenceServiceLocator = game.Locate<PersistenceServiceLocator>();
        layout.failureServiceLocator = game.Locate<Lodestar.Failure.Interface.FailureServiceLocator>();
        MainWorldController controller = homeBase.AddComponent<MainWorldController>();
        controller.baseToLoad = layout;
        controller.structureContainer = structures.transform;
        controller.persistenceServiceLocator = game.Locate<PersistenceServiceLocator>();
        controller.constantParametersServiceLocator = game.Locate<Constants.Interface.ConstantParametersServiceLocator>();
        controller.questEventFactoryServiceLocator = game.Locate<QuestEventFactoryServiceLocator>();
        controller.gameEventServiceLocator = game.Locate<GameEventServiceLocator>();
        controller.parameterRegistryServiceLocator = game.Locate<ParameterRegistryServiceLocator>();
        controller.failureServiceLocator = game.Locate<Lodestar.Failure.Interface.FailureServiceLocator>();
        // Comes last, once the markers exist and each field above is set, because the load works
        // from them.
        controller.LoadOnce();
    }

    private sealed class Recorder<T> : IGameEventListener<T>
        where T : class, IGameEvent
    {
        public List<T> heard { get; } = new();

        public void HandleEvent(T gameEvent) => heard.Add(gameEvent);
    }
}
