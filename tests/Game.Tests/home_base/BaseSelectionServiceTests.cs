/*
 * Checks what selecting and clearing a structure does to events, camera and sound, using the
 * game's own services. The constructor makes a current camera, two structures and three listeners
 * that write into one shared list, so the order across listeners can be compared. Each test first
 * brings the service to a known state, lets the camera come to rest, empties the list and notes
 * the sound count, and only then makes the call under test.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Audio;
using Engine.Scenes;
using Game.Tests.Presentation;
using Game.Tests.Presentation.Camera;
using Lodestar.Audio.Interface;
using Lodestar.Base.Instance.Interface;
using Lodestar.Base.Selection.Implementation;
using Lodestar.Base.Selection.Interface;
using Lodestar.Camera.Interface;
using Lodestar.GameEvent.Interface;
using Xunit;

namespace Game.Tests.HomeBase;

/// <summary>The shipped selection service over a current rig, with listeners of two structures and of any structure.</summary>
public sealed class BaseSelectionServiceTests : IDisposable
{
    private readonly ShippedServices game = new();
    private readonly IBaseSelectionService selection;
    private readonly ICameraController rig;
    private readonly AudioSource uiSource;
    private readonly List<string> heard = new();
    private readonly Structure a;
    private readonly Structure b;

    public BaseSelectionServiceTests()
    {
        ICameraService cameras = game.Locate<CameraServiceLocator>().Get();
        rig = cameras.InstantiateAndRegisterCameraController(CameraRigTests.Template(new Vector3(0, 10, -10), 45f), false);
        cameras.SetCurrentCameraController(rig);
        // Both structures stand well inside these bounds, so the camera can centre on either of
        // them.
        rig.SetBounds(new Engine.Rendering.Rect(-50, -50, 100, 100));
        selection = game.Locate<BaseSelectionServiceLocator>().Get();
        uiSource = game.Locate<AudioServiceLocator>().Get().GetAudioSourceForUI()!;
        a = Structure.Make("Sawpit", new Vector3(4, 0, 2));
        b = Structure.Make("Quarry", new Vector3(-3, 0, 6));
        IGameEventService events = game.Locate<GameEventServiceLocator>().Get();
        // A null structure gives the key for any structure, so that listener hears the events of
        // both. Each recorder is added twice, once per event type.
        foreach ((string who, StructureSelectionEventSignature signature) in new[] { ("A", new StructureSelectionEventSignature(a)), ("B", new StructureSelectionEventSignature(b)), ("any", new StructureSelectionEventSignature(null)) })
        {
            var listener = new Recorder(who, heard, selection);
            events.AddListener<IStructureSelectEvent>(signature, listener);
            events.AddListener<IStructureDeselectEvent>(signature, listener);
        }
        game.Step();
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_key_is_the_structure_s_guid_in_lower_case_or_any_for_none()
    {
        Assert.Equal(a.guid.ToString("D"), new StructureSelectionEventSignature(a).GetKey());
        // Fixes the form of the key itself: lower-case hex digits in groups of 8, 4, 4, 4 and 12,
        // without braces.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", new StructureSelectionEventSignature(a).GetKey());
        Assert.Equal("any", new StructureSelectionEventSignature(null).GetKey());
    }

    [Fact]
    public void Selecting_b_after_a_deselects_a_first_then_pans_and_sounds_then_selects_b_each_to_its_own_key_and_any()
    {
        selection.SetSelectedStructure(a);
        heard.Clear();
        // Lets the pan to the first structure end, so the movement seen later belongs to the
        // second selection.
        game.Step(40);
        int sounds = uiSource.oneShotCount;

        // The deselect events must go out while the service still answers Sawpit, and the select
        // events once it answers Quarry. Swapping the selection before the deselect events would
        // make them read Quarry.
        selection.SetSelectedStructure(b);

        // each listener also says what the service answered as the selection while it ran
        Assert.Equal(["A deselect (Sawpit)", "any deselect (Sawpit)", "B select (Quarry)", "any select (Quarry)"], heard);
        Assert.Same(b, selection.GetSelectedStructure());
        Assert.Equal(BaseSelectionService.SelectionPanDurationInSeconds, rig.GetTransitionDuration());
        Assert.True(rig.IsChanging());
        Assert.Equal(sounds + 1, uiSource.oneShotCount);
        // Enough steps for the pan to end, after which the camera looks at Quarry's position to
        // within a thousandth.
        game.Step(16);
        Assert.Equal(new Vector3(-3, 0, 6), rig.GetLookAtPosition(), new VectorComparer(1e-3f));
    }

    [Fact]
    public void Selecting_the_selected_one_or_clearing_nothing_does_nothing_and_clearing_only_deselects()
    {
        // Nothing is selected yet, so clearing must send no event.
        selection.SetSelectedStructure(null);
        Assert.Empty(heard);
        selection.SetSelectedStructure(a);
        game.Step(40);
        heard.Clear();
        int sounds = uiSource.oneShotCount;
        // A value that a selection would overwrite with its own pan duration; finding 2 again at
        // the end shows that no pan was started.
        rig.SetTransitionDuration(2f);

        selection.SetSelectedStructure(a);
        Assert.Empty(heard);

        selection.SetSelectedStructure(null);

        Assert.Equal(["A deselect (Sawpit)", "any deselect (Sawpit)"], heard);
        Assert.Null(selection.GetSelectedStructure());
        Assert.False(rig.IsChanging());
        Assert.Equal(2f, rig.GetTransitionDuration());
        // Covers both calls, selecting the same structure again and clearing.
        Assert.Equal(sounds, uiSource.oneShotCount);
        Assert.Empty(game.errors);
    }

    /// <summary>A structure standing at a point with a saved-state GUID of its own.</summary>
    private sealed class Structure : Behaviour, IStructureInstance
    {
        /// <summary>
        /// Made once per instance, so the event key of a structure stays the same throughout a
        /// test.
        /// </summary>
        public Guid guid { get; } = Guid.NewGuid();

        public static Structure Make(string name, Vector3 at)
        {
            SceneObject made = new(name);
            made.transform.position = at;
            return made.AddComponent<Structure>();
        }

        public Guid GetPersistentStateGuid() => guid;

        public SceneObject GetSceneObject() => sceneObject;

        /// <summary>
        /// Members that selecting should not need throw, so an unexpected call does not pass
        /// unnoticed.
        /// </summary>
        public void Initialize(Lodestar.Base.Parameter.Interface.IStructure structure, Vector3 position, Guid? persistenceGuid) => throw new NotSupportedException();

        /// <summary>
        /// Selection has to work for an instance without a definition.
        /// </summary>
        public Lodestar.Base.Parameter.Interface.IStructure? GetStructure() => null;

        public void StartUpgrade() => throw new NotSupportedException();

        public Base.Appointment.Interface.StructureAppointmentType GetAppointmentType() => default;

        public void OnTap(float secondsPressed) => throw new NotSupportedException();

        public string GetName() => name;

        public int GetLevel() => 1;

        public Vector2 GetDooberSpawnPosition() => Vector2.Zero;

        public Vector3 GetScrollingTextPosition() => transform.position;

        public void SetAppointment(Guid appointmentGuid, Base.Appointment.Interface.StructureAppointmentType appointmentType, string appointmentItemName) => throw new NotSupportedException();

        public Guid GetAppointmentGuid() => Guid.Empty;

        public void ClearAppointment() => throw new NotSupportedException();

        /// <summary>
        /// With no player on the structure, the sound counted in the tests comes from the UI
        /// source.
        /// </summary>
        public IAudioClipPlayer? GetAudioClipPlayer() => null;
    }

    /// <summary>
    /// Asks the service for the selection while the event is being handled, which records the state
    /// at that moment and not the final one.
    /// </summary>
    private sealed class Recorder(string who, List<string> heard, IBaseSelectionService selection)
        : IGameEventListener<IStructureSelectEvent>, IGameEventListener<IStructureDeselectEvent>
    {
        public void HandleEvent(IStructureSelectEvent gameEvent) => heard.Add(who + " select (" + Selected() + ")");

        public void HandleEvent(IStructureDeselectEvent gameEvent) => heard.Add(who + " deselect (" + Selected() + ")");

        /// <summary>
        /// The cast works because the structures here are Behaviours, which carry the name; with
        /// nothing selected it gives "none".
        /// </summary>
        private string Selected() => ((Behaviour?)selection.GetSelectedStructure())?.name ?? "none";
    }
}
