/*
 * Checks what the UI sends to the renderer without drawing pixels. A test builds graphics on the
 * fixture's canvas, calls Step to bring layout up to date, and then reads the ordered call list of
 * the recording drawer that Draw returns. Calls are picked out by kind, and their position in the
 * list tells what lies on top, since later calls cover earlier ones. With a 2560 by 1440 fixture
 * one canvas unit is two pixels, so expected screen values are double the authored ones; the other
 * tests run at one to one.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class DrawingTests
{
    [Fact]
    public void CanvasesDrawBySortOrderAndChildrenOverParents()
    {
        using UIFixture ui = new();
        Canvas top = ui.AddCanvas("Top", 10);
        Canvas hidden = ui.AddCanvas("Hidden", 20);
        // The colours serve as name tags: they are how the recorded rectangles are recognised
        // afterwards. This image is created first but must be drawn last, so sort order decides
        // and not creation order.
        UIFixture.Add<Image>(UIFixture.At("OnTop", top.rectTransform, 0, 0, 10, 10)).color = Color.FromHex("#000003");
        UIFixture.Add<Image>(UIFixture.At("OnHidden", hidden.rectTransform, 0, 0, 10, 10)).color = Color.FromHex("#000009");
        RectTransform parent = UIFixture.At("Parent", ui.root, 0, 0, 10, 10);
        UIFixture.Add<Image>(parent).color = Color.FromHex("#000001");
        UIFixture.Add<Image>(UIFixture.At("Child", parent, 0, 0, 10, 10)).color = Color.FromHex("#000002");
        // Has the highest sort order, so its image would come last in the list if a disabled
        // canvas were still drawn.
        hidden.enabled = false;
        ui.Step();

        string[] order = ui.Draw().calls.Where(c => c.kind == OverlayCallKind.FillRect).Select(c => c.color.ToHex()).ToArray();
        Assert.Equal(new[] { "#000001FF", "#000002FF", "#000003FF" }, order);
    }

    /// <summary>
    /// Clip rectangles come out in screen pixels, and a group's alpha multiplies the alpha of the
    /// graphics below it: 0.5 × 0.8 = 0.4.
    /// </summary>
    [Fact]
    public void ScrollViewportClipsItsContentAndGroupAlphaFades()
    {
        using UIFixture ui = new(2560, 1440);
        (ScrollRect _, RectTransform content) = ScrollRectTests.MakeList(ui, itemCount: 4);
        CanvasGroup fade = UIFixture.Add<CanvasGroup>(content);
        fade.alpha = 0.5f;
        Image item = UIFixture.Add<Image>(UIFixture.At("Item", content, 0, 300, 200, 100));
        item.color = new Color(1f, 0f, 0f, 0.8f);
        ui.Step();

        RecordingOverlayDrawer drawer = ui.Draw();
        // Picks the item by its pure red colour, since the list's own graphics are recorded as
        // filled rectangles too.
        OverlayCall itemCall = drawer.calls.Single(c => c.kind == OverlayCallKind.FillRect && c.color.r == 1f && c.color.g == 0f);
        Assert.Equal(new Rect(0, 200, 400, 200), itemCall.rect);
        Assert.Equal(new Rect(0, 0, 400, 400), itemCall.clip);
        Assert.Equal(0.4f, itemCall.color.a, 4);
        // Every pushed clip must be popped again, or it would go on cutting whatever is drawn
        // next.
        Assert.Equal(0, drawer.clipDepth);
        Assert.Equal(
            drawer.calls.Count(c => c.kind == OverlayCallKind.PushClip),
            drawer.calls.Count(c => c.kind == OverlayCallKind.PopClip));
    }

    /// <summary>
    /// A long text in a masked scroll view draws the lines the mask shows (and a margin), not all of them;
    /// scrolled, the lines drawn follow; outside any mask every line is drawn.
    /// </summary>
    [Fact]
    public void ATextUnderAMaskDrawsOnlyItsVisibleLines()
    {
        using UIFixture ui = new();
        (ScrollRect scroll, RectTransform content) = ScrollRectTests.MakeList(ui, itemCount: 0);
        // Created with no height because the height needed depends on the line height, which is
        // read from the component just below.
        Text body = UIFixture.Add<Text>(UIFixture.At("Body", content, 0, 0, 200, 0));
        body.text = string.Join("\n", Enumerable.Range(0, 300).Select(i => "line " + i));
        float tall = 300 * body.lineHeight;
        // Content and text are both given the full height of 300 lines, so the scroll range
        // reaches the last line.
        content.sizeDelta = new Vector2(0, tall);
        body.rectTransform.sizeDelta = new Vector2(200, tall);
        ui.Step();

        string[] drawn = Lines(ui);
        // The mask is 200 units high, so this is the number of lines needed to cover it. Up to
        // eight more are accepted as margin.
        int visible = (int)MathF.Ceiling(200 / body.lineHeight);
        Assert.Equal("line 0", drawn[0]);
        Assert.InRange(drawn.Length, visible, visible + 8);

        // Zero is the bottom of the content, so the last line must now be among those drawn.
        scroll.verticalNormalizedPosition = 0f;
        ui.Step();
        drawn = Lines(ui);
        Assert.Equal("line 299", drawn[^1]);
        Assert.InRange(drawn.Length, visible, visible + 8);

        UIFixture.Add<Text>(UIFixture.At("Loose", ui.root, 300, 0, 200, tall)).text = body.text;
        ui.Step();
        // The text outside the mask adds all 300 lines, while the masked one still adds only its
        // visible part.
        Assert.Equal(300 + drawn.Length, Lines(ui).Length);
    }

    /// <summary>
    /// Makes a fresh drawing each time and relies on each text call holding one line, so the array
    /// length is the number of lines drawn.
    /// </summary>
    private static string[] Lines(UIFixture ui) => ui.Draw().calls.Where(c => c.kind == OverlayCallKind.Text).Select(c => c.text!).ToArray();

    [Fact]
    public void SlicedImageKeepsItsBorderAndFilledImageShowsItsFraction()
    {
        using UIFixture ui = new();
        Texture2D texture = new(30, 30);
        // A border of 10 on each side cuts the 30 by 30 sprite into nine 10 by 10 pieces.
        Sprite panel = new(texture, new Rect(0, 0, 30, 30), new Vector4(10, 10, 10, 10));
        Image sliced = UIFixture.Add<Image>(UIFixture.At("Panel", ui.root, 0, 0, 200, 100));
        sliced.sprite = panel;
        sliced.imageType = ImageType.Sliced;
        Image bar = UIFixture.Add<Image>(UIFixture.At("Bar", ui.root, 300, 0, 200, 20));
        // Has no sprite, so it is recorded as a plain rectangle and does not add to the texture
        // pieces counted below.
        bar.imageType = ImageType.Filled;
        bar.fillOrigin = FillOrigin.End;
        bar.fillAmount = 0.25f;
        ui.Step();

        RecordingOverlayDrawer drawer = ui.Draw();
        OverlayCall[] pieces = drawer.calls.Where(c => c.kind == OverlayCallKind.Texture).ToArray();
        Assert.Equal(9, pieces.Length);
        // Pieces come row by row: 0 is the first corner, 4 the centre and 8 the opposite corner.
        // Corners keep their size of 10, while the centre stretches to 200 - 20 = 180 by 100 - 20
        // = 80.
        Assert.Equal(new Rect(0, 0, 10, 10), pieces[0].rect);
        Assert.Equal(new Rect(10, 10, 180, 80), pieces[4].rect);
        Assert.Equal(new Rect(10, 10, 10, 10), pieces[4].source);
        Assert.Equal(new Rect(190, 90, 10, 10), pieces[8].rect);
        OverlayCall fill = drawer.calls.Single(c => c.kind == OverlayCallKind.FillRect);
        // A quarter of 200 is 50, and filling from the end puts it at 300 + 150 = 450.
        Assert.Equal(new Rect(450, 0, 50, 20), fill.rect);
    }

    [Fact]
    public void ShadowDrawsUnderTheGraphicInScreenPixels()
    {
        using UIFixture ui = new(2560, 1440);
        RectTransform rect = UIFixture.At("Label", ui.root, 10, 10, 100, 20);
        Text label = UIFixture.Add<Text>(rect);
        label.text = "hi";
        Shadow shadow = UIFixture.Add<Shadow>(rect);
        shadow.effectDistance = new Vector2(2, -2);
        ui.Step();

        OverlayCall[] texts = ui.Draw().calls.Where(c => c.kind == OverlayCallKind.Text).ToArray();
        Assert.Equal(2, texts.Length);
        // The shadow is recorded first, so it lies under the label. Its offset of (2, -2) units
        // becomes (4, -4) pixels at this scale, added to the label's position with the signs kept.
        Assert.Equal(texts[1].rect.x + 4f, texts[0].rect.x, 3);
        Assert.Equal(texts[1].rect.y - 4f, texts[0].rect.y, 3);
        Assert.Equal(40f, texts[1].size, 3);
        Assert.Equal(0.5f, texts[0].color.a, 3);
    }

    [Fact]
    public void RawImageShowsARenderTextureOrPartOfATexture()
    {
        using UIFixture ui = new();
        RenderTexture view = new(256, 128);
        UIFixture.Add<RawImage>(UIFixture.At("View", ui.root, 0, 0, 200, 100)).texture = view;
        RawImage part = UIFixture.Add<RawImage>(UIFixture.At("Part", ui.root, 300, 0, 50, 50));
        part.texture = new Texture2D(64, 32);
        // The rectangle is in fractions of the texture: half of 64 and all of 32 give the source
        // (32, 0, 32, 32) in pixels.
        part.uvRect = new Rect(0.5f, 0f, 0.5f, 1f);
        ui.Step();

        RecordingOverlayDrawer drawer = ui.Draw();
        OverlayCall picture = drawer.calls.Single(c => c.kind == OverlayCallKind.RenderTexture);
        Assert.Same(view, picture.renderTexture);
        Assert.Equal(new Rect(0, 0, 200, 100), picture.rect);
        Assert.Equal(new Rect(32, 0, 32, 32), drawer.calls.Single(c => c.kind == OverlayCallKind.Texture).source);

        // A released render texture is skipped from the next drawing on, with no Step in between.
        view.Release();
        Assert.DoesNotContain(ui.Draw().calls, c => c.kind == OverlayCallKind.RenderTexture);
    }

    [Fact]
    public void LayersStretchOverTheCanvasAndLaterLayersAreOnTop()
    {
        using UIFixture ui = new(2560, 1440);
        RectTransform hud = ui.canvas.AddLayer("HUD");
        RectTransform popup = ui.canvas.AddLayer("Popup");
        int hudClicks = 0;
        int popupClicks = 0;
        UIFixture.ButtonAt("Hud Button", hud, 0, 0, 100, 100, () => hudClicks++);
        // Overlaps the first button between 50 and 100 units, which is 100 to 200 pixels on
        // screen.
        UIFixture.ButtonAt("Popup Button", popup, 50, 50, 100, 100, () => popupClicks++);
        ui.Step();

        RectTransformTests.AssertRect(new Rect(0, 0, 1280, 720), popup.GetCanvasRect());
        RectTransformTests.AssertRect(new Rect(0, 0, 2560, 1440), hud.GetScreenRect());
        // Pixel 150 is unit 75, inside both buttons, so only the later layer's button may react.
        // Pixel 50 is unit 25, over the HUD button alone, and the popup layer stretched above it
        // must let the click through.
        ui.Click(new Vector2(150, 150));
        ui.Click(new Vector2(50, 50));
        Assert.Equal(1, popupClicks);
        Assert.Equal(1, hudClicks);
    }
}
