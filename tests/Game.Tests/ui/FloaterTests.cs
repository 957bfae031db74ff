/*
 * Checks on a PresentationRig that a UIFloater tracks a FloaterAnchor in the world, and that a
 * TimedHelper makes such a floater after a wait. Make ties a floater from a blueprint to a new
 * anchor; ScreenPoint reads where the floater stands, Expected projects the anchor through the
 * rig's camera, and the placement checks compare the two in pixels. Placement, hiding and removal
 * happen as frames run, so a test changes the scene, calls lab.Step and then asserts. xUnit builds
 * a new instance for each case, so no rig is shared between them.
 */
using System;
using System.Numerics;
using Engine.Scenes;
using Game.Tests.Presentation;
using Lodestar.UI.Floater.Implementation;
using Onboarding.FeatureUnlock.Implementation;
using Utility.TimedHelper.Implementation;
using Xunit;

namespace Game.Tests.UI;

/// <summary>Floaters over their anchors and the timed hint that makes one.</summary>
public sealed class FloaterTests : IDisposable
{
    private readonly PresentationRig lab = new PresentationRig().Boot();

    public void Dispose() => lab.Dispose();

    /// <summary>
    /// Initialize has to come before the next lab.Step: a floater that gets a frame without an
    /// anchor is reported and destroyed.
    /// </summary>
    private (UIFloater floater, FloaterAnchor anchor) Make(string blueprint, Vector3 at)
    {
        var target = new SceneObject("Board Object");
        target.transform.position = at;
        FloaterAnchor anchor = target.AddComponent<FloaterAnchor>();
        UIFloater floater = lab.Blueprint(blueprint).Instantiate().GetComponent<UIFloater>()!;
        floater.Initialize(anchor);
        return (floater, anchor);
    }

    /// <summary>Where the floater's pivot is on the screen, in pixels.</summary>
    private static Vector2 ScreenPoint(UIFloater floater)
    {
        floater.rectTransform.ForceUpdateRectTransforms();
        Vector3 p = floater.transform.position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Uses the camera as it stands at the call, so call it after the step that moves the camera;
    /// the projected depth is dropped.
    /// </summary>
    private Vector2 Expected(FloaterAnchor anchor)
    {
        Vector3 s = lab.camera.WorldToScreenPoint(anchor.GetAnchorWorldPosition());
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void A_floater_moves_onto_the_floater_layer_and_stays_over_its_anchor_while_the_camera_and_the_anchor_move()
    {
        (UIFloater floater, FloaterAnchor anchor) = Make("Hint", new Vector3(2, 0, 3));
        lab.Step();
        Assert.Equal("Floater Layer", floater.sceneObject.parent!.name);
        // With a scale other than 1, mixing canvas units and pixels would show: 300 pixels are 200
        // units at 1.5, far outside the 0.5 pixel tolerance below.
        Assert.Equal(1.5f, lab.canvas.scaleFactor);
        Assert.InRange(Vector2.Distance(Expected(anchor), ScreenPoint(floater)), 0f, 0.5f);
        Vector2 before = ScreenPoint(floater);

        // the rig pans: its look-at anchor moves and the camera with it
        lab.cameraRig.SetLookAtPosition(lab.cameraRig.GetLookAtPosition() + new Vector3(3, 0, 1.5f));
        lab.Step();
        Assert.InRange(Vector2.Distance(Expected(anchor), ScreenPoint(floater)), 0f, 0.5f);
        // Proves that the pan really shifted the view; had nothing moved, the distance check above
        // would pass without any tracking.
        Assert.True(Vector2.Distance(before, ScreenPoint(floater)) > 50f);

        anchor.transform.position = new Vector3(-1, 0, 5);
        lab.Step();
        Assert.InRange(Vector2.Distance(Expected(anchor), ScreenPoint(floater)), 0f, 0.5f);
    }

    [Fact]
    public void An_inactive_anchor_hides_its_floater_in_the_same_frame_and_showing_the_anchor_again_does_not_show_it()
    {
        (UIFloater floater, FloaterAnchor anchor) = Make("Hint", new Vector3(1, 0, 2));
        lab.Step();
        anchor.sceneObject.SetActive(false);
        lab.Step();
        Assert.False(floater.sceneObject.activeSelf);
        anchor.sceneObject.SetActive(true);
        // Hiding is one-way: several frames with the anchor active again leave the floater
        // inactive, though it still exists.
        lab.Step(3);
        Assert.False(floater.sceneObject.activeSelf);
        Assert.False(floater.IsDestroyed());
    }

    [Theory]
    [InlineData("Hint", 95, 105)] // 2 s at 0.02 s a frame: still there after 1.9 s, gone by 2.1 s
    [InlineData("Quick Hint", 0, 1)] // gone at the end of the frame that found the anchor gone
    public void A_floater_whose_anchor_is_destroyed_waits_its_delay_unmoved_then_goes(string blueprint, int framesAlive, int framesGone)
    {
        (UIFloater floater, FloaterAnchor anchor) = Make(blueprint, new Vector3(0, 0, 2));
        lab.Step();
        EngineObject.Destroy(anchor.sceneObject);
        lab.Step(); // the anchor is gone at the end of this frame
        Vector2 placed = ScreenPoint(floater);
        // Panning after the anchor is gone would shift a floater that still followed a world
        // point, so the equality below shows it is held at its last screen position.
        lab.cameraRig.SetLookAtPosition(lab.cameraRig.GetLookAtPosition() + new Vector3(2, 0, 0));
        if (framesAlive > 0)
        {
            lab.Step(framesAlive);
            Assert.False(floater.IsDestroyed());
            Assert.Equal(placed, ScreenPoint(floater));
        }
        // Both counts start at the same frame, so only the difference is left to run: 105 - 95 =
        // 10 frames for Hint, 1 - 0 = 1 for Quick Hint.
        lab.Step(framesGone - framesAlive);
        Assert.True(floater.IsDestroyed());
    }

    [Fact]
    public void A_floater_without_an_anchor_is_reported_and_removed()
    {
        UIFloater floater = lab.Blueprint("Quick Hint").Instantiate().GetComponent<UIFloater>()!;
        lab.Step();
        Assert.True(floater.IsDestroyed());
        Assert.Contains(lab.rig.errors, e => e.StartsWith("No anchor has been assigned to floater.\n\nFrom object: Quick Hint", StringComparison.Ordinal));
    }

    public enum HintCase
    {
        Locked,
        Unlocked,
        AnchorDestroyedDuringWait,
        AnchorInactive,
    }

    /// <summary>
    /// Locked alone keeps both conditions; every other case breaks exactly one, so a failure points
    /// to the condition that was ignored.
    /// </summary>
    [Theory]
    [InlineData(HintCase.Locked, true)]
    [InlineData(HintCase.Unlocked, false)]
    [InlineData(HintCase.AnchorDestroyedDuringWait, false)]
    [InlineData(HintCase.AnchorInactive, false)]
    public void A_timed_helper_shows_its_floater_over_the_anchor_after_the_wait_only_while_the_feature_is_locked_and_the_anchor_is_there(HintCase hint, bool shows)
    {
        var feature = new Feature { name = "Free Exploration" };
        if (hint == HintCase.Unlocked)
        {
            lab.features.UnlockFeature(feature);
        }
        var seed = new SceneObject("Glow Seed");
        var anchorObject = new SceneObject("Hint Anchor");
        anchorObject.SetParent(seed);
        // The anchor is a child of the helper's object, so destroying or deactivating it leaves
        // the helper itself active with its wait running.
        anchorObject.transform.localPosition = new Vector3(0, 0.6f, 0);
        TimedHelper helper = seed.AddComponent<TimedHelper>();
        helper.floaterBlueprint = lab.Blueprint("Hint");
        helper.secondsToWait = 1f;
        helper.anchor = anchorObject.AddComponent<FloaterAnchor>();
        helper.featureUnlockServiceLocator = lab.featureLocator;
        lab.Step();

        helper.StartTimer(feature);
        // Half of the wait: 25 frames of 0.02 s are 0.5 s, so the anchor cases change the scene
        // while the timer runs.
        lab.Step(25);
        if (hint == HintCase.AnchorDestroyedDuringWait)
        {
            EngineObject.Destroy(anchorObject);
        }
        else if (hint == HintCase.AnchorInactive)
        {
            anchorObject.SetActive(false);
        }
        lab.Step(25);
        // After 50 frames, or 1 s, there is no floater yet in any case; the two further frames
        // reach 1.04 s, past the wait.
        Assert.Null(helper.floater);
        lab.Step(2);
        Assert.Equal(shows, helper.floater is not null);
        if (shows)
        {
            Assert.InRange(Vector2.Distance(Expected(helper.anchor), ScreenPoint(helper.floater!)), 0f, 0.5f);
        }
    }
}
