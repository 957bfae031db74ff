/*
 * Drives the input controller with scripted mouse, touch, wheel and key input and checks what
 * comes out: taps and drags on objects, pans of the camera rig, reports to the handler, pings and
 * the quit popup. A typical test places boxes with recording components, turns a world position
 * into a screen point, plays a press, moves and a release, and then reads the recorders. A ground
 * drag or a blocked press moves the rig, so a screen or ground point is only good for the pose it
 * was worked out in. Locks and restrictions are set before the gesture they are to affect.
 */
using System;
using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;
using Game.Tests.Presentation.Camera;
using Lodestar.Camera.Interface;
using Utility.MultiLock.Interface;
using Xunit;
using Plane = Engine.Physics.Plane;

namespace Game.Tests.Presentation.Input;

/// <summary>The input controller driven through the event system with scripted pointer input.</summary>
public sealed class InputControllerTests : IDisposable
{
    /// <summary>
    /// Half a unit above the ground and 4 to the side, so gestures aimed at the bare ground at (0,
    /// 0, 2) miss it.
    /// </summary>
    private static readonly Vector3 CratePoint = new(4, 0.5f, 0);
    private readonly InputRig input = new();

    public void Dispose() => input.Dispose();

    /// <summary>
    /// What lies under the press. It is public because a public test method takes it as a
    /// parameter.
    /// </summary>
    public enum Pressed
    {
        Tappable,
        Draggable,
        Ground,
        TwoFingers,
    }

    /// <summary>
    /// The press picks the candidate and the travel decides what becomes of it: 30 pixels make a
    /// drag, 4 do not. A draggable released after 4 gets no call at all, not even a start. Two
    /// fingers end as a drag without any travel, so lifting them cannot tap.
    /// </summary>
    [Theory]
    // what the press met, how far it travelled: taps, drag calls, drag-end events, floater hides
    [InlineData(Pressed.Tappable, 0f, 1, "", 0, 1)]
    [InlineData(Pressed.Tappable, 30f, 0, "", 1, 0)]          // a tap candidate that travels is a ground drag
    [InlineData(Pressed.Draggable, 30f, 0, "start update update stop", 1, 1)]
    [InlineData(Pressed.Draggable, 4f, 0, "", 0, 2)]
    [InlineData(Pressed.Ground, 30f, 0, "", 1, 0)]
    [InlineData(Pressed.Ground, 4f, 0, "", 0, 1)]
    [InlineData(Pressed.TwoFingers, 0f, 0, "", 1, 0)]
    public void A_release_does_what_the_press_recorded_and_how_far_it_travelled(Pressed pressed, float travel, int taps, string dragCalls, int dragEnds, int floaterHides)
    {
        TapRecorder tappable = input.Box<TapRecorder>("Lantern", "Tappable", CratePoint);
        // The minus is applied before the with, so the crate stands at (-4, 0.5, 0), across from
        // the lantern.
        DragRecorder draggable = input.Box<DragRecorder>("Crate", "Draggable", -CratePoint with { Y = 0.5f });
        Vector2 from = pressed switch
        {
            Pressed.Tappable => input.ScreenOf(CratePoint),
            Pressed.Draggable => input.ScreenOf(-CratePoint with { Y = 0.5f }),
            _ => input.ScreenOf(new Vector3(0, 0, 2)),
        };
        if (pressed == Pressed.TwoFingers)
        {
            // The second finger joins a press that has already begun, and both touches are gone
            // before the release. The release must still count as the end of a drag, though
            // nothing moved.
            input.Press(from);
            input.game.backend.SetTouches(new Touch(0, from, Vector2.Zero, TouchPhase.Began), new Touch(1, from + new Vector2(100, 0), Vector2.Zero, TouchPhase.Began));
            input.game.Step(2);
            input.game.backend.SetTouches();
            input.Release(from);
        }
        else
        {
            input.Gesture(from, new Vector2(travel, 0));
        }

        Assert.Equal(taps, tappable.taps.Count);
        Assert.Equal(dragCalls, string.Join(" ", draggable.calls));
        Assert.Equal(dragEnds, input.dragEnds.count);
        Assert.Equal(floaterHides, input.floater.hides);
        Assert.False(input.controller.IsPointerDown());
        Assert.Empty(input.game.errors);
    }

    /// <summary>
    /// The limit is inclusive: 9.99 is still a tap and 10 is a drag. Both boxes stand at the same
    /// point, so one press has a tap and a drag candidate, and the travel alone decides between
    /// them.
    /// </summary>
    [Theory]
    [InlineData(9.99f, 1, "")]
    [InlineData(10f, 0, "start")]
    public void A_press_becomes_a_drag_at_ten_pixels_of_travel(float travel, int taps, string dragCalls)
    {
        TapRecorder tappable = input.Box<TapRecorder>("Lantern", "Tappable", CratePoint);
        DragRecorder draggable = input.Box<DragRecorder>("Lantern Handle", "Draggable", CratePoint);
        Vector2 at = input.ScreenOf(CratePoint);
        input.Press(at);
        input.Move(at + new Vector2(0, travel));
        input.Release(at + new Vector2(0, travel));

        Assert.Equal(taps, tappable.taps.Count);
        // The release ends a drag that has started, so its stop is cut off here and the row tells
        // only whether the drag began.
        Assert.Equal(dragCalls, string.Join(" ", draggable.calls).Replace(" stop", string.Empty, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, 1, 1, true)]
    [InlineData(true, 0, 1, true)]   // the interaction lock: no tap, but the ground still pans and is reported
    public void The_interaction_lock_stops_taps_but_not_the_ground(bool locked, int taps, int groundPresses, bool pans)
    {
        TapRecorder tappable = input.Box<TapRecorder>("Lantern", "Tappable", CratePoint);
        Guid key = locked ? input.controller.GetInteractionLock().Lock() : Guid.Empty;
        Vector2 at = input.ScreenOf(CratePoint);
        input.Press(at);
        input.Release(at);
        // Taken after the tap, so a difference can only come from the gesture that follows.
        Vector3 before = input.rig!.GetLookAtPosition();
        input.Gesture(at, new Vector2(-60, 0));

        Assert.Equal(taps, tappable.taps.Count);
        // The press of the tap is reported as well, though it met the lantern; the gesture adds
        // one more.
        Assert.Equal(groundPresses + 1, input.handler.groundPresses);
        Assert.Equal(pans, input.rig.GetLookAtPosition() != before);
        input.controller.GetInteractionLock().Release(key);
    }

    [Fact]
    public void The_world_drag_lock_stops_the_ground_pan_and_its_report_but_not_taps()
    {
        TapRecorder tappable = input.Box<TapRecorder>("Lantern", "Tappable", CratePoint);
        IMultiLock worldDrag = input.controller.GetWorldDragLock();
        Guid key = worldDrag.Lock();
        Vector3 before = input.rig!.GetLookAtPosition();
        // Bare ground, clear of the lantern. With the lock held the look-at must stay exactly
        // where it was, so it is compared without a tolerance.
        input.Gesture(input.ScreenOf(new Vector3(0, 0, 2)), new Vector2(-60, 0));
        Vector2 at = input.ScreenOf(CratePoint);
        input.Press(at);
        input.Release(at);

        Assert.Equal(before, input.rig.GetLookAtPosition());
        Assert.Equal(0, input.handler.groundPresses);
        Assert.Single(tappable.taps);

        // The same gesture now pans and gives the first report, so neither the held gesture nor
        // the tap was saved up to be reported later.
        worldDrag.Release(key);
        input.Gesture(input.ScreenOf(new Vector3(0, 0, 2)), new Vector2(-60, 0));
        Assert.NotEqual(before, input.rig.GetLookAtPosition());
        Assert.Equal(1, input.handler.groundPresses);
    }

    /// <summary>
    /// A target without tags is blocked just like one with the wrong tag; only a shared tag lets
    /// the tap through.
    /// </summary>
    [Theory]
    [InlineData(new[] { "dock" }, true)]
    [InlineData(new[] { "mill" }, false)]
    [InlineData(null, false)]
    public void Under_a_restriction_only_targets_with_an_allowed_tag_are_tapped_and_a_blocked_press_pans_to_and_pings_them(string[]? tags, bool allowed)
    {
        TapRecorder tappable = input.Box<TapRecorder>("Lantern", "Tappable", CratePoint, tags);
        // The dock is not pressed here. It carries the allowed tag, so it is what a blocked press
        // pans to and pings.
        SceneObject dock = new("Dock");
        dock.transform.position = new Vector3(-6, 0, 6);
        dock.AddComponent<Lodestar.Tutorials.Implementation.TutorialTarget>().tags = ["dock"];
        input.controller.RestrictInteractions(["dock"], null);
        // A pan without a duration is done at once, so the look-at can be checked straight after
        // the release.
        input.rig!.SetTransitionDuration(0f);
        Vector2 at = input.ScreenOf(CratePoint);
        input.Press(at);
        input.Release(at);

        Assert.Equal(allowed ? 1 : 0, tappable.taps.Count);
        int pings = CountChildren(dock, "Ping");
        if (allowed)
        {
            Assert.Equal(0, pings);
        }
        else
        {
            Assert.Equal(new Vector3(-6, 0, 6), input.rig.GetLookAtPosition(), new VectorComparer(1e-3f));
            Assert.Equal(1, pings);
            // The ping goes away by itself: 80 frames later none is left.
            input.game.Step(80);
            Assert.Equal(0, CountChildren(dock, "Ping"));
        }
        input.controller.ClearInteractionRestrictions();
        // A blocked press has moved the rig, so it goes back to the origin; otherwise the screen
        // point worked out at the start would no longer lie on the lantern.
        input.rig.SetLookAtPosition(Vector3.Zero);
        input.game.Step();
        input.Press(at);
        input.Release(at);
        Assert.Equal(allowed ? 2 : 1, tappable.taps.Count);
        Assert.Empty(input.game.errors);
    }

    /// <summary>
    /// The front object refuses through canDrag, has a tag outside the restriction, or has no
    /// component that can be dragged. In each case the whole drag, from start to stop, must go to
    /// the object behind it.
    /// </summary>
    [Theory]
    [InlineData("refuses")]
    [InlineData("blocked")]
    [InlineData("has no draggable")]
    public void A_draggable_that_cannot_be_dragged_now_is_passed_over_for_the_next_one_behind_it(string front)
    {
        Vector3 camera = input.rig!.GetCamera().transform.position;
        Vector3 behindPoint = new(0, 0.5f, 0);
        // 70% of the way from the camera to the rear box. Both lie on one line of sight, so a
        // press at the rear box's pixel meets this one first.
        Vector3 frontPoint = Vector3.Lerp(camera, behindPoint, 0.7f);
        DragRecorder behind = input.Box<DragRecorder>("Behind", "Draggable", behindPoint, ["dock"]);
        if (front == "has no draggable")
        {
            SceneObject bare = new("Bare") { layer = "Draggable" };
            bare.transform.position = frontPoint;
            bare.AddComponent<BoxCollider>();
        }
        else
        {
            DragRecorder first = input.Box<DragRecorder>("Front", "Draggable", frontPoint, ["mill"]);
            first.canDrag = front != "refuses";
            if (front == "blocked")
            {
                input.controller.RestrictInteractions(["dock"], null);
            }
        }
        input.Gesture(input.ScreenOf(behindPoint), new Vector2(40, 0));

        Assert.Equal("start update update stop", string.Join(" ", behind.calls));
        // Only the missing component is reported. A refusal or a restriction is a normal state and
        // passes without a message.
        Assert.Equal(front == "has no draggable" ? ["Draggable object 'Bare' must have a component that implements IDraggable."] : [], input.game.errorMessages);
    }

    [Fact]
    public void A_release_whose_ray_misses_the_drag_plane_puts_the_object_down_at_the_last_point_that_met_it()
    {
        DragRecorder crate = input.Box<DragRecorder>("Crate", "Draggable", CratePoint);
        Vector2 at = input.ScreenOf(CratePoint);
        input.Press(at);
        input.Move(at + new Vector2(30, 0));
        input.Move(at + new Vector2(60, 0));
        // The point under the last move, worked out at ground height; the plane is lifted out of
        // reach only after this move has been handled.
        Vector3 last = GroundUnder(at + new Vector2(60, 0));
        crate.plane = new Plane(Vector3.UnitY, new Vector3(0, 100, 0));   // above the camera: no ray meets it now
        input.Release(at + new Vector2(90, 0));

        // The release adds a stop but no update. The stop carries the point from 60 pixels, as the
        // ray at 90 gave none.
        Assert.Equal("start update stop", string.Join(" ", crate.calls));
        Assert.Equal(last, crate.stoppedAt, new VectorComparer(1e-3f));
        Assert.Equal(1, input.dragEnds.count);
    }

    [Fact]
    public void A_controller_switched_off_mid_drag_ends_the_drag_at_its_last_point_and_forgets_the_press()
    {
        DragRecorder crate = input.Box<DragRecorder>("Crate", "Draggable", CratePoint);
        Vector2 at = input.ScreenOf(CratePoint);
        input.Press(at);
        // A single move starts the drag, so the point of the start is also the last one known when
        // the controller goes off.
        input.Move(at + new Vector2(40, 0));

        input.controller.sceneObject.SetActive(false);

        Assert.Equal("start stop", string.Join(" ", crate.calls));
        Assert.Equal(GroundUnder(at + new Vector2(40, 0)), crate.stoppedAt, new VectorComparer(1e-3f));
        Assert.False(input.controller.IsPointerDown());
        input.controller.sceneObject.SetActive(true);
        // The press was dropped when the controller went off, so this release belongs to nothing
        // and must not stop the crate a second time.
        input.Release(at + new Vector2(40, 0));
        Assert.Equal("start stop", string.Join(" ", crate.calls));
    }

    [Fact]
    public void The_ground_pan_shows_the_excess_past_the_bounds_to_the_power_point_eight_and_the_rig_returns_after_the_release()
    {
        ICameraController rig = input.rig!;
        rig.SetLookAtPosition(new Vector3(9, 0, 0));
        input.game.Step();
        Vector2 from = input.ScreenOf(new Vector3(9, 0, 0));
        Vector3 startGround = GroundUnder(from);
        input.Press(from);
        // Worked out before the move, because the move pans the rig and other ground would then
        // lie under the same pixel.
        Vector3 ground = GroundUnder(from - new Vector2(400, 0));
        input.Move(from - new Vector2(400, 0));

        // where the pan would put the look-at without bounds, and what it shows past them
        Vector3 wanted = new Vector3(9, 0, 0) + startGround - ground;
        Vector3 nearest = rig.GetNearestPositionWithinBounds(wanted);
        Vector3 outside = (wanted - nearest) with { Y = 0 };
        Assert.True(outside.Length() > 1f, "the drag should go past the bounds");
        // The direction past the bounds is kept and only the length is damped: an excess of 4
        // shows as about 3.03. Below 1 the power 0.8 would enlarge the excess, so the assert
        // before this keeps the example beyond 1.
        Vector3 shown = nearest + (MathF.Pow(outside.Length(), 0.8f) * Vector3.Normalize(outside));
        Assert.Equal(shown, rig.GetLookAtPosition(), new VectorComparer(1e-2f));
        Assert.True(rig.GetLookAtPosition().X > 10f);

        input.Release(from - new Vector2(400, 0));
        // The rig needs frames to be pulled back. It has arrived when its look-at is its own
        // nearest point within the bounds.
        input.game.Step(150);
        Assert.Equal(rig.GetNearestPositionWithinBounds(rig.GetLookAtPosition()), rig.GetLookAtPosition());
        Assert.Equal(1, input.dragEnds.count);
    }

    [Theory]
    [InlineData("pressed", true)]
    [InlineData("over a control", true)]
    [InlineData("locked", true)]
    [InlineData("outside the screen", false)]
    public void The_wheel_reaches_the_handler_whatever_the_press_while_the_mouse_is_inside_the_screen(string when, bool heard)
    {
        Vector2 at = input.ScreenOf(new Vector3(0, 0, 2));
        switch (when)
        {
            case "pressed":
                input.Press(at);
                break;
            case "over a control":
                SceneObject button = input.game.Blueprint("blueprints/ui/Quit Popup").Instantiate(input.canvas.GetLayer(input.game.Asset<Lodestar.UI.Canvases.Interface.UICanvasLayerLocator>("assets/layer-locators/Popup"))!.GetRectTransform()!.sceneObject);
                Assert.NotNull(button);
                input.game.Step();
                input.Press(at);
                input.Release(at);
                Assert.Equal(0, input.handler.groundPresses);   // the popup took the press
                break;
            case "locked":
                // The keys are not kept, so both locks stay held while the wheel turns.
                input.controller.GetInteractionLock().Lock();
                input.controller.GetWorldDragLock().Lock();
                break;
            default:
                // A negative x lies left of the screen; this is the row in which the handler must
                // hear nothing.
                at = new Vector2(-5, 100);
                break;
        }
        input.game.backend.MovePointer(at);
        input.game.backend.Scroll(2f);
        input.game.Step();

        // The amount arrives unchanged and just once.
        Assert.Equal(heard ? [2f] : [], input.handler.scrolls);
    }

    /// <summary>
    /// On a screen of 1280 by 720 the diagonal is 1468.6. The gap grows from 100 to 246.9, a tenth
    /// of the diagonal, which gives 0.1, positive for spreading. Asserting a single pinch also
    /// shows that the first frame with two fingers reports nothing: it only gives the gap to
    /// measure from.
    /// </summary>
    [Fact]
    public void Two_fingers_pinch_by_their_change_of_gap_over_the_screen_diagonal()
    {
        float diagonal = MathF.Sqrt((1280f * 1280f) + (720f * 720f));
        Vector2 a = new(500, 300);
        input.game.backend.SetTouches(new Touch(0, a, Vector2.Zero, TouchPhase.Began), new Touch(1, a + new Vector2(100, 0), Vector2.Zero, TouchPhase.Began));
        input.game.Step();
        input.game.backend.SetTouches(new Touch(0, a, Vector2.Zero, TouchPhase.Moved), new Touch(1, a + new Vector2(100 + (diagonal / 10f), 0), Vector2.Zero, TouchPhase.Moved));
        input.game.Step();

        Assert.Equal(0.1f, Assert.Single(input.handler.pinches), 4);
    }

    [Fact]
    public void The_world_drag_lock_holds_a_pinch_and_one_that_goes_on_after_it_starts_from_the_gap_of_then()
    {
        float tenth = MathF.Sqrt((1280f * 1280f) + (720f * 720f)) / 10f;
        Vector2 a = new(500, 300);
        // One finger stays put, the other sets the gap, and each call lasts one frame.
        void Gap(float gap, TouchPhase phase)
        {
            input.game.backend.SetTouches(new Touch(0, a, Vector2.Zero, phase), new Touch(1, a + new Vector2(gap, 0), Vector2.Zero, phase));
            input.game.Step();
        }
        IMultiLock worldDrag = input.controller.GetWorldDragLock();
        Guid key = worldDrag.Lock();
        Gap(100, TouchPhase.Began);
        Gap(100 + tenth, TouchPhase.Moved);
        Gap(100 + (2 * tenth), TouchPhase.Moved);
        Assert.Empty(input.handler.pinches);

        worldDrag.Release(key);
        // The gap jumps by two tenths in this frame, yet nothing is reported: the frame only sets
        // a new starting gap. The one tenth of the next frame is the single pinch of 0.1.
        // Measuring from the gap seen under the lock would have added a pinch of 0.2.
        Gap(100 + (4 * tenth), TouchPhase.Moved);
        Gap(100 + (5 * tenth), TouchPhase.Moved);
        Assert.Equal(0.1f, Assert.Single(input.handler.pinches), 4);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void The_back_key_goes_back_once_per_key_down_however_long_it_is_held(Key key)
    {
        input.game.backend.KeyDown(key);
        // The key stays down for all 20 frames. Another key-down closes the popup, so a held key
        // that repeated could open and close it in turn.
        input.game.Step(20);
        Assert.NotNull(input.game.host.scenes.activeScene.FindComponent<global::UI.Popup.QuitPopup.Implementation.UIQuitPopup>());

        // The frame with the key up ends the first press, so the next key-down counts as new. It
        // closes the popup, and the five held frames must not open it again.
        input.game.backend.KeyUp(key);
        input.game.Step();
        input.game.backend.KeyDown(key);
        input.game.Step(5);
        Assert.Null(input.game.host.scenes.activeScene.FindComponent<global::UI.Popup.QuitPopup.Implementation.UIQuitPopup>());
    }

    private static int CountChildren(SceneObject parent, string name)
    {
        int count = 0;
        for (int i = 0; i < parent.transform.childCount; i++)
        {
            SceneObject child = parent.transform.GetChild(i).sceneObject;
            // A child waiting to be destroyed may still be in the list, so it is left out of the
            // count. Only direct children are looked at.
            count += child.name == name && !Engine.Scenes.EngineObjectExtensions.IsDestroyedOrPending(child) ? 1 : 0;
        }
        return count;
    }

    /// <summary>
    /// Uses the rig's present pose, so it must be called before a pan if the ground from before the
    /// pan is wanted. The answer of Raycast is not looked at, so the pixel must be one whose ray
    /// meets the ground. Setting Y to 0 drops the rounding left in the hit point.
    /// </summary>
    private Vector3 GroundUnder(Vector2 screen)
    {
        Ray ray = input.rig!.GetCamera().ScreenPointToRay(screen);
        new Plane(Vector3.UnitY, Vector3.Zero).Raycast(ray, out float enter);
        return ray.GetPoint(enter) with { Y = 0 };
    }
}
