/*
 * Drives a vertical ScrollRect with simulated drags, wheel turns and direct writes, and checks
 * where its content comes to rest. The tests share MakeList, whose view is 200 units tall over 100
 * units per item, so the scroll range is itemCount * 100 - 200. Pointer input goes in through
 * UIFixture and is handled in the frames stepped after it. An anchored Y of 0 is the top of the
 * list, where the normalized position is 1, and Y grows towards the end.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class ScrollRectTests
{
    /// <summary>A 200×200 vertical scroll view at the bottom-left of the screen whose content is 100 units per item, top aligned.</summary>
    internal static (ScrollRect scroll, RectTransform content) MakeList(UIFixture ui, int itemCount)
    {
        RectTransform view = UIFixture.At("Scroll", ui.root, 0, 0, 200, 200);
        UIFixture.Add<Image>(view);
        UIFixture.Add<RectMask2D>(view);
        ScrollRect scroll = UIFixture.Add<ScrollRect>(view);
        // The anchors span the view's top edge, so a width delta of 0 means the full width of the
        // view, and the pivot at the top makes extra height extend downwards.
        RectTransform content = UIFixture.Rect("Content", view, new Vector2(0, 1), Vector2.One, Vector2.Zero, new Vector2(0, itemCount * 100), new Vector2(0.5f, 1f));
        scroll.content = content;
        scroll.horizontal = false;
        return (scroll, content);
    }

    [Fact]
    public void DraggingIsClampedToTheContentEnds()
    {
        using UIFixture ui = new();
        (ScrollRect scroll, RectTransform content) = MakeList(ui, itemCount: 5);
        ui.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        ui.Drag(new Vector2(100, 50), new Vector2(100, 190));
        Assert.Equal(140f, content.anchoredPosition.Y, 3);

        ui.Drag(new Vector2(100, 10), new Vector2(100, 190), steps: 6);
        // 140 + 180 would be 320, but five items leave a range of 500 - 200 = 300.
        Assert.Equal(300f, content.anchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        ui.Drag(new Vector2(100, 190), new Vector2(100, 10), steps: 6);
        ui.Drag(new Vector2(100, 190), new Vector2(100, 10), steps: 6);
        Assert.Equal(0f, content.anchoredPosition.Y, 3);
        Assert.Equal(0f, content.anchoredPosition.X, 3);
    }

    [Fact]
    public void WheelMovesByTheSensitivityAndStopsAtTheEnd()
    {
        using UIFixture ui = new();
        (ScrollRect scroll, RectTransform content) = MakeList(ui, itemCount: 3);
        Vector2? reported = null;
        scroll.onValueChanged.AddListener(p => reported = p);
        ui.backend.MovePointer(new Vector2(100, 100));
        ui.Step();

        ui.backend.Scroll(-2f);
        ui.Step();
        // Two notches move 60 units, 30 each. Three items leave a range of 100, so the normalized
        // position is 1 - 60 / 100 = 0.4.
        Assert.Equal(60f, content.anchoredPosition.Y, 3);
        Assert.Equal(0.4f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(0.4f, reported!.Value.Y, 3);

        ui.backend.Scroll(-10f);
        ui.Step();
        Assert.Equal(100f, content.anchoredPosition.Y, 3);

        ui.backend.Scroll(1f);
        ui.Step();
        Assert.Equal(70f, content.anchoredPosition.Y, 3);

        // the wheel away from the scroll view does nothing to it
        ui.backend.MovePointer(new Vector2(700, 700));
        ui.backend.Scroll(-1f);
        ui.Step();
        Assert.Equal(70f, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void NormalizedPositionIsWritableAndShrinkingContentIsPulledBackInBounds()
    {
        using UIFixture ui = new();
        (ScrollRect scroll, RectTransform content) = MakeList(ui, itemCount: 6);
        ui.Step();
        scroll.verticalNormalizedPosition = 0.25f;
        // (1 - 0.25) * (600 - 200) = 300, applied by the setter itself without a frame in between.
        Assert.Equal(300f, content.anchoredPosition.Y, 3);

        content.sizeDelta = new Vector2(0, 300);
        ui.Step();
        Assert.Equal(100f, content.anchoredPosition.Y, 3);

        content.sizeDelta = new Vector2(0, 150);
        ui.Step();
        // Content shorter than the view has no range left, so it rests at the top and reports 1.
        Assert.Equal(0f, content.anchoredPosition.Y, 3);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }
}
