/*
 * Turns presses, touches, the wheel and keys into calls on tappables, draggables, the current
 * camera rig and the input handler. OnPointerDown raycasts for candidates and stores them,
 * OnUpdate turns the press into a drag or pans the rig, and OnPointerUp or OnDisable settles it
 * and clears the state through ResetInputState. A set pointerDownTime marks a press in progress,
 * and isDragging decides on release between a tap and a drag end. Screen points reach the world
 * through the current rig's camera, so without a rig a press finds no object and pans nothing.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Content;
using Engine.Input;
using Engine.Physics;
using Plane = Engine.Physics.Plane;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Camera.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Input.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.Tutorials.Implementation;
using Lodestar.UI.DialogueBox.Interface;
using UI.SelectionFloater.Interface;
using Utility.MultiLock.Implementation;
using Utility.MultiLock.Interface;
using RenderCamera = Engine.Rendering.Camera;

namespace Lodestar.Input.Implementation;

/// <summary>
/// The pointer on the game view of one canvas. Its element covers the game view beneath the screens'
/// controls, so it hears only presses that no control took. A press may become a tap of a tappable, a
/// drag of a draggable (from 10 pixels of travel) or a ground pan; each frame it also reads the wheel,
/// a two-finger pinch and the back key, which work whatever a press does (a pinch not while the
/// world-drag lock is held).
/// </summary>
[ContentType("inputController")]
public sealed class InputController : Behaviour, IInputController, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Measured straight from the press position, not along the path: a cursor that wanders and
    /// returns is still a tap if no frame saw it 10 or more away.
    /// </summary>
    public const float dragDistanceThreshold = 10f;

    /// <summary>How far past its bounds a ground pan shows: the excess raised to this power.</summary>
    public const float overshootExponent = 0.8f;

    /// <summary>
    /// Set by InputService. While null, ground presses, wheel and pinch steps are dropped, but
    /// taps, object drags and pans still work.
    /// </summary>
    public IInputHandler? inputHandler;

    public string tappableLayerName = "Tappable";

    public string draggableLayerName = "Draggable";

    public bool isWorldDragEnabled = true;

    public InputEventTypeReference? dragEndEventType;

    public Blueprint? ctaPingVFX;

    public CameraServiceLocator? cameraServiceLocator;

    public FailureServiceLocator? failureServiceLocator;

    public GameEventServiceLocator? gameEventServiceLocator;

    /// <summary>None until the game has a dialogue box: a blocked press then pings at once.</summary>
    public UIDialogueBoxServiceLocator? dialogueBoxServiceLocator;

    public NavigationServiceLocator? navigationServiceLocator;

    public UISelectionFloaterServiceLocator? selectionFloaterServiceLocator;

    private readonly List<RaycastHit> hits = new();
    /// <summary>
    /// An empty set means no restriction at all; tags match case-sensitively.
    /// </summary>
    private readonly HashSet<string> restrictedTutorialTags = new(StringComparer.Ordinal);
    /// <summary>
    /// Read when a press starts and in TryTap, so taking it mid-press does not cancel the tap or
    /// drag already chosen.
    /// </summary>
    private readonly MultiLock interactionLock = new();
    private readonly MultiLock worldDragLock = new();
    private readonly Plane groundPlane = new(Vector3.UnitY, Vector3.Zero);
    private readonly Action onRestrictionDialogueFinish;
    /// <summary>
    /// May be set together with draggedObject for one press; isDragging picks between them on
    /// release.
    /// </summary>
    private ITappable? tappedObject;
    private IDraggable? draggedObject;
    private double? pointerDownTime;
    private Vector3? pressStartPosition;
    /// <summary>
    /// Set by object drags, ground pans and pinches alike, so each of them cancels the tap. While
    /// draggedObject is set, true also means that its OnStartDrag has run.
    /// </summary>
    private bool isDragging;
    private float? pinchCurrentDistance;
    private float maxPinchMagnitude;
    /// <summary>
    /// The ground point grabbed at the press, which a pan keeps under the cursor; null while no pan
    /// is armed.
    /// </summary>
    private Vector3? worldDragStartGroundPosition;
    private IReadOnlyList<UIDialogueUnitSequence>? restrictedInteractionDialogue;
    private bool isRestrictionDialogueShowing;

    // the last point on the dragged object's plane, for a release (or a switch-off) that misses it
    private Vector3 lastDragPoint;

    public InputController() => onRestrictionDialogueFinish = OnRestrictionDialogueFinish;

    public bool isPinching => pinchCurrentDistance.HasValue;

    /// <summary>
    /// Replaces the earlier tags and dialogue. Passing no tags lifts the restriction.
    /// </summary>
    public void RestrictInteractions(IEnumerable<string> tutorialTags, IReadOnlyList<UIDialogueUnitSequence>? dialogue)
    {
        restrictedTutorialTags.Clear();
        foreach (string tag in tutorialTags)
        {
            restrictedTutorialTags.Add(tag);
        }
        restrictedInteractionDialogue = dialogue;
    }

    /// <summary>
    /// The dialogue can stay behind, because it is read only after IsLocked has refused a press,
    /// which takes at least one tag.
    /// </summary>
    public void ClearInteractionRestrictions() => restrictedTutorialTags.Clear();

    public IMultiLock GetInteractionLock() => interactionLock;

    public IMultiLock GetWorldDragLock() => worldDragLock;

    public bool IsPointerDown() => pointerDownTime.HasValue;

    protected override void OnCreate()
    {
        InputState input = host.input;
        // The screen diagonal scales pinch steps to a fraction of the screen: 1920 by 1080 gives
        // about 2203.
        maxPinchMagnitude = MathF.Sqrt(((float)input.screenWidth * input.screenWidth) + ((float)input.screenHeight * input.screenHeight));
    }

    protected override void OnDisable()
    {
        // switched off mid-press (a world switch): a drag ends where it last was, the press is forgotten
        if (!pointerDownTime.HasValue)
        {
            return;
        }
        // An armed drag that stayed under the threshold got no OnStartDrag, so it gets no
        // OnStopDrag either.
        if (draggedObject is { } dragged && !dragged.IsDestroyed() && isDragging)
        {
            dragged.OnStopDrag(lastDragPoint);
        }
        if (isDragging)
        {
            DispatchDragEnd();
        }
        ResetInputState();
    }

    // ---- press and release ----

    public void OnPointerDown(PointerEventData eventData)
    {
        // A second press while one is held, such as another finger, is ignored, so the first one
        // keeps its start and candidates.
        if (eventData.button != PointerButton.Left || pointerDownTime.HasValue)
        {
            return;
        }
        // A pinch can set isDragging with no press recorded, so leftovers go first. It must
        // precede the next two assignments, which it would otherwise wipe.
        ResetInputState();
        pointerDownTime = host.time.time;
        pressStartPosition = GetCursorPosition();
        if (!interactionLock.IsLocked())
        {
            // Finding a tappable does not end the search. The same press also arms an object drag
            // or a ground pan, and travel decides later which one it becomes.
            TryHandleTap();
            if (TryHandleDragStart())
            {
                return;
            }
        }
        StartWorldDrag();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !pointerDownTime.HasValue)
        {
            return;
        }
        float secondsPressed = (float)(host.time.time - pointerDownTime!.Value);
        // Cleared before the callbacks below, so code they run sees no press: TryTap is accepted,
        // and an OnDisable they cause returns early instead of ending the same drag twice.
        pointerDownTime = null;
        if (tappedObject is { } tapped && !tapped.IsDestroyed() && !isDragging)
        {
            // Hidden before OnTap, so that a floater opened by the tap stays up.
            HideFloater();
            tapped.OnTap(secondsPressed);
        }
        if (draggedObject is { } dragged && !dragged.IsDestroyed() && isDragging)
        {
            // a release whose ray misses the plane still puts the object down, where it last met it
            if (TryConvertScreenToWorldPosition(GetCursorPosition(), dragged.GetDragPlane(), out Vector3 point))
            {
                lastDragPoint = point;
            }
            dragged.OnStopDrag(lastDragPoint);
        }
        if (isDragging)
        {
            // Reached after pans and pinches too, not just object drags.
            DispatchDragEnd();
        }
        else if (tappedObject is null)
        {
            HideFloater();
        }
        ResetInputState();
    }

    /// <summary>
    /// A tap without a pointer, reported as 0 seconds long. It obeys the same lock and tutorial
    /// tags as a real press and returns false when refused; only a refusal by tags guides the
    /// player.
    /// </summary>
    public bool TryTap(ITappable tappable)
    {
        if (tappable.IsDestroyed() || interactionLock.IsLocked() || pointerDownTime.HasValue)
        {
            return false;
        }
        if (tappable is Component component && IsLocked(component.sceneObject))
        {
            RefuseBlockedPress();
            return false;
        }
        HideFloater();
        tappable.OnTap(0f);
        return true;
    }

    private void DispatchDragEnd()
    {
        if (dragEndEventType?.Get() is not { } type || gameEventServiceLocator is null)
        {
            return;
        }
        gameEventServiceLocator.Get().Dispatch<IInputEvent>(new InputEvent(new InputEventSignature(type)));
    }

    /// <summary>
    /// Leaves pinchCurrentDistance alone, since OnUpdate ends a pinch by the touch count rather
    /// than by the press.
    /// </summary>
    private void ResetInputState()
    {
        isDragging = false;
        tappedObject = null;
        draggedObject = null;
        pointerDownTime = null;
        pressStartPosition = null;
        worldDragStartGroundPosition = null;
        if (CurrentRig() is { } rig && rig.IsControllable())
        {
            // Undoes the switch-off in StartWorldDrag, so the rig may again pull an overshot
            // anchor back into its bounds.
            rig.SetAutoMovementEnabled(true);
        }
    }

    private void TryHandleTap()
    {
        if (CurrentCamera() is not { } camera)
        {
            return;
        }
        host.physics.RaycastAll(camera.ScreenPointToRay(Flat(GetCursorPosition())), float.PositiveInfinity, tappableLayerName, hits);
        ITappable? winner = null;
        // Takes the first hit that has an ITappable, in the order RaycastAll gave; a hit without
        // one is reported and passed over.
        for (int i = 0; i < hits.Count && winner is null; i++)
        {
            SceneObject hitObject = hits[i].sceneObject;
            winner = hitObject.GetComponent<ITappable>();
            if (winner is null)
            {
                Fail("Tappable object '" + hitObject.name + "' must have a component that implements ITappable.");
            }
        }
        hits.Clear();
        if (winner is null)
        {
            return;
        }
        // Only the winner is checked: a blocked one refuses the press instead of yielding to a
        // tappable later in the list.
        if (IsLocked(((Component)winner).sceneObject))
        {
            RefuseBlockedPress();
            return;
        }
        tappedObject = winner;
    }

    /// <summary>
    /// Arms a drag without starting it; OnStartDrag waits for the threshold in OnUpdate. False lets
    /// OnPointerDown go on to the ground pan.
    /// </summary>
    private bool TryHandleDragStart()
    {
        if (CurrentCamera() is not { } camera)
        {
            return false;
        }
        Vector3 cursor = GetCursorPosition();
        host.physics.RaycastAll(camera.ScreenPointToRay(Flat(cursor)), float.PositiveInfinity, draggableLayerName, hits);
        try
        {
            for (int i = 0; i < hits.Count; i++)
            {
                SceneObject hitObject = hits[i].sceneObject;
                IDraggable? draggable = hitObject.GetComponent<IDraggable>();
                if (draggable is null)
                {
                    Fail("Draggable object '" + hitObject.name + "' must have a component that implements IDraggable.");
                    continue;
                }
                // Unlike a blocked tap, this is passed over silently, so a later hit can still be
                // dragged.
                if (IsLocked(hitObject) || !draggable.CanDrag())
                {
                    continue;
                }
                if (TryConvertScreenToWorldPosition(cursor, draggable.GetDragPlane(), out Vector3 point))
                {
                    HideFloater();
                    draggedObject = draggable;
                    lastDragPoint = point;
                    return true;
                }
            }
            return false;
        }
        finally
        {
            // Empties the list shared with TryHandleTap on every way out, an exception from a
            // draggable included.
            hits.Clear();
        }
    }

    private void StartWorldDrag()
    {
        if (worldDragLock.IsLocked())
        {
            // Leaves before the handler call below, so a held lock also silences the ground press.
            return;
        }
        // with no rig yet there is nothing to pan, but the ground press is still reported
        if (CurrentRig() is { } rig && rig.IsControllable() && !rig.IsChanging() && isWorldDragEnabled && !worldDragStartGroundPosition.HasValue
            && TryConvertScreenToWorldPosition(GetCursorPosition(), groundPlane, out Vector3 ground))
        {
            worldDragStartGroundPosition = ground;
            // The rig must not pull the anchor back into its bounds while a pan holds it past
            // them.
            rig.SetAutoMovementEnabled(false);
        }
        inputHandler?.OnMouseDownGround();
    }

    // ---- per frame ----

    protected override void OnUpdate()
    {
        InputState input = host.input;
        Vector3 cursor = GetCursorPosition();
        if (draggedObject is { } dragged && !dragged.IsDestroyed() && pressStartPosition is { } start
            && TryConvertScreenToWorldPosition(cursor, dragged.GetDragPlane(), out Vector3 point))
        {
            // The starting frame calls OnStartDrag alone; updates follow from the next frame on,
            // even if the cursor rests. A frame whose ray misses the plane does neither.
            if (!isDragging && Vector3.Distance(cursor, start) >= dragDistanceThreshold)
            {
                isDragging = true;
                lastDragPoint = point;
                dragged.OnStartDrag(point);
            }
            else if (isDragging)
            {
                lastDragPoint = point;
                dragged.OnUpdateDrag(point);
            }
        }
        float scroll = input.mouseScrollDelta.Y;
        if (IsMouseWithinScreen(input) && scroll != 0f)
        {
            inputHandler?.OnMouseScroll(scroll);
        }
        // An armed object drag shuts out pinch and pan, even before it passes the threshold.
        if (draggedObject is null)
        {
            if (input.touchCount >= 2 && worldDragLock.IsLocked())
            {
                // the world-drag lock holds pinches as it holds pans: one that goes on after the lock
                // is given back starts from the gap of that frame, with no jump for what it missed
                pinchCurrentDistance = null;
            }
            else if (input.touchCount >= 2)
            {
                float distance = Vector2.Distance(input.GetTouch(0).position, input.GetTouch(1).position);
                if (pinchCurrentDistance is { } previous)
                {
                    // The first frame of a pinch has no previous gap and only stores one. After
                    // that, fingers spreading from 400 to 510 pixels on a diagonal of 2203 send
                    // about 0.05; closing sends a negative value.
                    inputHandler?.PinchZoom((distance - previous) / maxPinchMagnitude);
                }
                pinchCurrentDistance = distance;
                // Keeps the lifting of the fingers from counting as a tap.
                isDragging = true;
            }
            else if (isWorldDragEnabled && worldDragStartGroundPosition is { } startGround)
            {
                PanGround(cursor, startGround);
            }
        }
        if (input.touchCount < 2)
        {
            pinchCurrentDistance = null;
        }
        // once per key-down: holding the key does nothing more, so one press closes one screen
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Enter))
        {
            navigationServiceLocator?.Get().GoBack();
        }
    }

    private void PanGround(Vector3 cursor, Vector3 startGround)
    {
        if (CurrentRig() is not { } rig || !rig.IsControllable()
            || !TryConvertScreenToWorldPosition(cursor, groundPlane, out Vector3 ground))
        {
            return;
        }
        // Moves the anchor by what the cursor has slipped off the grabbed point: grabbed at x 5
        // and now over x 3, the anchor goes 2 further along x, which brings x 5 back under the
        // cursor.
        Vector3 target = rig.GetLookAtPosition() + startGround - ground;
        Vector3 nearest = rig.GetNearestPositionWithinBounds(target);
        Vector3 outside = target - nearest;
        // Height must not count as overshoot.
        outside.Y = 0f;
        float excess = outside.Length();
        // A target 32 past the edge is shown 16 past it. The next frame sees the missing 16 as
        // slip and gets 32 again, so a resting cursor does not creep. Testing excess also avoids
        // dividing by zero.
        rig.SetLookAtPosition(excess > 0f ? nearest + (MathF.Pow(excess, overshootExponent) * outside / excess) : nearest);
        if (!isDragging && pressStartPosition is { } start && Vector3.Distance(cursor, start) >= dragDistanceThreshold)
        {
            // The pan has followed the cursor from the first pixel; passing the threshold only
            // stops the release from being a tap.
            isDragging = true;
        }
    }

    // ---- helpers ----

    private Vector3 GetCursorPosition()
    {
        InputState input = host.input;
        // The first touch wins over the mouse while any finger is down.
        Vector2 position = input.touchCount > 0 ? input.GetTouch(0).position : input.mousePosition;
        return new Vector3(position, 0f);
    }

    private static bool IsMouseWithinScreen(InputState input)
    {
        Vector2 mouse = input.mousePosition;
        return mouse.X >= 0f && mouse.X < input.screenWidth && mouse.Y >= 0f && mouse.Y < input.screenHeight;
    }

    private static Vector2 Flat(Vector3 screen) => new(screen.X, screen.Y);

    private ICameraController? CurrentRig() => cameraServiceLocator?.Get().GetCurrentCameraController();

    private RenderCamera? CurrentCamera() => CurrentRig()?.GetCamera();

    /// <summary>Where the camera's ray through the screen point meets the plane, with y set to 0.</summary>
    private bool TryConvertScreenToWorldPosition(Vector3 screenPosition, Plane plane, out Vector3 worldPosition)
    {
        worldPosition = Vector3.Zero;
        if (CurrentCamera() is not { } camera)
        {
            return false;
        }
        Ray ray = camera.ScreenPointToRay(Flat(screenPosition));
        if (!plane.Raycast(ray, out float enter))
        {
            return false;
        }
        worldPosition = ray.GetPoint(enter) with { Y = 0f };
        return true;
    }

    /// <summary>Blocked unless the nearest tutorial target on the object or above it carries a restricted tag.</summary>
    private bool IsLocked(SceneObject obj)
    {
        if (restrictedTutorialTags.Count == 0)
        {
            return false;
        }
        TutorialTarget? target = obj.GetComponentInParent<TutorialTarget>(includeInactive: true);
        if (target is null)
        {
            // Under a restriction, an object with no tutorial target is blocked.
            return true;
        }
        foreach (string tag in target.tags)
        {
            if (restrictedTutorialTags.Contains(tag))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A blocked tap: pan to the allowed targets, then the dialogue (once while it shows) and the ping.</summary>
    private void RefuseBlockedPress()
    {
        Vector3 sum = Vector3.Zero;
        int count = 0;
        foreach (string tag in restrictedTutorialTags)
        {
            foreach (TutorialTarget target in TutorialTarget.WithTag(tag))
            {
                sum += target.transform.position;
                count++;
            }
        }
        if (count > 0)
        {
            // Pans to the average position: targets at x 2 and 6 give 4. A target carrying two
            // restricted tags counts twice.
            CurrentRig()?.PanToLookAt(sum / count);
        }
        if (restrictedInteractionDialogue is { } dialogue && dialogueBoxServiceLocator is not null && !isRestrictionDialogueShowing)
        {
            // Set before the call, so a finish callback that ran inside ShowDialogue would still
            // leave it false.
            isRestrictionDialogueShowing = true;
            dialogueBoxServiceLocator.Get().ShowDialogue(dialogue, onRestrictionDialogueFinish);
            return;
        }
        PingRequiredTutorialTargets();
    }

    private void OnRestrictionDialogueFinish()
    {
        isRestrictionDialogueShowing = false;
        // Reads the tags as they are now, so nothing is pinged if the restriction was lifted
        // during the dialogue.
        PingRequiredTutorialTargets();
    }

    private void PingRequiredTutorialTargets()
    {
        if (ctaPingVFX is null)
        {
            return;
        }
        foreach (string tag in restrictedTutorialTags)
        {
            foreach (TutorialTarget target in TutorialTarget.WithTag(tag))
            {
                ctaPingVFX.Instantiate(target.sceneObject);
            }
        }
    }

    private void HideFloater() => selectionFloaterServiceLocator?.Get().HideFloater();

    private void Fail(string message)
    {
        // Without a failure service the message still reaches the log.
        if (failureServiceLocator is null)
        {
            host.log.Error(message, sceneObject);
            return;
        }
        failureServiceLocator.Get().Fail(message, sceneObject, false, false, false);
    }
}
