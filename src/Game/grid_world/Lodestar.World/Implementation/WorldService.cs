/*
 * Connects navigation to the worlds of the game through two tables: one from a navigation vertex
 * to the definition of its world, the other from a world's name to the live world and its rig.
 * Initialize fills the first and subscribes to the show event of each mapped vertex; registration
 * fills the second. A show event then goes through HandleEvent, SwitchToWorld and Find to
 * SetCurrentWorldInstance, which does the switch. The world's name is the only link between the
 * tables, so a world has to be registered before its vertex is shown; otherwise the switch is
 * reported as a failure and the current world stays.
 */
using System;
using System.Collections.Generic;
using Engine.Audio;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Audio.Interface;
using Lodestar.Camera.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Input.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.World.Interface;

namespace Lodestar.World.Implementation;

/// <summary>
/// The registry of worlds and the world switch. The mappings name world blueprints: a show event of a
/// mapped vertex switches to the registered world of the mapped world's name, inside the navigation
/// step that showed the vertex. The switch turns the old world off and the new one on, and makes its
/// rig, canvas and sound current, resets the rig's view and frees the input locks of the canvas it shows.
/// </summary>
[ContentType("worldService")]
public sealed class WorldService : Service, IWorldService, IGameEventListener<INavigationShowEvent>, IPreparesInBackground
{
    /// <summary>
    /// The {0} in each message is filled by Fail with the world or vertex name.
    /// </summary>
    public const string DuplicateNameMessage = "There is already a world registered under the name '{0}'.";
    public const string NotRegisteredOnDeregisterMessage = "Attempted to deregistered world with name '{0}' but it is not registered.";
    public const string NotFoundMessage = "Could not find world with name '{0}'.";
    public const string CannotSwitchMessage = "Cannot switch to world '{0}' because there is no world registered under that name.";
    public const string UnmappedVertexMessage = "Unable to find world associated with navigation vertex: {0}";

    public WorldNavigationMapping[] worldNavigationMappings = [];

    public FailureServiceLocator? failureServiceLocator;

    public CameraServiceLocator? cameraServiceLocator;

    public GameEventServiceLocator? gameEventServiceLocator;

    public AudioServiceLocator? audioServiceLocator;

    public UICanvasServiceLocator? canvasServiceLocator;

    public InputServiceLocator? inputServiceLocator;

    /// <summary>
    /// Holds blueprint definitions, which serve only for their names; the world that is switched on
    /// comes from the table below. A value may be null, and HandleEvent reports that like a missing
    /// vertex.
    /// </summary>
    private readonly Dictionary<NavigationVertex, IWorld?> worldsByNavigationVertex = new();
    /// <summary>
    /// Ordinal comparison makes case count: "Arena" and "arena" would be two worlds.
    /// </summary>
    private readonly Dictionary<string, WorldInstance> registeredWorldInstancesByName = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until the first switch and set only in SetCurrentWorldInstance; deregistering leaves it
    /// alone, so it may hold an entry that the table no longer has.
    /// </summary>
    private WorldInstance? currentWorldInstance;

    /// <summary>The mapped worlds' definitions, built ahead on the loading worker for the initialization to take.</summary>
    void IPreparesInBackground.PrepareInBackground()
    {
        // Applies the same vertex test as Initialize, so a definition is prepared only for a
        // mapping that Initialize will ask for.
        foreach (WorldNavigationMapping mapping in worldNavigationMappings)
        {
            if (mapping.navigationVertex is not null)
            {
                BlueprintDefinitions.Prepare(host, mapping.world);
            }
        }
    }

    public override void Initialize()
    {
        base.Initialize();
        IGameEventService events = Require(gameEventServiceLocator, "game event").Get();
        foreach (WorldNavigationMapping mapping in worldNavigationMappings)
        {
            if (mapping.navigationVertex is null)
            {
                // Without a vertex there is neither a table key nor an event signature to listen
                // under.
                continue;
            }
            // the blueprint's inert definition: only its name is read, to find the registered world
            worldsByNavigationVertex[mapping.navigationVertex] = BlueprintDefinitions.Get<IWorld>(mapping.world);
            events.AddListener<INavigationShowEvent>(new NavigationEventSignature(mapping.navigationVertex), this);
        }
    }

    public IWorld? InstantiateAndRegisterWorld(Blueprint worldReference)
    {
        ArgumentNullException.ThrowIfNull(worldReference);
        SceneObject made = worldReference.Instantiate(sceneObject);
        IWorld world = made.GetComponent<IWorld>()
            ?? throw new InvalidOperationException("World blueprint '" + worldReference.path + "' holds no world.");
        // A taken name is reported without an exception from this method, so the new instance can
        // come back switched off yet absent from the registry.
        RegisterWorld(world);
        world.SetActive(false);
        return world;
    }

    public void RegisterWorld(IWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        string name = world.GetName();
        // Tested before the rig is made, so a refused world leaves no extra rig with the camera
        // service.
        if (registeredWorldInstancesByName.ContainsKey(name))
        {
            Fail(DuplicateNameMessage, name);
            return;
        }
        Engine.Rendering.Camera template = world.GetDefaultCameraTemplate()
            ?? throw new InvalidOperationException("World '" + name + "' has no default camera template.");
        ICameraController rig = Require(cameraServiceLocator, "camera").Get().InstantiateAndRegisterCameraController(template, world.IsCameraBlendingEnabled());
        rig.SetControllable(world.IsCameraControllable());
        // Stored last: when the template is missing or making the rig throws, the name stays free.
        registeredWorldInstancesByName[name] = new WorldInstance(world, rig);
    }

    public void DeregisterWorld(string worldName)
    {
        if (!registeredWorldInstancesByName.Remove(worldName))
        {
            Fail(NotRegisteredOnDeregisterMessage, worldName);
        }
    }

    public IWorld? GetWorld(string worldName) => Find(worldName, NotFoundMessage)?.world;

    public IWorld? GetCurrentWorld() => currentWorldInstance?.world;

    public ICameraController? GetCameraController(string worldName) => Find(worldName, NotFoundMessage)?.cameraController;

    /// <summary>Makes the registered world of that name current; an unknown name is reported and nothing changes.</summary>
    public void SwitchToWorld(string worldName)
    {
        if (Find(worldName, CannotSwitchMessage) is { } entry)
        {
            SetCurrentWorldInstance(entry);
        }
    }

    /// <summary>
    /// Passes on only the name, which lets HandleEvent hand in a definition and have the registered
    /// world of that name switched on.
    /// </summary>
    public void SwitchToWorld(IWorld world) => SwitchToWorld(world.GetName());

    public void HandleEvent(INavigationShowEvent gameEvent)
    {
        NavigationVertex vertex = gameEvent.GetVertex();
        // an event reaches the service by the vertex's name, so another vertex of a mapped name comes here too
        if (!worldsByNavigationVertex.TryGetValue(vertex, out IWorld? world) || world is null)
        {
            Fail(UnmappedVertexMessage, vertex.GetNavigationVertexName());
            return;
        }
        SwitchToWorld(world);
    }

    private void SetCurrentWorldInstance(WorldInstance entry)
    {
        // Compares the entry, not the world. Showing the current world again changes nothing, not
        // even view or sound, but a world deregistered and registered again has a new entry and
        // rig, so it goes through the whole switch.
        if (ReferenceEquals(entry, currentWorldInstance))
        {
            return;
        }
        if (currentWorldInstance is { } previous)
        {
            // Off comes before on: when a re-registered world replaces its own old entry, both
            // hold the same world, and the reverse order would leave it switched off.
            previous.world.SetActive(false);
            if (previous.world.GetAdditiveSceneName() is { } unloaded)
            {
                host.scenes.UnloadSceneAsync(unloaded);
            }
        }
        // Set before the steps below, so code they call that asks for the current world already
        // gets the new one.
        currentWorldInstance = entry;
        IWorld world = entry.world;
        ICameraController rig = entry.cameraController;
        world.SetActive(true);
        if (world.GetAdditiveSceneName() is { } loaded)
        {
            host.scenes.LoadSceneAsync(loaded, LoadSceneMode.Additive);
        }
        Require(cameraServiceLocator, "camera").Get().SetCurrentCameraController(rig);
        rig.SetDepthCameraEnabled(world.IsCameraDepthTextureEnabled());
        IUICanvasService canvases = Require(canvasServiceLocator, "canvas").Get();
        // May still be null when neither the world nor the service has a canvas; ReleaseInputLocks
        // accepts that.
        IUICanvasController? canvas = world.GetCanvasController() ?? canvases.GetDefaultCanvasController();
        canvases.SetCurrentCanvasController(canvas);
        PlaySound(world);
        // For a World whose box lies at x 10, z 20 with a zero centre and a size of 40 by 30 on
        // the ground, the rectangle starts at -10, 5. Without a box the rig's bounds are left as
        // they are.
        if (world.GetCameraBounds() is { } bounds)
        {
            rig.SetBounds(bounds);
        }
        rig.SetForward(rig.GetDefaultForward());
        rig.SetZoom(0f);
        ReleaseInputLocks(canvas);
    }

    private void PlaySound(IWorld world)
    {
        IAudioService audio = Require(audioServiceLocator, "audio").Get();
        // Silence wins over the world's own clips, and the return keeps the resume calls below
        // from starting the sound again.
        if (world.ShouldSilenceBackgroundAudio())
        {
            audio.PlayAmbience(null);
            audio.PlayMusic(null);
            return;
        }
        // Ambience and music are decided apart: a world with music but no ambience plays its own
        // music and resumes the ambience.
        if (world.GetAudioAmbience() is AudioClip ambience)
        {
            audio.PlayAmbience(ambience);
        }
        else
        {
            audio.ResumeAmbience();
        }
        if (world.GetAudioMusic() is AudioClip music)
        {
            audio.PlayMusic(music);
        }
        else
        {
            audio.ResumeMusic();
        }
    }

    // whoever took them: a push-aside or rescue cut short by the switch would otherwise block the new world
    private void ReleaseInputLocks(IUICanvasController? canvas)
    {
        if (canvas is null)
        {
            return;
        }
        if (Require(inputServiceLocator, "input").Get().TryGetInputController(canvas, out IInputController? controller) && controller is not null)
        {
            controller.GetInteractionLock().ReleaseAll();
            controller.GetWorldDragLock().ReleaseAll();
        }
    }

    private WorldInstance? Find(string worldName, string failure)
    {
        // The null test comes first because a dictionary lookup throws on a null key; a null name
        // is reported like an unknown one, as an empty text between the quotes.
        if (worldName is not null && registeredWorldInstancesByName.TryGetValue(worldName, out WorldInstance? entry))
        {
            return entry;
        }
        Fail(failure, worldName);
        return null;
    }

    private void Fail(string format, string? name) =>
        Require(failureServiceLocator, "failure").Get().Fail(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, name), sceneObject, false, false, false);

    /// <summary>
    /// The compiler fills field with the text of the first argument, so
    /// Require(audioServiceLocator, "audio") reports the field "audioServiceLocator". Callers
    /// should pass the field itself, not a local copy, or the fault names the wrong thing.
    /// </summary>
    private T Require<T>(T? locator, string what, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(locator))] string field = "")
        where T : class =>
        locator ?? throw UnsetField.Fault(this, field, "World service '" + sceneObject.name + "' has no " + what + " service locator.");

    /// <summary>A navigation vertex and the world blueprint it shows.</summary>
    public sealed class WorldNavigationMapping
    {
        public NavigationVertex? navigationVertex;

        public Blueprint? world;
    }

    /// <summary>A registered world and the rig made for it.</summary>
    public sealed record WorldInstance(IWorld world, ICameraController cameraController);
}
