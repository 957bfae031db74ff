/*
 * Plays the move, rotate, scale and three colour tracks on a real TimelinePlayer and reads the
 * results back from transforms and property blocks. Director attaches a one-clip timeline to an
 * object and binds its target; the test then calls Play and advances the frame host. Frames last
 * 0.25 s and the clip 1 s, so two steps reach its middle and four its end. The timeline runs on to
 * 2 s, which lets a test see what remains after the clip.
 */
using System;
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;
using ObjectViews.Implementation;
using ObjectViews.Interface;
using TweenTracks.Implementation;
using Xunit;

namespace Game.Tests.Presentation;

/// <summary>The six tween tracks on a real timeline player: values taken at build, written per frame.</summary>
public sealed class TweenTrackTests : IDisposable
{
    private readonly FrameHost frames = new(0.25);

    public void Dispose() => frames.Dispose();

    /// <summary>A director playing one clip of <paramref name="track"/> over 0..1 s, bound to <paramref name="target"/>.</summary>
    private static TimelinePlayer Director(SceneObject director, TrackAsset track, ClipAsset clip, object? target)
    {
        // The binding below is looked up by this name, so the two must match.
        track.name = "Track";
        track.clips.Add(new TimelineClip { start = 0, duration = 1, asset = clip });
        TimelinePlayer player = director.AddComponent<TimelinePlayer>();
        // Playback waits for the test's own Play call, by which time the binding and scene are in
        // place.
        player.playOnAwake = false;
        player.timeline = new TimelineAsset { duration = 2f, tracks = { track } };
        // A null target leaves the track without anything to write to.
        player.SetBinding("Track", target);
        return player;
    }

    private static (SceneObject view, MeshRenderer[] renderers) View(int meshes)
    {
        var viewObject = new SceneObject("View");
        var renderers = new MeshRenderer[meshes];
        for (int i = 0; i < meshes; i++)
        {
            var part = new SceneObject("Part " + i);
            part.SetParent(viewObject);
            renderers[i] = part.AddComponent<MeshRenderer>();
            // Each part gets a material object of its own; they share only the name and colour.
            renderers[i].sharedMaterial = new Material("Shared") { color = new Color(0.2f, 0.4f, 0.6f) };
        }
        // The list is assigned by hand, so it keeps naming a renderer even after its object is
        // destroyed.
        viewObject.AddComponent<ObjectView>().meshRenderers = renderers;
        // The colour tracks are bound to this reference, not to the view itself.
        viewObject.AddComponent<ObjectViewReference>();
        return (viewObject, renderers);
    }

    [Fact]
    public void Move_goes_from_the_directors_position_along_its_turned_direction_reaching_the_distance_at_the_end()
    {
        var director = new SceneObject("Director");
        director.transform.position = new Vector3(1, 0, 1);
        // A yaw of 90 degrees turns the clip's +Z direction into +X, so the path runs from (1, 0,
        // 1) to (3, 0, 1).
        director.transform.rotation = MathUtil.FromEuler(0, 90, 0);
        var mover = new SceneObject("Mover");
        TimelinePlayer player = Director(director, new MoveTrack(), new MoveAsset { direction = new Vector3(0, 0, 1), distance = 2 }, mover.transform);
        player.Play();
        // Play writes the value for time 0 at once, before a frame has run.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 1), mover.transform.position) < 1e-4f);
        frames.Step(2);
        // Half the clip gives half the distance: 2 × 0.5 = 1 along X.
        Assert.True(Vector3.Distance(new Vector3(2, 0, 1), mover.transform.position) < 1e-4f);
        director.transform.position = new Vector3(9, 9, 9); // the start was taken at build
        frames.Step(2);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 1), mover.transform.position) < 1e-4f);
        // At 1.5 s the clip is over and the mover keeps its end position.
        frames.Step(2);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 1), mover.transform.position) < 1e-4f);

        // building again takes the director's values anew
        player.time = 0.5;
        // Setting the time writes the pose without a frame, still from the old start: 1 + 2 × 0.5
        // = 2 on X, although the director now stands at (9, 9, 9).
        Assert.True(Vector3.Distance(new Vector3(2, 0, 1), mover.transform.position) < 1e-4f);
        director.transform.position = Vector3.Zero;
        // The rebuild reads the start again and keeps the time at 0.5 s, so the mover lands 1
        // along X from the new origin.
        player.RebuildGraph();
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), mover.transform.position) < 1e-4f);
    }

    [Fact]
    public void Rotate_blends_from_the_directors_local_rotation_to_looking_along_the_forward_and_scale_multiplies_the_original_scale()
    {
        var director = new SceneObject("Director");
        director.transform.localRotation = Quaternion.Identity;
        director.transform.localScale = new Vector3(2, 2, 2);
        // The director is also the target, so the start rotation must be the one taken at build.
        // Reading it again each frame would give 22.5 and then 56.25 degrees, not 45.
        TimelinePlayer turn = Director(director, new RotateTrack(), new RotateAsset { forward = new Vector3(1, 0, 0) }, director.transform);
        var grower = new SceneObject("Grower");
        grower.transform.localScale = new Vector3(2, 2, 2);
        TimelinePlayer grow = Director(grower, new ScaleTrack(), new ScaleAsset { multiplyByOriginalScale = true, beginScale = Vector3.One, endScale = Vector3.Zero }, grower.transform);
        turn.Play();
        grow.Play();
        frames.Step(2);
        Assert.Equal(45f, MathUtil.ToEuler(director.transform.localRotation).Y, 1);
        // The factors run from 1 to 0 and multiply the original scale of 2, so the middle is 2 ×
        // 0.5 = 1.
        Assert.True(Vector3.Distance(Vector3.One, grower.transform.localScale) < 1e-4f);
        frames.Step(2);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), director.transform.forward) < 1e-4f);
        Assert.True(grower.transform.localScale.Length() < 1e-4f);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a kind and ColorTrack builds the
    /// objects for it.
    /// </summary>
    public enum ColorTrackKind
    {
        Tint,
        BaseColor,
        Emission,
    }

    /// <summary>
    /// Returns the property name along with the track, so one test body can check whichever
    /// property that track writes. The last arm serves Emission.
    /// </summary>
    private static (TrackAsset track, ClipAsset clip, string property) ColorTrack(ColorTrackKind kind, Color from, Color to) => kind switch
    {
        ColorTrackKind.Tint => (new TintTrack(), new TintAsset { startColor = from, endColor = to }, ShaderProperty.Color),
        ColorTrackKind.BaseColor => (new BaseColorTrack(), new BaseColorAsset { startColor = from, endColor = to }, ShaderProperty.BaseColor),
        _ => (new EmissionColorTrack(), new EmissionColorAsset { startColor = from, endColor = to }, ShaderProperty.EmissionColor),
    };

    [Theory]
    [InlineData(ColorTrackKind.Tint)]
    [InlineData(ColorTrackKind.BaseColor)]
    [InlineData(ColorTrackKind.Emission)]
    public void A_colour_track_blends_every_listed_renderer_in_a_whole_new_block_and_skips_destroyed_ones(ColorTrackKind kind)
    {
        (SceneObject view, MeshRenderer[] renderers) = View(3);
        var block = new MaterialPropertyBlock();
        block.SetFloat(ShaderProperty.Brightness, 0.3f);
        // The brightness planted here must vanish, which shows that the track replaces the
        // renderer's block instead of merging into it.
        renderers[1].SetPropertyBlock(block);
        (TrackAsset track, ClipAsset clip, string property) = ColorTrack(kind, new Color(0, 0, 0, 1), new Color(1, 1, 1, 1));
        TimelinePlayer player = Director(new SceneObject("Director"), track, clip, view.GetComponent<ObjectViewReference>());
        // Destroyed after the binding is set and before Play, so the view still lists it when the
        // track starts writing.
        EngineObject.DestroyImmediate(renderers[2].sceneObject);
        player.Play();
        frames.Step(2);
        foreach (MeshRenderer renderer in renderers[..2])
        {
            // The planted block is reused as the read buffer; reading replaces its contents.
            renderer.GetPropertyBlock(block);
            Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), block.GetColor(property));
            Assert.False(block.HasProperty(ShaderProperty.Brightness));
            // Emission also needs a shader keyword, which is set on a material and not in a block;
            // the other two kinds leave it off.
            Assert.Equal(kind == ColorTrackKind.Emission, renderer.sharedMaterial!.IsKeywordEnabled(ShaderProperty.EmissionKeyword));
        }
        // Eight frames in all make 2 s, the timeline's length, so the player stops while the last
        // colour stays.
        frames.Step(6);
        Assert.False(player.isPlaying);
        renderers[0].GetPropertyBlock(block);
        Assert.Equal(new Color(1, 1, 1, 1), block.GetColor(property));
        // the emission keyword lives on the renderer's own material copy, never on the shared one, and stays after the clip
        Assert.Equal(kind == ColorTrackKind.Emission, renderers[0].sharedMaterial!.IsKeywordEnabled(ShaderProperty.EmissionKeyword));
        // The suffix marks a copied material; tint and base colour work through the block alone
        // and keep the material they had.
        Assert.Equal(kind == ColorTrackKind.Emission, renderers[0].sharedMaterial!.name.EndsWith("(Instance)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_view_without_meshes_and_tracks_without_a_binding_touch_nothing()
    {
        (SceneObject view, _) = View(0);
        IObjectView objectView = view.GetComponent<ObjectViewReference>()!.Get()!;
        Assert.Same(view, objectView.GetSceneObject());
        Assert.Same(view.transform, objectView.GetTransform());
        // An empty list, not null, so a track can loop over it without a check.
        Assert.Empty(objectView.GetMeshRenderers());

        var director = new SceneObject("Director");
        director.transform.position = new Vector3(4, 0, 0);
        TimelinePlayer tint = Director(director, new TintTrack(), new TintAsset { endColor = Color.White }, view.GetComponent<ObjectViewReference>());
        TimelinePlayer unboundMove = Director(new SceneObject("Director 2"), new MoveTrack(), new MoveAsset { direction = Vector3.UnitX, distance = 1 }, null);
        TimelinePlayer unboundTint = Director(new SceneObject("Director 3"), new EmissionColorTrack(), new EmissionColorAsset { endColor = Color.White }, null);
        tint.Play();
        unboundMove.Play();
        unboundTint.Play();
        // Four frames cover the whole clip, so an exception from an empty view or a missing
        // binding would surface here or in the Play calls.
        frames.Step(4);
        Assert.Equal(Vector3.Zero, view.transform.position);
    }
}
