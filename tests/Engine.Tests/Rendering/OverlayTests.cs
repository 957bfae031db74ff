/*
 * Checks the order and removal of overlays, the clip and text arithmetic of the recording drawer,
 * and where text overlays place themselves. Drawing goes through host.rendering.DrawOverlays into
 * a RecordingOverlayDrawer, whose recorded calls are then compared with exact rectangles. Those
 * numbers rest on the drawer's size and on its rule that a character is half the text size wide.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class OverlayTests
{
    [Fact]
    public void OverlaysDrawByOrderThenByAdditionAndRemovalTakesEffectNextFrame()
    {
        using var host = new GameHost(new ManualClock(new System.DateTime(2026, 1, 1)), new SharedRandom(1));
        var seen = new List<string>();
        // A named function, because removal needs a delegate equal to the one that was added.
        void Late(IOverlayDrawer d) => seen.Add("late");
        host.rendering.AddOverlay(10, Late);
        host.rendering.AddOverlay(0, _ => seen.Add("first"));
        host.rendering.AddOverlay(0, d =>
        {
            seen.Add("second");
            // Removes a later overlay in the middle of a pass. That pass still draws it, so the
            // expected list has "late" once, from the first pass.
            host.rendering.RemoveOverlay(Late);
        });
        var drawer = new RecordingOverlayDrawer();

        host.rendering.DrawOverlays(drawer);
        host.rendering.DrawOverlays(drawer);

        Assert.Equal(new[] { "first", "second", "late", "first", "second" }, seen);
        // Already removed above, so there is nothing left to remove.
        Assert.False(host.rendering.RemoveOverlay(Late));
    }

    [Fact]
    public void RecorderNestsClipsAndMeasuresHalfTheSizePerCharacter()
    {
        var drawer = new RecordingOverlayDrawer(200, 100);
        drawer.PushClip(new Rect(10, 10, 100, 50));
        drawer.PushClip(new Rect(50, 0, 100, 30));
        drawer.DrawText(Font.Default, "abcd", new Vector2(60, 12), 20, Color.White);
        drawer.PopClip();
        drawer.FillRect(new Rect(0, 0, 5, 5), Color.Black);
        drawer.PopClip();

        // The clips intersect: x from 50 to 110 and y from 10 to 30, so 60 by 20. Index 2 is the
        // text, as each push and pop is recorded as a call too.
        Assert.Equal(new Rect(50, 10, 60, 20), drawer.calls[2].clip);
        // Four characters at size 20 measure 4 * 10 = 40.
        Assert.Equal(new Rect(60, 12, 40, 20), drawer.calls[2].rect);
        Assert.Equal(new Rect(10, 10, 100, 50), drawer.calls[4].clip);
        Assert.Equal(0, drawer.clipDepth);
        // Both pushes have been popped, and one pop more must throw.
        Assert.Throws<System.InvalidOperationException>(drawer.PopClip);
    }

    [Fact]
    public void TextOverlayAnchorsNegativePositionsToTheTopRightAndStopsWhenDisabled()
    {
        using var host = new GameHost(new ManualClock(new System.DateTime(2026, 1, 1)), new SharedRandom(1));
        var label = new SceneObject("Caption").AddComponent<TextOverlay>();
        label.text = "Hello";
        label.size = 20;
        label.position = new Vector2(-10, -10);
        label.panelColor = Color.Black;
        label.padding = 4;
        var drawer = new RecordingOverlayDrawer(200, 100);

        host.rendering.DrawOverlays(drawer);
        label.enabled = false;
        host.rendering.DrawOverlays(drawer);

        // Both calls come from the first pass, panel before text; the disabled label adds none in
        // the second.
        Assert.Equal(2, drawer.calls.Count);
        Assert.Equal(new Rect(136, 66, 58, 28), drawer.calls[0].rect);
        // "Hello" is 50 wide, so x is 200 - 10 - 50 = 140 and y is 100 - 10 - 20 = 70. The panel
        // reaches 4 further on each side.
        Assert.Equal(new Rect(140, 70, 50, 20), drawer.calls[1].rect);
    }

    [Fact]
    public void WorldPinnedTextCentresOnItsObjectsScreenPointAndHidesBehindTheCamera()
    {
        using var host = new GameHost(new ManualClock(new System.DateTime(2026, 1, 1)), new SharedRandom(1));
        new SceneObject("Camera").AddComponent<Camera>().fieldOfView = 60;
        var pinned = new SceneObject("Label");
        pinned.transform.position = new Vector3(0, 0, 10);
        var label = pinned.AddComponent<TextOverlay>();
        label.text = "Glow";
        label.size = 20;
        label.followWorld = true;
        // With followWorld the position is a pixel offset from the object's screen point, so -30
        // moves the text down and does not anchor it to the top.
        label.position = new Vector2(0, -30);
        var drawer = new RecordingOverlayDrawer(1280, 720);

        host.rendering.DrawOverlays(drawer);
        pinned.transform.position = new Vector3(0, 0, -10);
        host.rendering.DrawOverlays(drawer);

        // The second pass, with the object behind the camera, must add nothing.
        Assert.Single(drawer.calls);
        // The object projects to (640, 360) and the offset makes that (640, 330). Half of the 40
        // by 20 text is taken off to centre it.
        Assert.Equal(new Rect(620, 320, 40, 20), drawer.calls[0].rect);
    }
}
