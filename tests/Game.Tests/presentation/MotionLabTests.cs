using System.Linq;
using Engine.Rendering;
using Engine.Scenes;
using MotionLab.Implementation;
using RenderTextures.Implementation;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Presentation;

public sealed class MotionLabTests
{
    private readonly ITestOutputHelper output;

    public MotionLabTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Debug()
    {
        using var lab = new MotionLabScene();
        lab.Step(30);
        foreach (string p in lab.problems)
        {
            output.WriteLine(p);
        }
        MotionLabDriver driver = lab.Get<MotionLabDriver>("Lab");
        var stage = ((RenderTextureRental)driver.rental!).stage;
        Camera cam = stage.renderTextureCamera!;
        output.WriteLine($"cam {cam.transform.position} fwd {cam.transform.forward} ortho {cam.orthographic} layers {string.Join(",", cam.cullingLayers!)} tex {cam.targetTexture?.width} active {cam.isActiveAndEnabled}");
        for (int i = 0; i < stage.stage!.childCount; i++)
        {
            SceneObject c = stage.stage.GetChild(i).sceneObject;
            output.WriteLine($"child {c.name} {c.transform.position} layer {c.layer} active {c.activeInHierarchy}");
        }
        output.WriteLine("renderers on RT: " + lab.host.rendering.renderers.Count(r => r.sceneObject.layer == "Render Texture"));
        output.WriteLine("portrait tex " + driver.portrait?.texture);
    }
}
