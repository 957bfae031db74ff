/*
 * Tests how anchors, pivot, size and canvas scale combine into rectangles, and how positions are
 * converted between a parent, a canvas and the screen. Expected values are worked out in canvas
 * units, where the reference screen is 1280 by 720, and multiplied by the scale factor for screen
 * pixels. A canvas takes up a new screen size or scaler setting in a Step, so tests that depend on
 * one step first. AssertRect compares rectangles with a small tolerance and is shared with the
 * layout tests.
 */
using System;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class RectTransformTests
{
    public static TheoryData<string, int, int> Layouts()
    {
        TheoryData<string, int, int> data = new();
        // Each layout runs on three screens: the reference size, twice that size, and 1920 by
        // 1440, whose shape differs. There the scale is the smaller of 1.5 and 2, so the canvas
        // becomes 1280 by 960 and the anchors have to follow a taller area.
        foreach (string layout in new[] { "stretch", "top-right corner", "centre", "bottom-left pivot", "nested half stretch" })
        {
            data.Add(layout, 1280, 720);
            data.Add(layout, 2560, 1440);
            data.Add(layout, 1920, 1440);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void RectangleFollowsAnchorsPivotAndScaleFactor(string layout, int screenWidth, int screenHeight)
    {
        using UIFixture ui = new(screenWidth, screenHeight);
        ui.Step();
        // Worked out apart from the canvas, so a wrong scale factor fails here before it can
        // distort the rectangles below.
        float scale = MathF.Min(screenWidth / 1280f, screenHeight / 720f);
        Assert.Equal(scale, ui.canvas.scaleFactor, 4);
        Vector2 canvasSize = new(screenWidth / scale, screenHeight / scale);
        (RectTransform rect, Rect expected) = layout switch
        {
            "stretch" => (UIFixture.Rect("R", ui.root, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, -40)),
                new Rect(10, 20, canvasSize.X - 20, canvasSize.Y - 40)),
            "top-right corner" => (UIFixture.Rect("R", ui.root, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 50), Vector2.One),
                new Rect(canvasSize.X - 110, canvasSize.Y - 60, 100, 50)),
            "centre" => (UIFixture.Rect("R", ui.root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(30, -20), new Vector2(200, 100)),
                new Rect((canvasSize.X / 2) - 100 + 30, (canvasSize.Y / 2) - 50 - 20, 200, 100)),
            "bottom-left pivot" => (UIFixture.Rect("R", ui.root, Vector2.Zero, Vector2.Zero, new Vector2(5, 7), new Vector2(10, 10), Vector2.Zero),
                new Rect(5, 7, 10, 10)),
            _ => (UIFixture.Rect("R", UIFixture.Rect("Panel", ui.root, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200)),
                    Vector2.Zero, new Vector2(1f, 0.5f), Vector2.Zero, Vector2.Zero),
                new Rect((canvasSize.X / 2) - 200, (canvasSize.Y / 2) - 100, 400, 100)),
        };
        // none
        AssertRect(expected, rect.GetCanvasRect());
        // The screen rectangle is the canvas rectangle with position and size both multiplied by
        // the scale.
        AssertRect(new Rect(expected.x * scale, expected.y * scale, expected.width * scale, expected.height * scale), rect.GetScreenRect());
    }

    /// <summary>
    /// The child hangs 10 units inside the panel's top-right corner by its own top-right corner.
    /// The panel ends at x = 500, so the child spans 470 to 490; when the panel widens to 600 its
    /// right edge moves to 700 and the child to 670. The anchored position stays the same
    /// throughout.
    /// </summary>
    [Fact]
    public void AnchoredPositionSurvivesParentResizeAndReparentWithoutKeepingWorldPosition()
    {
        using UIFixture ui = new();
        RectTransform panel = UIFixture.At("Panel", ui.root, 100, 100, 400, 300);
        RectTransform child = UIFixture.Rect("Child", panel, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(20, 20), Vector2.One);
        AssertRect(new Rect(470, 370, 20, 20), child.GetCanvasRect());

        panel.sizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(-10, -10), child.anchoredPosition);
        AssertRect(new Rect(670, 370, 20, 20), child.GetCanvasRect());
        // The transform's position is the pivot, here the top-right corner of the child, and not
        // the corner that the rectangle starts from.
        Assert.Equal(new Vector3(690, 390, 0), child.transform.position);

        RectTransform other = UIFixture.At("Other", ui.root, 0, 0, 200, 200);
        // Without keeping the world position, the same offset is applied to the new parent: 200 -
        // 10 - 20 = 170.
        child.sceneObject.SetParent(other.sceneObject, worldPositionStays: false);
        Assert.Equal(new Vector2(-10, -10), child.anchoredPosition);
        AssertRect(new Rect(170, 170, 20, 20), child.GetCanvasRect());
    }

    [Fact]
    public void LocalPositionWrittenToTheTransformBecomesTheAnchoredPosition()
    {
        using UIFixture ui = new();
        RectTransform panel = UIFixture.At("Panel", ui.root, 0, 0, 400, 300);
        RectTransform child = UIFixture.Rect("Child", panel, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20, 20));
        child.transform.localPosition = new Vector3(-150, -100, 0);
        // the panel's pivot is its bottom-left corner, and so is the child's anchor
        Assert.Equal(new Vector2(-150, -100), child.anchoredPosition);

        // The panel still stands at the origin, so world and anchored position agree.
        child.transform.position = new Vector3(50, 60, 0);
        Assert.Equal(new Vector2(50, 60), child.anchoredPosition);
        // Moving the parent by 10 carries the child along, from x = 50 to 60.
        panel.anchoredPosition = new Vector2(10, 0);
        Assert.Equal(new Vector3(60, 60, 0), child.transform.position);
    }

    /// <summary>
    /// On this screen the root canvas has scale 2 and the other, set to constant pixel size, has
    /// scale 1. The point (5, 5) in A is 105 on its canvas and 210 on the screen, which is also 210
    /// in B, since B starts at the origin. A covers 200 to 220 in pixels, so 205 is inside and 199
    /// just outside.
    /// </summary>
    [Fact]
    public void PointsConvertBetweenCanvasesOfDifferentScale()
    {
        using UIFixture ui = new(2560, 1440);
        Canvas fixedScale = ui.AddCanvas("Fixed", 1);
        CanvasScaler scaler = fixedScale.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.scaleFactor = 1f;
        // Applies the changed scaler before any point is converted.
        ui.Step();
        RectTransform onScaled = UIFixture.At("A", ui.root, 100, 100, 10, 10);
        RectTransform onFixed = UIFixture.At("B", fixedScale.rectTransform, 0, 0, 10, 10);

        Vector2 converted = RectTransformUtility.ConvertPoint(new Vector2(5, 5), onScaled, onFixed);
        Assert.Equal(new Vector2(210, 210), converted);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(onScaled, new Vector2(205, 205)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(onScaled, new Vector2(199, 205)));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(onFixed, new Vector2(3, 4), out Vector2 local));
        Assert.Equal(new Vector2(3, 4), local);
    }

    /// <summary>
    /// A 1920 by 720 screen has ratios 1.5 and 1 to the reference: Expand takes the smaller, Shrink
    /// the larger, and the match value goes from width at 0 to height at 1. At 0.5 the ratios 2 and
    /// 0.5 must give 1, which a plain average, 1.25, would not. Constant pixel size ignores the
    /// screen.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Expand, 0f, 1920, 720, 1f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Shrink, 0f, 1920, 720, 1.5f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 1920, 720, 1.5f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 1f, 1920, 720, 1f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 2560, 360, 1f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, ScreenMatchMode.Expand, 0f, 640, 480, 1f)]
    public void ScaleFactorFollowsTheScalerMode(CanvasScaleMode mode, ScreenMatchMode match, float matchValue, int width, int height, float expected)
    {
        CanvasScaler scaler = new() { uiScaleMode = mode, screenMatchMode = match, matchWidthOrHeight = matchValue };
        Assert.Equal(expected, scaler.ComputeScaleFactor(width, height), 4);
    }

    [Fact]
    public void CanvasFollowsAScreenResize()
    {
        using UIFixture ui = new();
        RectTransform corner = UIFixture.Rect("Corner", ui.root, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(10, 10), Vector2.One);
        // Lays the canvas out at the first size, so that the change below is a real resize.
        ui.Step();
        ui.backend.screenWidth = 2560;
        ui.backend.screenHeight = 1440;
        ui.Step();
        Assert.Equal(2f, ui.canvas.scaleFactor);
        // The 10 unit square doubles to 20 pixels and still touches the top-right corner: 2560 -
        // 20 = 2540 and 1440 - 20 = 1420.
        AssertRect(new Rect(2540, 1420, 20, 20), corner.GetScreenRect());
        // The canvas position is the middle of the screen in pixels.
        Assert.Equal(new Vector3(1280, 720, 0), ui.canvas.transform.position);
    }

    /// <summary>
    /// Allows each of the four values to be off by less than 0.01, which absorbs float rounding. A
    /// NaN fails, as any comparison with it is false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f
            && MathF.Abs(expected.width - actual.width) < 0.01f && MathF.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
