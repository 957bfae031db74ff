/*
 * Checks the text format of input scripts and their playback. InputScript.TryParse turns text into
 * a script or a problem message; a ScriptedInputBackend wraps the test backend and feeds the
 * script into the host, one script frame per RunFrame unless a wait holds it. The tests then read
 * the host's input state after each frame, so the number of RunFrame calls before an assertion
 * decides which script frame it sees.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Input;

/// <summary>Input scripts: what is refused before the first frame, and what each line puts into the input of its frame.</summary>
public sealed class InputScriptTests
{
    /// <summary>
    /// Comment and blank lines count towards the reported number, as the third row shows. Values
    /// that a plain parse could let through are refused too: NaN as an amount, a number or None as
    /// a key, and a key name in the wrong case. A type line with nothing but a comment after it
    /// counts as having no target.
    /// </summary>
    [Theory]
    [InlineData("1 press 10,20\n2 jump 10,20", 2, "unknown action 'jump'")]
    [InlineData("0 press 10,20", 1, "the frame must be a whole number from 1")]
    [InlineData("-3 press 10,20", 1, "the frame must be a whole number from 1")]
    [InlineData("# a comment\n\n5 press", 3, "expected a frame number, an action and a target")]
    [InlineData("5 press 10", 1, "the target must be x,y window pixels")]
    [InlineData("5 move 10,20,30", 1, "the target must be x,y window pixels")]
    [InlineData("5 move world:1,2", 1, "world: needs three numbers")]
    [InlineData("5 release ui:", 1, "ui: needs the element's scene path")]
    [InlineData("5 wheel up", 1, "wheel needs an amount")]
    [InlineData("5 wheel NaN", 1, "wheel needs an amount")]
    [InlineData("5 keydown Esc", 1, "unknown key 'Esc'")]
    [InlineData("5 keydown 3", 1, "unknown key '3'")]
    [InlineData("5 keyup None", 1, "unknown key 'None'")]
    [InlineData("1 keydown escape", 1, "unknown key 'escape'")]
    [InlineData("4 wait 10,20", 1, "wait needs ui:<scene path>")]
    [InlineData("4 type   # only a comment", 1, "expected a frame number, an action and a target")]
    [InlineData("4 wait ui: ", 1, "wait needs ui:<scene path>")]
    public void A_malformed_line_is_refused_with_its_number(string text, int line, string why)
    {
        Assert.False(InputScript.TryParse(text, out _, out string problem));
        // Compares the start of the message, so a problem may go on with further detail after the
        // reason.
        Assert.StartsWith("input script line " + line + ": " + why, problem, System.StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_take_effect_in_their_frame_in_written_order_with_window_pixels_counted_from_the_top()
    {
        // The lines for frame 3 stand before the one for frame 2, so playback has to go by frame
        // number and not by place in the text. Within frame 3 the written order does matter: the
        // release comes last and leaves the pointer at 110,40.
        Assert.True(InputScript.TryParse(
            "3 move 100,50\n" +
            "3 release 110,40   # after the move of the same frame\n" +
            "2 press 10,20\n" +
            "4 wheel -1.5\n" +
            "4 keydown Escape\n" +
            "6 keyup Escape\n",
            out InputScript script, out string problem), problem);
        using TestHost test = new();
        var scripted = new ScriptedInputBackend(test.backend, script);
        InputState input = test.host.input;

        // Frame 1 has no line, so nothing may be pressed yet.
        test.host.RunFrame(1 / 60.0, scripted);
        Assert.False(input.GetMouseButton(0));
        test.host.RunFrame(1 / 60.0, scripted);
        Assert.True(input.GetMouseButtonDown(0));
        // Scripts count y from the top while mousePosition counts it from the bottom of a window
        // 720 high, so y 20 becomes 700.
        Assert.Equal(new Vector2(10, 720 - 20), input.mousePosition);
        test.host.RunFrame(1 / 60.0, scripted);
        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal(new Vector2(110, 720 - 40), input.mousePosition);
        test.host.RunFrame(1 / 60.0, scripted);
        Assert.Equal(-1.5f, input.mouseScrollDelta.Y);
        Assert.True(input.GetKeyDown(Key.Escape));
        // Frame 5 has no line: the key stays held from frame 4, but its down edge is gone.
        test.host.RunFrame(1 / 60.0, scripted);
        Assert.True(input.GetKey(Key.Escape));
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.Equal(new Vector2(110, 720 - 40), input.mousePosition);   // the scripted pointer stays where it was put
        test.host.RunFrame(1 / 60.0, scripted);
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.True(scripted.isFinished);
    }

    /// <summary>A type line types the rest of its line (trimmed, spaces inside kept) in its frame only, as the keyboard's text input would.</summary>
    [Fact]
    public void A_type_line_types_its_text_in_its_frame()
    {
        // Two lines for the same frame add up in written order, which gives "Captain Wren!"; the
        // spaces before the text and before the comment are dropped, so nothing stands between the
        // name and the mark.
        Assert.True(InputScript.TryParse("2 type  Captain Wren   # the new name\n2 type !\n", out InputScript script, out string problem), problem);
        using TestHost test = new();
        var scripted = new ScriptedInputBackend(test.backend, script);

        test.host.RunFrame(1 / 60.0, scripted);
        Assert.Equal(string.Empty, test.host.input.inputString);
        test.host.RunFrame(1 / 60.0, scripted);
        Assert.Equal("Captain Wren!", test.host.input.inputString);
        // The text belongs to frame 2 alone, so the next frame starts empty again.
        test.host.RunFrame(1 / 60.0, scripted);
        Assert.Equal(string.Empty, test.host.input.inputString);
    }

    [Fact]
    public void A_world_point_is_pressed_where_the_game_view_camera_shows_it()
    {
        using TestHost test = new();
        // The main camera tag comes before the frame is run, since the world point needs a camera
        // to be turned into a window position.
        SceneObject eye = new("Eye") { tag = Camera.MainCameraTag };
        Camera camera = eye.AddComponent<Camera>();
        eye.transform.SetPositionAndRotation(new Vector3(0, 10, -10), MathUtil.FromEuler(45, 0, 0));
        Assert.True(InputScript.TryParse("1 press world:2,0,1", out InputScript script, out _));
        var scripted = new ScriptedInputBackend(test.backend, script);

        test.host.RunFrame(1 / 60.0, scripted);

        // Taken from the camera itself and compared without a flip, as its screen points and
        // mousePosition both count y from the bottom. The point lies 2 units to the side of the
        // camera, so a press at the window's middle would not pass.
        Vector3 expected = camera.WorldToScreenPoint(new Vector3(2, 0, 1));
        Assert.Equal(new Vector2(expected.X, expected.Y), test.host.input.mousePosition);
        Assert.True(test.host.input.GetMouseButtonDown(0));
    }

    /// <summary>
    /// A wait holds the script until its element is on screen, however many frames that takes; the lines
    /// after it keep their distance from it, so a script runs the same whether the game starts fast or slow.
    /// </summary>
    [Fact]
    public void A_wait_holds_the_script_until_its_element_shows_and_later_lines_keep_their_distance()
    {
        Assert.True(InputScript.TryParse(
            "2 wait ui:Menu/Accept\n" +
            "2 move 5,5\n" +
            "4 press ui:Menu/Accept\n",
            out InputScript script, out string problem), problem);
        using TestHost test = new();
        var scripted = new ScriptedInputBackend(test.backend, script);
        InputState input = test.host.input;

        // Far more frames than the script's own numbers need, so the lines after the wait would
        // have run by now if it did not hold them.
        for (int i = 0; i < 30; i++)
        {
            test.host.RunFrame(1 / 60.0, scripted);
        }
        Assert.NotEqual(new Vector2(5, 720 - 5), input.mousePosition);
        SceneObject menu = new("Menu");
        SceneObject accept = new("Accept");
        accept.SetParent(menu);
        Engine.UI.RectTransform rect = accept.AddComponent<Engine.UI.RectTransform>();
        rect.sizeDelta = new Vector2(40, 20);

        // The element now exists, so this frame becomes script frame 2: the wait ends and the move
        // of the same number takes effect at once.
        test.host.RunFrame(1 / 60.0, scripted);
        Assert.Equal(new Vector2(5, 720 - 5), input.mousePosition);
        // Script frame 3, which has no line. The press is numbered two frames after the wait, so
        // it must not come yet.
        test.host.RunFrame(1 / 60.0, scripted);
        Assert.False(input.GetMouseButton(0));
        test.host.RunFrame(1 / 60.0, scripted);
        Assert.True(input.GetMouseButtonDown(0));
        // A ui: target presses the centre of the element's screen rectangle.
        Assert.Equal(rect.GetScreenRect().center, input.mousePosition);
        Assert.True(scripted.isFinished);
    }
}
