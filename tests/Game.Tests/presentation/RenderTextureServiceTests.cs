/*
 * Rents and returns render-texture stages through the service of a booted presentation rig and
 * inspects what each stage holds. A test boots the rig, builds scene templates with Template,
 * rents with them, and uses StageOf to reach the stage behind the rental. Guids, textures and
 * positions tell a reused stage from a new one. xUnit constructs the class anew for each case, so
 * the pool and its creation count start fresh every time.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using RenderTextures.Implementation;
using RenderTextures.Interface;
using Xunit;
using RenderCamera = Engine.Rendering.Camera;

namespace Game.Tests.Presentation;

/// <summary>Stages pooled by size, the copies they show, and how their camera frames them.</summary>
public sealed class RenderTextureServiceTests : IDisposable
{
    private readonly PresentationRig lab = new();

    public void Dispose() => lab.Dispose();

    /// <summary>A stage-object template: a box of the given size and a look-at point at <paramref name="at"/>.</summary>
    private static RenderTextureStageObjectReference Template(Vector3 at, Vector3 box, string name = "Template")
    {
        var template = new SceneObject(name);
        var body = new SceneObject("Body");
        body.SetParent(template);
        body.AddComponent<MeshRenderer>().primitive = PrimitiveType.Cube;
        BoxCollider collider = template.AddComponent<BoxCollider>();
        collider.size = box;
        var focus = new SceneObject("Focus");
        focus.SetParent(template);
        // The root is left at the origin, so this world position is also the focus's offset from
        // the root.
        focus.transform.position = at;
        RenderTextureStageObject staged = template.AddComponent<RenderTextureStageObject>();
        staged.boundingBoxCollider = collider;
        staged.focus = focus.transform;
        // The reference sits on the same object as the staged component and is what the rent calls
        // accept.
        return template.AddComponent<RenderTextureStageObjectReference>();
    }

    /// <summary>
    /// The interface does not expose the stage, so this cast ties the tests to RenderTextureRental
    /// and throws for any other implementation.
    /// </summary>
    private static RenderTextureStage StageOf(IRenderTextureRental rental) => ((RenderTextureRental)rental).stage;

    [Fact]
    public void Stages_are_made_50_apart_reused_first_in_first_out_by_exact_size_with_their_guid_and_texture()
    {
        lab.Boot();
        RenderTextureStageObjectReference template = Template(Vector3.Zero, Vector3.One);
        RenderTextureService service = lab.renderTextures;
        IRenderTextureRental first = service.RentRenderTexture(256, 256, template, null);
        IRenderTextureRental second = service.RentRenderTexture(256, 256, template, null);
        IRenderTextureRental third = service.RentRenderTexture(256, 256, template, null);
        // The n-th stage created, counting from 0, stands at X = 50 × n, so stages made later do
        // not overlap earlier ones.
        Assert.Equal([0f, 50f, 100f], new[] { first, second, third }.Select(r => StageOf(r).transform.localPosition.X));
        Assert.Equal(256, second.GetRenderTexture().width);
        Assert.Same(second.GetRenderTexture(), StageOf(second).renderTextureCamera!.targetTexture);

        Guid guid = second.GetGuid();
        RenderTexture texture = second.GetRenderTexture();
        service.ReturnRenderTexture(guid);
        Assert.False(StageOf(second).sceneObject.activeSelf);
        // A repeated return and an unknown guid must both change nothing. If the repeat queued the
        // stage twice, the pool would later hold second, third, first, and the rent that expects
        // third would get second.
        service.ReturnRenderTexture(guid);
        service.ReturnRenderTexture(Guid.NewGuid());

        // Only the second stage is free, so the rental must carry its guid and texture, and the
        // creation count stays at 3.
        IRenderTextureRental again = service.RentRenderTexture(256, 256, template, null);
        Assert.Equal(guid, again.GetGuid());
        Assert.Same(texture, again.GetRenderTexture());
        Assert.True(StageOf(again).sceneObject.activeSelf);
        Assert.Equal(3, service.stagesCreated);

        // No 512 stage exists yet, so a fourth stage is made at 3 × 50 = 150.
        IRenderTextureRental large = service.RentRenderTexture(512, 512, template, null);
        Assert.Equal(150f, StageOf(large).transform.localPosition.X);
        Assert.Equal(512, large.GetRenderTexture().height);

        // two returned stages of a size come back in the order they were returned
        service.ReturnRenderTexture(third.GetGuid());
        // Returning third before first reverses the creation order, so a last-in-first-out pool or
        // one sorted by creation would hand out first and fail here.
        service.ReturnRenderTexture(first.GetGuid());
        Assert.Equal(third.GetGuid(), service.RentRenderTexture(256, 256, template, null).GetGuid());
        Assert.Equal(first.GetGuid(), service.RentRenderTexture(256, 256, template, null).GetGuid());
        // Three stages of 256 and one of 512; the last two rents made none.
        Assert.Equal(4, service.stagesCreated);
    }

    [Fact]
    public void A_rental_shows_fresh_copies_on_the_render_texture_layer_and_drops_what_the_stage_showed_before()
    {
        lab.Boot();
        RenderTextureStageObjectReference tower = Template(Vector3.Zero, Vector3.One, "Tower");
        RenderTextureStageObjectReference boat = Template(Vector3.Zero, Vector3.One, "Boat");
        RenderTextureService service = lab.renderTextures;
        IRenderTextureRental rental = service.RentRenderTexture(128, 128, tower, null);
        lab.Step();
        Transform stage = StageOf(rental).stage!;
        SceneObject copy = stage.GetChild(0).sceneObject;
        Assert.Equal("Tower", copy.name);
        Assert.NotSame(tower.sceneObject, copy);
        // The layer has to reach the whole copied hierarchy, not just its root, while the template
        // itself keeps its own layer.
        Assert.Equal(["Render Texture", "Render Texture", "Render Texture"], new[] { copy.layer, copy.Find("Body")!.layer, copy.Find("Focus")!.layer });
        Assert.Equal("Default", tower.sceneObject.layer);

        service.ReturnRenderTexture(rental.GetGuid());
        // The size matches the returned stage, so that one is reused and the transform captured
        // above is where the boat appears.
        service.RentRenderTexture(128, 128, boat, null);
        lab.Step();
        // Counted after a frame, which leaves room for the tower copy to be removed at the end of
        // one. A count of 2 would mean it was left behind.
        Assert.Equal(1, stage.childCount);
        Assert.Equal("Boat", stage.GetChild(0).sceneObject.name);
    }

    /// <summary>
    /// The centre is the mean X and Z with the highest Y, never below 0: (0,1,0) and (2,3,4) give
    /// (1,3,2), and heights -2 and -1 give 0. Without an override the camera stands radius /
    /// sin(60° / 2) back along Z, so radius 1 gives 2 and radius 2 gives 4; two boxes of radius 1
    /// still give 2. With an override its own offset is added to the centre instead, and the radius
    /// has no effect.
    /// </summary>
    public static TheoryData<string, Vector3[], bool?, float, Vector3, float> Framings() => new()
    {
        // case, look-at points, override (null none, true orthographic, false perspective), radius of the box, expected camera position (stage at the origin), expected orthographic size
        { "two points centre on their mean at the top height", [new(0, 1, 0), new(2, 3, 4)], null, 1f, new Vector3(1, 3, 2) - (Vector3.UnitZ * 2f), 5f },
        { "points below the ground centre at height 0", [new(1, -2, 1), new(3, -1, 3)], null, 1f, new Vector3(2, 0, 2) - (Vector3.UnitZ * 2f), 5f },
        { "60 degrees and radius 2 stand 4 back", [new(0, 0, 0)], null, 2f, new Vector3(0, 0, -4), 5f },
        { "an orthographic override keeps its offset and sets no size", [new(0, 1, 0)], true, 1f, new Vector3(0, 1, 0) + new Vector3(0, 2, -6), 5f },
        { "a perspective override keeps its offset", [new(0, 1, 0)], false, 3f, new Vector3(0, 1, 0) + new Vector3(0, 2, -6), 5f },
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public void The_stage_camera_frames_the_centre_of_its_objects(string name, Vector3[] points, bool? overrideOrthographic, float radius, Vector3 expectedPosition, float expectedSize)
    {
        lab.Boot();
        var templates = new List<RenderTextureStageObjectReference>();
        foreach (Vector3 point in points)
        {
            // a box whose half diagonal is the radius
            templates.Add(Template(point, new Vector3(2f * radius / MathF.Sqrt(3f))));
        }
        RenderCamera? overrideCamera = null;
        if (overrideOrthographic is bool orthographic)
        {
            var portrait = new SceneObject("Portrait Camera");
            // The portrait camera has no parent, so this is the offset expected from the centre of
            // the objects.
            portrait.transform.localPosition = new Vector3(0, 2, -6);
            overrideCamera = portrait.AddComponent<RenderCamera>();
            overrideCamera.orthographic = orthographic;
            // Size 9 and field of view 20 differ from the expected 5 and 60, so copying either
            // from the override would fail the test.
            overrideCamera.orthographicSize = 9f;
            overrideCamera.fieldOfView = 20f;
        }
        IRenderTextureRental rental = lab.renderTextures.RentRenderTexture(64, 64, templates, overrideCamera);
        RenderCamera camera = StageOf(rental).renderTextureCamera!;
        // The tolerance absorbs rounding from the square root in the box size and the trigonometry
        // in the distance; the case name identifies the failing row.
        Assert.True(Vector3.Distance(expectedPosition, camera.transform.position) < 1e-3f, name + ": " + camera.transform.position);
        // Only the projection kind comes from the override; with none, the stage camera stays
        // perspective.
        Assert.Equal(overrideOrthographic ?? false, camera.orthographic);
        Assert.Equal(expectedSize, camera.orthographicSize);
        Assert.Equal(60f, camera.fieldOfView);
    }

    [Fact]
    public void An_orthographic_stage_frames_its_first_rental_orthographically_and_an_empty_list_leaves_the_camera_alone()
    {
        // Set before Boot, so the rig starts with the orthographic stage blueprint.
        lab.stageBlueprint = "blueprints/Ortho Stage";
        lab.Boot();
        IRenderTextureRental rental = lab.renderTextures.RentRenderTexture(64, 64, Template(new Vector3(0, 1, 0), new Vector3(2, 2, 1)), null);
        RenderCamera camera = StageOf(rental).renderTextureCamera!;
        Assert.True(camera.orthographic);
        // Half the diagonal of the 2 × 2 × 1 box: sqrt(4 + 4 + 1) / 2 = 1.5. The camera stands 10
        // back, not the 1.5 / sin 30° = 3 a perspective view would need.
        Assert.Equal(1.5f, camera.orthographicSize, 4);
        Assert.True(Vector3.Distance(new Vector3(0, 1, -10), camera.transform.position) < 1e-3f);

        lab.renderTextures.ReturnRenderTexture(rental.GetGuid());
        // A mean over no objects would divide zero by zero, so an empty list must skip framing.
        // The reused stage loses its old copy but keeps the size and position from the first
        // rental.
        IRenderTextureRental empty = lab.renderTextures.RentRenderTexture(64, 64, Array.Empty<RenderTextureStageObjectReference>(), null);
        lab.Step();
        Assert.Equal(rental.GetGuid(), empty.GetGuid());
        Assert.Equal(0, StageOf(empty).stage!.childCount);
        Assert.Equal(1.5f, camera.orthographicSize, 4);
        Assert.True(float.IsFinite(camera.transform.position.X) && Vector3.Distance(new Vector3(0, 1, -10), camera.transform.position) < 1e-3f);
    }
}
