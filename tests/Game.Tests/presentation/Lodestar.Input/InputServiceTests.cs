/*
 * Checks the input service's bookkeeping of controllers and the shipped InputHandler's effect on
 * the camera rig. The first two tests work through the controller that InputRig obtained from the
 * service. The zoom theory instead calls a separately built InputHandler directly, steps the game
 * and reads the zoom from the current rig.
 */
using System.Numerics;
using Engine.Scenes;
using Input.Implementation;
using Lodestar.Input.Interface;
using Lodestar.UI.Canvases.Interface;
using Xunit;

namespace Game.Tests.Presentation.Input;

/// <summary>The input service's one controller per canvas, and the game's handler of ground presses, the wheel and pinches.</summary>
public sealed class InputServiceTests
{
    [Fact]
    public void Each_canvas_gets_one_controller_on_its_input_layer_and_a_later_handler_replaces_the_first()
    {
        using InputRig input = new();
        var second = new RecordingHandler();
        // Setting a handler again for the same canvas must keep the controller and swap only its
        // handler, so references to the controller stay valid.
        input.inputs.SetCurrentInputHandler(input.canvas, second);

        Assert.True(input.inputs.TryGetInputController(input.canvas, out IInputController? again));
        Assert.Same(input.controller, again);
        Assert.Same(second, input.controller.inputHandler);
        Assert.Equal("Input Layer", input.controller.sceneObject.parent!.name);
        // A second canvas from the same blueprint was never given a handler, so the lookup must
        // return false and null and not fall back to the first canvas's controller.
        IUICanvasController other = input.game.Locate<UICanvasServiceLocator>().Get().InstantiateCanvasController(input.game.Blueprint("blueprints/ui/Game Canvas"));
        Assert.False(input.inputs.TryGetInputController(other, out IInputController? none));
        Assert.Null(none);
    }

    [Fact]
    public void Without_a_current_rig_a_press_pans_nothing_but_is_still_reported_as_a_ground_press()
    {
        using InputRig input = new(withRig: false);
        input.Gesture(new Vector2(640, 360), new Vector2(50, 0));

        // One gesture of five frames counts as one ground press, and the release leaves the
        // pointer up.
        Assert.Equal(1, input.handler.groundPresses);
        Assert.False(input.controller.IsPointerDown());
        Assert.Empty(input.game.errors);
    }

    [Theory]
    // with the main world's limits (1.5 in, 3 out), from zoom 0
    [InlineData("scroll", 1f, true, 1f)]
    [InlineData("scroll", -2f, true, -2f)]
    [InlineData("scroll", 0f, true, 0f)]
    [InlineData("scroll", 9f, true, 1.5f)]
    [InlineData("scroll", 1f, false, 0f)]
    [InlineData("pinch", 0.01f, true, 0.45f)]
    [InlineData("pinch", 0.1f, true, 1.5f)]    // asks for 4.5 more, held at the limit
    [InlineData("pinch", -0.1f, true, -3f)]
    [InlineData("pinch", 0.01f, false, 0f)]
    public void The_handler_zooms_the_current_rig_only_while_it_is_controllable(string gesture, float amount, bool controllable, float zoom)
    {
        using InputRig input = new();
        // Zoom can therefore run from -3 to 1.5. A scroll adds its amount directly, while a pinch
        // is multiplied by 45: 0.01 gives 0.45, and -0.1 asks for -4.5 and is held at -3.
        input.rig!.SetZoomLimits(1.5f, 3f);
        // With no transition the zoom has its final value within the few frames stepped below.
        input.rig.SetTransitionDuration(0f);
        input.rig.SetControllable(controllable);
        SceneObject holder = new("Input Handler");
        InputHandler handler = holder.AddComponent<InputHandler>();
        // The handler is added to a bare object, so the locator it finds the rig through has to be
        // set by hand.
        handler.cameraServiceLocator = input.game.Locate<Lodestar.Camera.Interface.CameraServiceLocator>();

        if (gesture == "scroll")
        {
            handler.OnMouseScroll(amount);
        }
        else
        {
            handler.PinchZoom(amount);
        }
        input.game.Step(5);

        Assert.Equal(zoom, input.rig.GetZoom(), 3);
        handler.OnMouseDownGround();   // no home base here: nothing to deselect, and no fault
        Assert.Empty(input.game.errors);
    }
}
