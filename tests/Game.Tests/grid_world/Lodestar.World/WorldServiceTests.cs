/*
 * Checks what changes when the world service enters, leaves, registers or refuses a world: the
 * active scene object, camera rig, canvas, audio, bounds, input locks and additive scene. The
 * constructor sets up canvas and input first, then registers the shipped worlds and steps once, so
 * a test starts with five switched-off worlds and no current one. Tests enter worlds through
 * navigation, whose show event reaches the service, or by calling SwitchToWorld with a name. Cases
 * the shipped worlds do not cover use MadeWorld, which assembles a world in code.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Tests.Presentation;
using Game.Tests.Presentation.Camera;
using Lodestar.Audio.Interface;
using Lodestar.Camera.Implementation;
using Lodestar.Camera.Interface;
using Lodestar.Input.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.World.Implementation;
using Lodestar.World.Interface;
using Xunit;
using RenderCamera = Engine.Rendering.Camera;

namespace Game.Tests.GridWorld.Worlds;

/// <summary>
/// The shipped worlds registered by the shipped world service, with the game canvas as the default and
/// current canvas and the game's input handler bound to it, as the start-up leaves them; worlds are
/// entered through navigation, as the game enters them.
/// </summary>
public sealed class WorldServiceTests : IDisposable
{
    private static readonly string[] ShippedWorlds = ["Main World", "Campaign World", "Hero Unlock World", "Combat World", "Hero Showcase World"];

    private readonly ShippedServices game = new();
    private readonly WorldService worlds;
    private readonly IUICanvasService canvases;
    private readonly IUICanvasController gameCanvas;
    private readonly IInputController input;
    private readonly IAudioService audio;
    private readonly INavigationService navigation;

    public WorldServiceTests()
    {
        canvases = game.Locate<UICanvasServiceLocator>().Get();
        gameCanvas = canvases.InstantiateCanvasController(game.Blueprint("blueprints/ui/Game Canvas"));
        // A world without its own canvas falls back to this default, so it is set before a world
        // can be entered.
        canvases.SetDefaultCanvasController(gameCanvas);
        canvases.SetCurrentCanvasController(gameCanvas);
        IInputService inputs = game.Locate<InputServiceLocator>().Get();
        inputs.SetCurrentInputHandler(gameCanvas, game.Blueprint("blueprints/presentation/Input Handler").Instantiate().GetComponent<IInputHandler>()!);
        inputs.TryGetInputController(gameCanvas, out IInputController? controller);
        input = controller!;
        audio = game.Locate<AudioServiceLocator>().Get();
        navigation = game.Locate<NavigationServiceLocator>().Get();
        worlds = (WorldService)game.Locate<WorldServiceLocator>().Get();
        foreach (string name in ShippedWorlds)
        {
            worlds.InstantiateAndRegisterWorld(game.Blueprint("blueprints/worlds/" + name));
        }
        game.Step();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Registration alone makes no world current. Only the combat and hero unlock worlds bring a
    /// canvas, and the combat one stays hidden with its world. The last count expects one camera
    /// controller per registered world.
    /// </summary>
    [Fact]
    public void Each_world_wakes_with_its_template_camera_off_its_own_canvas_made_and_stays_off_until_entered()
    {
        Assert.Null(worlds.GetCurrentWorld());
        foreach (string name in ShippedWorlds)
        {
            IWorld world = worlds.GetWorld(name)!;
            Assert.False(world.GetSceneObject().activeSelf);
            Assert.False(world.GetDefaultCameraTemplate()!.sceneObject.activeSelf);
            Assert.Equal(name is "Combat World" or "Hero Unlock World", world.GetCanvasController() is not null);
        }
        Assert.False(((Behaviour)worlds.GetWorld("Combat World")!.GetCanvasController()!).sceneObject.activeInHierarchy);
        Assert.Equal(ShippedWorlds.Length, ((CameraService)game.Locate<CameraServiceLocator>().Get()).registeredCameraControllers.Count);
    }

    /// <summary>
    /// The rig is disturbed, then the world is left and entered again, so the zoom and direction
    /// checked at the end come from the second entry and not from the initial state.
    /// </summary>
    [Fact]
    public void Entering_a_world_makes_its_rig_canvas_sound_and_bounds_current_resets_the_view_and_frees_the_locks()
    {
        navigation.GoTo(Vertex("Home"));
        ICameraController campaignRig = worlds.GetCameraController("Campaign World")!;
        ICameraController rig = worlds.GetCameraController("Main World")!;
        rig.SetZoomLimits(1.5f, 3f);
        rig.SetZoom(-2f);
        rig.SetForward(Vector3.Normalize(new Vector3(1, -1, 0)));
        // One key is kept and the other dropped. Entering a world frees both locks without them,
        // and releasing the kept key afterwards has no further effect.
        Guid held = input.GetInteractionLock().Lock();
        input.GetWorldDragLock().Lock();

        navigation.GoTo(Vertex("Campaign"));
        navigation.GoTo(Vertex("Home"));

        Assert.Same(worlds.GetWorld("Main World"), worlds.GetCurrentWorld());
        Assert.Equal(ActiveOnly("Main World"), ShippedWorlds.Select(n => worlds.GetWorld(n)!.GetSceneObject().activeSelf));
        Assert.Same(rig, game.Locate<CameraServiceLocator>().Get().GetCurrentCameraController());
        Assert.True(rig.GetCamera().sceneObject.activeInHierarchy);
        Assert.False(campaignRig.GetCamera().sceneObject.activeInHierarchy);
        Assert.Same(gameCanvas, canvases.GetCurrentCanvasController());
        Assert.Equal(("Delta Dusk", "Lamplit Square"), Playing());
        // The rectangle is 14 by 14 around (5, 5), so its corner is 5 - 7 = -2 on both axes.
        Assert.Equal(new Rect(-2, -2, 14, 14), rig.GetBounds());
        Assert.Equal(0f, rig.GetZoom());
        Assert.Equal(rig.GetDefaultForward(), rig.GetCamera().transform.forward, new VectorComparer(1e-5f));
        Assert.False(input.GetInteractionLock().IsLocked());
        Assert.False(input.GetWorldDragLock().IsLocked());
        input.GetInteractionLock().Release(held);
        Assert.False(input.GetInteractionLock().IsLocked());
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// The changed zoom, direction and lock act as markers: a real second entry would reset all
    /// three.
    /// </summary>
    [Fact]
    public void Entering_the_current_world_again_does_nothing()
    {
        navigation.GoTo(Vertex("Home"));
        ICameraController rig = worlds.GetCameraController("Main World")!;
        rig.SetZoomLimits(1.5f, 3f);
        rig.SetZoom(1f);
        Vector3 turned = Vector3.Normalize(new Vector3(0, -1, 1));
        rig.SetForward(turned);
        input.GetInteractionLock().Lock();

        worlds.SwitchToWorld("Main World");
        // The event is handed to the service directly, since navigation raises none when Home is
        // already the current vertex.
        worlds.HandleEvent(new NavigationShowEvent(Vertex("Home")));

        Assert.True(input.GetInteractionLock().IsLocked());
        Assert.Equal(1f, rig.GetZoom());
        Assert.Equal(turned, rig.GetCamera().transform.forward, new VectorComparer(1e-5f));
    }

    /// <summary>
    /// The lock belongs to the game canvas's input controller. Entering combat makes another canvas
    /// current, so the key taken in the campaign holds until a world on the game canvas is entered
    /// again.
    /// </summary>
    [Fact]
    public void A_world_with_its_own_canvas_shows_it_frees_no_locks_of_the_game_canvas_and_leaving_it_shows_the_game_canvas_again()
    {
        navigation.GoTo(Vertex("Campaign"));
        input.GetInteractionLock().Lock();

        navigation.GoTo(Vertex("Combat"));

        IUICanvasController combatCanvas = worlds.GetWorld("Combat World")!.GetCanvasController()!;
        Assert.Same(combatCanvas, canvases.GetCurrentCanvasController());
        Assert.False(((Behaviour)gameCanvas).sceneObject.activeSelf);
        Assert.True(((Behaviour)combatCanvas).sceneObject.activeSelf);
        // the combat canvas has no input controller; the game canvas's keeps its key
        Assert.True(input.GetInteractionLock().IsLocked());

        // Hero Showcase has no source, so navigation first empties the history of Combat and
        // Campaign. The checks below describe the state after that whole chain.
        navigation.GoTo(Vertex("Hero Showcase"));

        Assert.Same(gameCanvas, canvases.GetCurrentCanvasController());
        Assert.False(((Behaviour)combatCanvas).sceneObject.activeSelf);
        Assert.False(input.GetInteractionLock().IsLocked());
    }

    [Fact]
    public void Music_and_ambience_follow_the_worlds_a_silent_world_stops_both_and_a_world_without_clips_resumes_the_last()
    {
        (string, string)?[] heard = new (string, string)?[5];
        // The order matters: Hero Showcase follows the silent Hero Unlock, so its clips can come
        // only from what was remembered from Main World. Returning to Main World at the end shows
        // that the combat music does not stick.
        string[] path = ["Main World", "Hero Unlock World", "Hero Showcase World", "Combat World", "Main World"];
        for (int i = 0; i < path.Length; i++)
        {
            worlds.SwitchToWorld(path[i]);
            // Read with no step after the switch, so a change of clip has to take effect at once.
            heard[i] = Playing();
        }

        Assert.Equal<(string, string)?>(
        [
            ("Delta Dusk", "Lamplit Square"),
            (null!, null!),
            // entered straight after the silence: the clips of before it come back
            ("Delta Dusk", "Lamplit Square"),
            // the combat world brings its drums and keeps the ambience
            ("Delta Dusk", "Skirmish Drums"),
            ("Delta Dusk", "Lamplit Square"),
        ], heard);
    }

    /// <summary>
    /// A restart would put the play position back to the start, below the one read after twenty
    /// steps. Equality is allowed because no step runs between the switch and the second reading.
    /// </summary>
    [Fact]
    public void A_clip_already_playing_is_not_restarted_by_the_next_world()
    {
        navigation.GoTo(Vertex("Home"));
        AudioSource music = audio.GetAudioSourceForMusic()!;
        game.Step(20);
        float into = music.time;

        navigation.GoTo(Vertex("Hero Showcase"));

        Assert.True(music.isPlaying);
        Assert.True(music.time >= into);
    }

    /// <summary>
    /// Missing bounds mean keep, not clear. The rig first holds the default rectangle, then is
    /// given (1, 2, 3, 4) while another world is current, and both survive entering Open Sea.
    /// </summary>
    [Fact]
    public void A_world_without_bounds_leaves_its_rig_the_bounds_it_had()
    {
        World open = MadeWorld("Open Sea", bounds: null);
        worlds.RegisterWorld(open);
        ICameraController rig = worlds.GetCameraController("Open Sea")!;

        worlds.SwitchToWorld("Open Sea");
        Assert.Equal(default, rig.GetBounds());

        worlds.SwitchToWorld("Main World");
        rig.SetBounds(new Rect(1, 2, 3, 4));
        worlds.SwitchToWorld("Open Sea");
        Assert.Equal(new Rect(1, 2, 3, 4), rig.GetBounds());
    }

    /// <summary>
    /// x is position plus centre minus half the width, and y is the same sum along world z: in the
    /// last row 3 + 1 - 2 = 2 and -1 - 3 = -4. The collider's size is taken as it stands, so a
    /// scale of 3 and a turn of 45 degrees leave it 4 by 6.
    /// </summary>
    [Theory]
    // box position, centre, size, its own scale and turn (which do not count) -> x, y, width, height
    [InlineData(0f, 0f, 0f, 10f, 10f, 1f, 0f, -5f, -5f, 10f, 10f)]
    [InlineData(5f, 0f, 5f, 14f, 14f, 1f, 0f, -2f, -2f, 14f, 14f)]
    [InlineData(3f, 1f, -1f, 4f, 6f, 3f, 45f, 2f, -4f, 4f, 6f)]
    public void The_camera_bounds_are_the_box_footprint_at_its_position(float px, float cx, float pz, float sx, float sz, float scale, float turn,
        float x, float y, float width, float height)
    {
        World world = MadeWorld("Boxed", new Vector3(sx, 1, sz));
        BoxCollider box = world.cameraBounds!;
        box.transform.position = new Vector3(px, 7, pz);
        box.center = new Vector3(cx, 3, 0);
        box.transform.localScale = new Vector3(scale, scale, scale);
        box.transform.rotation = Quaternion.CreateFromYawPitchRoll(turn * MathF.PI / 180f, 0, 0);

        Assert.Equal(new Rect(x, y, width, height), world.GetCameraBounds());
        // No box gives null rather than an empty rectangle, which keeps a world without bounds
        // apart from one with an area of zero.
        Assert.Null(MadeWorld("Unboxed", bounds: null).GetCameraBounds());
    }

    /// <summary>
    /// Loading takes steps, while unloading is expected at once: right after the switch to Chart
    /// World, with no step, Sandbox can no longer be found by name.
    /// </summary>
    [Fact]
    public void Additive_scenes_load_with_their_world_and_unload_with_it_in_order_even_back_and_forth_in_one_frame()
    {
        World a = MadeWorld("Harbour World", new Vector3(4, 1, 4), additiveScene: "Sandbox");
        worlds.RegisterWorld(a);
        worlds.RegisterWorld(MadeWorld("Chart World", new Vector3(4, 1, 4)));

        worlds.SwitchToWorld("Harbour World");
        Assert.True(StepUntilLoaded("Sandbox"));
        worlds.SwitchToWorld("Chart World");
        Assert.Null(game.host.scenes.GetSceneByName("Sandbox"));

        // Three switches without a step ask for load, unload and load of the same scene. The last
        // world entered decides, so exactly one Sandbox must remain.
        worlds.SwitchToWorld("Harbour World");
        worlds.SwitchToWorld("Chart World");
        worlds.SwitchToWorld("Harbour World");
        Assert.True(StepUntilLoaded("Sandbox"));
        // Further steps give a surplus second load time to show up before the scenes are counted.
        game.Step(5);
        Assert.Equal(1, Enumerable.Range(0, game.host.scenes.sceneCount).Count(i => game.host.scenes.GetSceneAt(i).name == "Sandbox"));
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// The expected messages follow the order of the calls, so a new faulty call needs its text at
    /// the matching place. Deregistering Main World succeeds and adds none.
    /// </summary>
    [Fact]
    public void Faults_are_reported_with_their_texts_and_change_neither_the_registry_nor_the_current_world()
    {
        navigation.GoTo(Vertex("Home"));
        int rigs = ((CameraService)game.Locate<CameraServiceLocator>().Get()).registeredCameraControllers.Count;
        // The duplicate name is refused, yet the new instance is still returned; it has to end up
        // switched off.
        IWorld twin = worlds.InstantiateAndRegisterWorld(game.Blueprint("blueprints/worlds/Main World"))!;

        Assert.Null(worlds.GetWorld("Atlantis"));
        Assert.Null(worlds.GetCameraController("Atlantis"));
        worlds.DeregisterWorld("Atlantis");
        worlds.SwitchToWorld("Atlantis");
        // This vertex shares only its name with the shipped Home, and the lookup fails, so worlds
        // are matched by the vertex object.
        worlds.HandleEvent(new NavigationShowEvent(new NavigationVertex { name = "Home" }));
        worlds.DeregisterWorld("Main World");
        navigation.GoTo(Vertex("Campaign"));
        navigation.GoTo(Vertex("Home"));

        Assert.Equal(
        [
            "There is already a world registered under the name 'Main World'.",
            "Could not find world with name 'Atlantis'.",
            "Could not find world with name 'Atlantis'.",
            "Attempted to deregistered world with name 'Atlantis' but it is not registered.",
            "Cannot switch to world 'Atlantis' because there is no world registered under that name.",
            "Unable to find world associated with navigation vertex: Home",
            "Cannot switch to world 'Main World' because there is no world registered under that name.",
        ], game.errorMessages);
        Assert.Equal(rigs, ((CameraService)game.Locate<CameraServiceLocator>().Get()).registeredCameraControllers.Count);
        Assert.False(twin.GetSceneObject().activeSelf);
        // deregistering the main world left it current until the campaign was entered; going home again cannot find it
        Assert.Same(worlds.GetWorld("Campaign World"), worlds.GetCurrentWorld());
    }

    // the scene is built on a worker, so the cap is real time
    private bool StepUntilLoaded(string sceneName)
    {
        // The scene is looked for before stepping, so one already present returns at once. A load
        // that does not finish gives false after 30 seconds, which fails the caller's assertion
        // instead of hanging the run.
        System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
        while (game.host.scenes.GetSceneByName(sceneName) is null)
        {
            if (watch.Elapsed.TotalSeconds > 30)
            {
                return false;
            }
            game.Step();
        }
        return true;
    }

    /// <summary>
    /// Ambience comes first and music second; the expected pairs follow that order.
    /// </summary>
    private (string, string) Playing() => (Clip(audio.GetAudioSourceForAmbience()!), Clip(audio.GetAudioSourceForMusic()!));

    /// <summary>
    /// A stopped source gives null even if it still has a clip assigned, so null in a pair means
    /// silence.
    /// </summary>
    private static string Clip(AudioSource source) => source.isPlaying ? source.clip!.name : null!;

    /// <summary>
    /// One flag per shipped world in list order: Main World gives true followed by four times
    /// false.
    /// </summary>
    private static bool[] ActiveOnly(string name) => ShippedWorlds.Select(n => n == name).ToArray();

    private NavigationVertex Vertex(string name) => game.Asset<NavigationVertex>("assets/navigation-vertices/" + name);

    /// <summary>A world made in code with a template camera looking at the origin and, when given, a bounds box.</summary>
    private World MadeWorld(string name, Vector3? bounds, string additiveScene = "")
    {
        SceneObject root = new(name) { };
        // The root is off while the world is put together, so the World component wakes at
        // SetActive(true) with its name, camera, scene and bounds already set. Adding it to an
        // active root would let it wake with those fields empty.
        root.SetActive(false);
        RenderCamera template = CameraRigTests.Template(new Vector3(0, 10, -10), 45f);
        template.sceneObject.SetParent(root);
        World world = root.AddComponent<World>();
        world.worldName = name;
        world.defaultCameraTemplate = template;
        world.additiveSceneName = additiveScene;
        // A null size adds no box and leaves cameraBounds unset, the case in which GetCameraBounds
        // returns null.
        if (bounds is Vector3 size)
        {
            SceneObject box = new("Camera Bounds");
            box.SetParent(root);
            BoxCollider collider = box.AddComponent<BoxCollider>();
            collider.size = size;
            world.cameraBounds = collider;
        }
        root.SetActive(true);
        return world;
    }
}
