/*
 * Checks what a camera draws from while a timeline plays a camera shot. Setup builds a view camera
 * with a CameraBlend, and a director whose one track plays the given shot asset from 1 to 2
 * seconds. The tests move player.time directly and read the blended view back from the camera,
 * with no host step in between.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>A camera-shot track blends the bound camera's drawn view to its shot and back; the camera's transform is never moved.</summary>
public sealed class CameraShotTrackTests
{
    /// <summary>
    /// The view has a field of view of 40 at (0, 10, -10), the shot 20 at (4, 2, 0), so a half
    /// blend gives 30 at (2, 6, -5).
    /// </summary>
    private static (TimelinePlayer player, Camera view, Camera shot) Setup(CameraShotAsset shotAsset)
    {
        var view = new SceneObject("Rig Camera").AddComponent<Camera>();
        view.fieldOfView = 40f;
        view.transform.position = new Vector3(0, 10, -10);
        CameraBlend blend = view.sceneObject.AddComponent<CameraBlend>();
        var director = new SceneObject("Director");
        var shotObject = new SceneObject("Shot");
        shotObject.SetParent(director);
        Camera shot = shotObject.AddComponent<Camera>();
        // Disabled, yet its position and lens still feed the blend.
        shot.enabled = false;
        shot.fieldOfView = 20f;
        shot.transform.position = new Vector3(4, 2, 0);
        shot.transform.eulerAngles = new Vector3(0, 90, 0);
        TimelinePlayer player = director.AddComponent<TimelinePlayer>();
        player.playOnAwake = false;
        player.timeline = new TimelineAsset
        {
            duration = 3f,
            tracks = { new CameraShotTrack { name = "Shot", clips = { new TimelineClip { start = 1, duration = 1, asset = shotAsset } } } },
        };
        // Bound by the track's name; the asset's shotCamera is a separate name, that of the child
        // under the director.
        player.SetBinding("Shot", blend);
        return (player, view, shot);
    }

    /// <summary>Before the clip the own view, inside it the shot by the clip's weight (eased at its edges), after it the own view again.</summary>
    [Theory]
    [InlineData(0.5, 1f, 0f, 0f, 0f)]
    [InlineData(1.5, 1f, 0f, 0f, 1f)]
    [InlineData(1.5, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(1.25, 1f, 0.5f, 0f, 0.5f)]
    [InlineData(1.75, 1f, 0f, 0.5f, 0.5f)]
    [InlineData(2.5, 1f, 0f, 0f, 0f)]
    public void TheDrawnViewFollowsTheShotWhileItsClipPlays(double at, float weight, float easeIn, float easeOut, float expected)
    {
        using var test = new TestHost(0.25);
        (TimelinePlayer player, Camera view, Camera shot) = Setup(new CameraShotAsset { shotCamera = "Shot", weight = weight, easeIn = easeIn, easeOut = easeOut });
        Vector3 own = view.transform.position;
        player.Play();
        // Setting the time applies the timeline at once. At 1.25 with an ease-in of 0.5 the weight
        // is 0.25 / 0.5 = 0.5, and at 1.75 an ease-out of 0.5 leaves the same.
        player.time = at;

        Vector3 drawn = Vector3.Lerp(own, shot.transform.position, expected);
        Assert.True(Vector3.Distance(drawn, view.viewPosition) < 1e-4f, $"drawn from {view.viewPosition}, expected {drawn}");
        Assert.Equal(40f + ((20f - 40f) * expected), view.Lens().fieldOfView, 3);
        Assert.Equal(own, view.transform.position);
        // Outside the clip the blend must let go of the shot camera, not just weigh it at 0.
        Assert.Equal(expected > 0 ? shot : null, view.GetComponent<CameraBlend>()!.shotCamera);
    }

    /// <summary>Stopping in the middle of a shot, or a shot whose camera cannot be found, leaves the camera's own view.</summary>
    [Theory]
    [InlineData("Shot", true)]
    [InlineData("Missing", false)]
    public void StoppingOrAMissingShotCameraLeavesTheOwnView(string path, bool stop)
    {
        using var test = new TestHost(0.25);
        (TimelinePlayer player, Camera view, _) = Setup(new CameraShotAsset { shotCamera = path });
        player.Play();
        player.time = 1.5;
        if (stop)
        {
            // Shows that a blend is in force, so that Stop has something to undo.
            Assert.NotEqual(view.transform.position, view.viewPosition);
            player.Stop();
        }

        Assert.Equal(view.transform.position, view.viewPosition);
        Assert.Equal(view.transform.rotation, view.viewRotation);
        Assert.Equal(view.worldToCameraMatrix, Engine.Rendering.CameraMath.ViewMatrix(view.transform.position, view.transform.rotation));
    }
}
