/*
 * Gives input tests a working canvas, camera rig and input controller, together with recorders
 * that note what reaches them. The constructor wires everything in dependency order and lets two
 * frames pass, so a test can start pressing at once. Press, Move and Release each change the
 * backend's pointer and then step the game, which is when the engine sees the change; Gesture
 * chains the three. The outcome is read from the handler, the floater, the drag-end counter, or a
 * TapRecorder or DragRecorder placed in the world with Box.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Tests.Presentation.Camera;
using Lodestar.Camera.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Input.Implementation;
using Lodestar.Input.Interface;
using Lodestar.Tutorials.Implementation;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Foundation.Implementation;
using UI.SelectionFloater.Implementation;
using UI.SelectionFloater.Interface;
using Plane = Engine.Physics.Plane;

namespace Game.Tests.Presentation.Input;

/// <summary>
/// The shipped services with the game canvas current, a controllable rig looking down at the origin at
/// 45 degrees over bounds of 20 by 20, and the canvas's input controller made by the input service with a
/// recording handler. Presses go through the engine's event system, as the player's do.
/// </summary>
public sealed class InputRig : IDisposable
{
    /// <summary>
    /// Without a rig no camera controller is registered or made current here, and the rig property
    /// stays null.
    /// </summary>
    public InputRig(bool withRig = true)
    {
        game = new ShippedServices();
        IUICanvasService canvases = game.Locate<UICanvasServiceLocator>().Get();
        canvas = canvases.InstantiateCanvasController(game.Blueprint("blueprints/ui/Game Canvas"));
        canvases.SetCurrentCanvasController(canvas);
        if (withRig)
        {
            ICameraService cameras = game.Locate<CameraServiceLocator>().Get();
            rig = cameras.InstantiateAndRegisterCameraController(CameraRigTests.Template(new Vector3(0, 10, -10), 45f), false);
            cameras.SetCurrentCameraController(rig);
            rig.SetControllable(true);
            // The rectangle starts at -10 and is 20 long on both axes, so it reaches from -10 to
            // 10 around the origin.
            rig.SetBounds(new Rect(-10, -10, 20, 20));
        }
        inputs = game.Locate<InputServiceLocator>().Get();
        // The handler must be set before the lookup below, because a canvas that was never given
        // one has no controller to find. The handler itself already exists, since property
        // initializers run before the constructor body.
        inputs.SetCurrentInputHandler(canvas, handler);
        inputs.TryGetInputController(canvas, out IInputController? made);
        controller = (InputController)made!;
        // The fake takes the place of the service's floater instance, so a call to hide it is
        // counted and does nothing else.
        floater = new SceneObject("Selection Floater").AddComponent<FakeFloater>();
        ((UISelectionFloaterService)game.Locate<UISelectionFloaterServiceLocator>().Get()).selectionFloaterInstance = floater;
        // The signature restricts the listener to the "Drag End" input event, which is why
        // DragEndCounter can count without looking at what it receives.
        game.Locate<GameEventServiceLocator>().Get().AddListener<IInputEvent>(new InputEventSignature(new NamedType("Drag End")), dragEnds);
        game.Step(2);
    }

    public ShippedServices game { get; }

    public IUICanvasController canvas { get; }

    public ICameraController? rig { get; }

    public IInputService inputs { get; }

    public InputController controller { get; }

    public RecordingHandler handler { get; } = new();

    public FakeFloater floater { get; }

    public DragEndCounter dragEnds { get; } = new();


    public void Dispose() => game.Dispose();

    /// <summary>Where the rig's camera sees the world point, in screen pixels (bottom left).</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        // This needs a rig, so it cannot be used after withRig: false. The Z of the result is
        // dropped because pointer positions have only two axes.
        Vector3 screen = rig!.GetCamera().WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>A one-metre box on the layer at the point, with the component on it.</summary>
    public T Box<T>(string name, string layer, Vector3 at, string[]? tutorialTags = null)
        where T : Behaviour, new()
    {
        SceneObject box = new(name) { layer = layer };
        box.transform.position = at;
        box.AddComponent<BoxCollider>();
        if (tutorialTags is not null)
        {
            box.AddComponent<TutorialTarget>().tags = tutorialTags;
        }
        // The tested component goes on last, so the collider and any tutorial tags are already on
        // the object when it is added.
        return box.AddComponent<T>();
    }

    public void Press(Vector2 at)
    {
        // The frame after the press lets it be handled on its own, before a later move or release
        // changes the pointer again.
        game.backend.Press(at);
        game.Step();
    }

    public void Move(Vector2 to, int frames = 1)
    {
        game.backend.MovePointer(to);
        game.Step(frames);
    }

    public void Release(Vector2 at)
    {
        game.backend.Release(at);
        game.Step();
    }

    /// <summary>A press, a move by <paramref name="travel"/> in <paramref name="steps"/> frames, and the release there.</summary>
    public void Gesture(Vector2 from, Vector2 travel, int steps = 3)
    {
        Press(from);
        // Positions are computed from the start and not summed up, so the last move lands on the
        // full travel. With a travel of 50 and 3 steps the offsets are 16.7, 33.3 and 50, and the
        // whole gesture takes five frames: press, three moves, release.
        for (int i = 1; i <= steps; i++)
        {
            Move(from + (travel * i / steps));
        }
        Release(from + travel);
    }
}


public sealed class RecordingHandler : IInputHandler
{
    public int groundPresses { get; private set; }

    public List<float> scrolls { get; } = new();

    public List<float> pinches { get; } = new();

    public void OnMouseDownGround() => groundPresses++;

    public void OnMouseScroll(float deltaY) => scrolls.Add(deltaY);

    public void PinchZoom(float normalizedZoomInMagnitude) => pinches.Add(normalizedZoomInMagnitude);
}

public sealed class FakeFloater : UIRootController
{
    public int hides { get; private set; }

    /// <summary>
    /// The base method is not called, so only the count changes.
    /// </summary>
    public override void Hide() => hides++;
}

public sealed class DragEndCounter : IGameEventListener<IInputEvent>
{
    public int count { get; private set; }

    public void HandleEvent(IInputEvent gameEvent) => count++;
}

internal sealed class NamedType(string identifier) : IInputEventType
{
    public string GetIdentifier() => identifier;
}

public sealed class TapRecorder : Behaviour, ITappable
{
    public List<float> taps { get; } = new();

    public void OnTap(float secondsPressed) => taps.Add(secondsPressed);
}

public sealed class DragRecorder : Behaviour, IDraggable
{
    /// <summary>
    /// A plain field, so a test can refuse the drag before it presses.
    /// </summary>
    public bool canDrag = true;

    /// <summary>
    /// The horizontal plane through the origin, unless a test sets another.
    /// </summary>
    public Plane plane = new(Vector3.UnitY, Vector3.Zero);

    /// <summary>
    /// Holds the order of the callbacks; the positions given to start and update are not kept.
    /// </summary>
    public List<string> calls { get; } = new();

    public Vector3 stoppedAt { get; private set; }

    public bool CanDrag() => canDrag;

    public Plane GetDragPlane() => plane;

    public void OnStartDrag(Vector3 worldPosition) => calls.Add("start");

    public void OnUpdateDrag(Vector3 worldPosition) => calls.Add("update");

    public void OnStopDrag(Vector3 worldPosition)
    {
        calls.Add("stop");
        stoppedAt = worldPosition;
    }
}
