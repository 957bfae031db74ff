using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Rendering;
using Game.Tests.Presentation.Input;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.ScrollingText.Implementation;
using Lodestar.UI.ScrollingText.Interface;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The game canvas's floating-text layer on the shipped services, with frames of 0.02 s.</summary>
public sealed class ScrollingTextTests : System.IDisposable
{
    private readonly InputRig rig = new();

    public void Dispose() => rig.Dispose();

    private IUIScrollingTextLayer layer =>
        rig.game.Asset<UICanvasLayerLocator>("assets/layer-locators/Floating Text").Get()!.GetRectTransform()!.sceneObject.GetComponent<IUIScrollingTextLayer>()!;

    /// <summary>
    /// A text rising 100 pixels a second without damping climbs about 110 pixels in its 1.1 s; it pops up to
    /// twice its size by 0.13 s and settles by 0.2 s, keeps its size and colour until 0.8 s, then fades and
    /// shrinks to nothing and is gone.
    /// </summary>
    [Fact]
    public void ATextBouncesRisesFadesAndGoes()
    {
        layer.CreateScrollingText("Too dark!", new Color(1f, 0f, 0f, 1f), 1.2f, new Vector3(640f, 360f, 0f), false, Vector3.Zero, new Vector3(0f, 100f, 0f), true, null, null, 0f, 0f);
        UIScrollingText text = Shown().Single();
        float startY = text.rectTransform.anchoredPosition.Y;

        float biggest = 0f;
        var sizes = new List<(float at, float size, float alpha)>();
        while (Shown().Length > 0)
        {
            rig.game.Step();
            if (Shown().Length == 0)
            {
                break;
            }
            sizes.Add((text.GetSecondsElapsed(), text.transform.localScale.X, text.label!.GetComponent<Engine.UI.Text>()!.color.a));
            biggest = System.Math.Max(biggest, text.transform.localScale.X);
        }

        Assert.InRange(sizes[^1].at, 1.08f, 1.1f);
        // 2 × 1.2 at 2/15 s, between two frames of 0.02 s
        Assert.InRange(biggest, 2.2f, 2.4f);
        Assert.InRange(sizes.First(s => s.size == biggest).at, 0.12f, 0.14f);
        Assert.All(sizes.Where(s => s.at is >= 0.2f and <= 0.8f), s => Assert.Equal((1.2f, 1f), (s.size, s.alpha)));
        Assert.True(sizes[^1].size < 0.1f && sizes[^1].alpha < 0.1f);
        Assert.InRange(text.rectTransform.anchoredPosition.Y - startY, 105f, 111f);
    }

    /// <summary>Texts of one queue show one per 0.2 s tick, the first on the next tick; a text without a queue shows at once.</summary>
    [Fact]
    public void QueuedTextsShowOnePerTick()
    {
        rig.game.Step(20);
        layer.CreateScrollingText("+1", Color.White, 1f, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, true, null, "drops", 0f, 0f);
        layer.CreateScrollingText("+2", Color.White, 1f, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, true, null, "drops", 0f, 0f);
        layer.CreateScrollingText("now", Color.White, 1f, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, true, null, "", 0f, 0f);
        Assert.Equal(["now"], Labels());

        var firstSeen = new Dictionary<string, int>();
        for (int frame = 1; frame <= 30; frame++)
        {
            rig.game.Step();
            foreach (string label in Labels())
            {
                firstSeen.TryAdd(label, frame);
            }
        }
        Assert.InRange(firstSeen["+1"], 1, 10);
        // 0.2 s of frames of 0.02 s, summed in single precision
        Assert.InRange(firstSeen["+2"] - firstSeen["+1"], 10, 11);
    }

    /// <summary>Damping slows a text to a stop; gravity bends it down.</summary>
    [Fact]
    public void DampingAndGravityBendTheMovement()
    {
        layer.CreateScrollingText("slow", Color.White, 1f, Vector3.Zero, false, Vector3.Zero, new Vector3(0f, 100f, 0f), true, null, null, 200f, 0f);
        layer.CreateScrollingText("fall", Color.White, 1f, Vector3.Zero, false, Vector3.Zero, new Vector3(0f, 100f, 0f), true, null, null, 0f, 400f);
        rig.game.Step(40);

        UIScrollingText slow = Shown().Single(t => t.label!.GetText() == "slow"), fall = Shown().Single(t => t.label!.GetText() == "fall");
        Assert.Equal(Vector3.Zero, slow.movementPerSecondInScreenSpace);
        Assert.InRange(slow.screenPositionOffset.Y, 20f, 30f);
        Assert.True(fall.screenPositionOffset.Y < 0f);
    }

    private UIScrollingText[] Shown()
    {
        var found = new List<UIScrollingText>();
        rig.canvas.GetCanvas()!.sceneObject.GetComponentsInChildren(false, found);
        return found.Where(t => !Engine.Scenes.EngineObjectExtensions.IsDestroyedOrPending(t.sceneObject)).ToArray();
    }

    private string[] Labels() => Shown().Select(t => t.label!.GetText()).ToArray();
}
