/*
 * Plays the developer scene through one timeline of 131 frames and checks each piece at the moment
 * it should have acted. The waits add up, so inserting or removing a step shifts every later
 * check. At 0.02 s a frame the checkpoints are 0.02, 0.62, 1.22 and 2.62 s.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.UI.Floater.Implementation;
using MotionLab.Implementation;
using RenderTextures.Implementation;
using Utility.TimedHelper.Implementation;
using Xunit;
using RenderCamera = Engine.Rendering.Camera;

namespace Game.Tests.Presentation;

/// <summary>The shipped developer scene boots and every piece in it runs.</summary>
public sealed class MotionLabTests
{
    [Fact]
    public void The_lab_shows_a_live_rental_its_timelines_signals_the_hint_over_the_seed_and_the_water_of_its_world()
    {
        using var lab = new MotionLabScene();
        lab.Step();
        MotionLabDriver driver = lab.Get<MotionLabDriver>("Lab");
        RenderTextureStage stage = ((RenderTextureRental)driver.rental!).stage;
        // One texture links the two ends: the stage's camera draws into it and the portrait shows
        // it.
        Assert.Same(driver.rental!.GetRenderTexture(), driver.portrait!.texture);
        Assert.Same(driver.rental.GetRenderTexture(), stage.renderTextureCamera!.targetTexture);
        SceneObject staged = stage.stage!.GetChild(0).sceneObject;
        Assert.Equal("Render Texture", staged.Find("Tower")!.layer);
        // Taken after the first frame and compared 30 frames later, to prove that the staged
        // object turns.
        float turnedAt = MathUtil.ToEuler(staged.transform.localRotation).Y;

        Text signal = lab.Get<Text>("Lab Panel/Card/Signal Label");
        Assert.Equal("Signal: none yet", signal.text);
        lab.Step(30); // 0.62 s
        Assert.Equal("Signal: Rise", signal.text);
        Assert.NotEqual(turnedAt, MathUtil.ToEuler(staged.transform.localRotation).Y);
        Assert.True(lab.Find("Lab World/Water").activeSelf);
        Assert.True(lab.Find("Lab World/Timeline Lantern").transform.position.Y > 0.45f + 0.1f);

        lab.Step(30); // past the hint's one-second wait
        // At 61 frames, or 1.22 s, the one-second wait is over and the helper holds its floater.
        UIFloater hint = lab.Get<TimedHelper>("Lab World/Glow Seed").floater!;
        Assert.Equal("Floater Layer", hint.sceneObject.parent!.name);
        lab.Step(70); // 2.6 s: the glow signal, and the lantern lit
        Assert.Equal("Signal: Glow", signal.text);
        MeshRenderer crown = lab.Get<MeshRenderer>("Lab World/Timeline Lantern/Crown");
        Assert.True(crown.sharedMaterial!.IsKeywordEnabled(Engine.Rendering.ShaderProperty.EmissionKeyword));
        Assert.True(lab.Get<TimelinePlayer>("Lab World/Timeline Lantern").isPlaying);
        RenderCamera main = lab.host.rendering.mainCamera!;
        // The anchor is projected through the main camera, and the hint must lie within one pixel
        // of that point. The projected Z is left out of the distance.
        Vector3 seed = main.WorldToScreenPoint(lab.Find("Lab World/Glow Seed/Hint Anchor").transform.position);
        Assert.InRange(Vector2.Distance(new Vector2(seed.X, seed.Y), new Vector2(hint.transform.position.X, hint.transform.position.Y)), 0f, 1f);
        // Checked last so that it covers loading and the whole run.
        Assert.Empty(lab.problems);
    }
}
