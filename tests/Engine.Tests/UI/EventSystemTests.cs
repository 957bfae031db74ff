/*
 * Drives the UI event system with a simulated pointer and checks which object receives a press,
 * release, click, enter or exit. A test builds a small scene on its own UIFixture, sends input
 * through the fixture or its backend, then compares the counters or word lists that callbacks
 * filled. Where the order of single events matters, a Recorder component takes the place of a
 * button. Input put straight into the backend is handled at the next Step, so the calls made
 * before one Step share a frame.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class EventSystemTests
{
    /// <summary>
    /// The buttons span x 100 to 300 and x 200 to 400, so 250 lies on both, 150 on "Below" alone
    /// and 600 on neither. The later sibling lies on top and must win at 250; the list would show
    /// an extra entry if the click also reached the lower one.
    /// </summary>
    [Fact]
    public void ClickReachesOnlyTheTopmostOfOverlappingSiblings()
    {
        using UIFixture ui = new();
        List<string> clicks = new();
        UIFixture.ButtonAt("Below", ui.root, 100, 100, 200, 100, () => clicks.Add("below"));
        UIFixture.ButtonAt("Above", ui.root, 200, 100, 200, 100, () => clicks.Add("above"));

        ui.Click(new Vector2(250, 150));
        ui.Click(new Vector2(150, 150));
        ui.Click(new Vector2(600, 150));

        Assert.Equal(new[] { "above", "below" }, clicks);
    }

    [Fact]
    public void ReleaseAwayFromThePressedButtonIsNoClick()
    {
        using UIFixture ui = new();
        int first = 0;
        int second = 0;
        UIFixture.ButtonAt("First", ui.root, 0, 0, 100, 100, () => first++);
        UIFixture.ButtonAt("Second", ui.root, 300, 0, 100, 100, () => second++);

        // The press lands on First and the release on Second, so neither button has seen both
        // halves of a click.
        ui.PressAndRelease(new Vector2(50, 50), new Vector2(350, 50));
        ui.PressAndRelease(new Vector2(350, 50), new Vector2(600, 600));
        Assert.Equal(0, first);
        Assert.Equal(0, second);

        // Both points lie inside First, so a small move between press and release still counts as
        // a click.
        ui.PressAndRelease(new Vector2(10, 10), new Vector2(15, 12));
        Assert.Equal(1, first);
    }

    [Fact]
    public void GraphicWithoutHitTestLetsTheClickThrough()
    {
        using UIFixture ui = new();
        int clicks = 0;
        UIFixture.ButtonAt("Button", ui.root, 0, 0, 100, 100, () => clicks++);
        // Added after the button, so it covers it. Its image has no click handler, yet it stops
        // the click for as long as it is a raycast target.
        RectTransform overlay = UIFixture.At("Overlay", ui.root, 0, 0, 300, 300);
        Image image = UIFixture.Add<Image>(overlay);

        ui.Click(new Vector2(50, 50));
        Assert.Equal(0, clicks);

        image.raycastTarget = false;
        ui.Click(new Vector2(50, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void CanvasGroupsStopClicksAndHits()
    {
        using UIFixture ui = new();
        int clicks = 0;
        RectTransform panel = UIFixture.At("Panel", ui.root, 0, 0, 200, 200);
        CanvasGroup group = UIFixture.Add<CanvasGroup>(panel);
        Button button = UIFixture.ButtonAt("Button", panel, 0, 0, 100, 100, () => clicks++);

        // The flag sits on the parent, yet the button itself must report Disabled and tint its
        // graphic with the disabled colour.
        group.interactable = false;
        ui.Click(new Vector2(50, 50));
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
        Assert.Equal(button.colors.disabledColor, button.targetGraphic!.stateTint);

        group.interactable = true;
        // With the group open again, the button's own flag alone must be enough to stop the click.
        button.interactable = false;
        ui.Click(new Vector2(50, 50));
        Assert.Equal(0, clicks);

        // a group that does not block lets the pointer reach what lies under it
        button.interactable = true;
        int under = 0;
        SceneObject behind = UIFixture.ButtonAt("Behind", ui.root, 0, 0, 100, 100, () => under++).sceneObject;
        // As the newest child this button would lie above the panel. Index 0 moves it below, so a
        // click can reach it just when the panel's button lets the pointer pass.
        behind.SetSiblingIndex(0);
        group.blocksRaycasts = false;
        ui.Click(new Vector2(50, 50));
        Assert.Equal(0, clicks);
        Assert.Equal(1, under);
    }

    /// <summary>
    /// The base button is created last, which shows that sorting order decides between canvases and
    /// not creation order. The same point is clicked three times while the front canvas is taken
    /// away: first by disabling the Canvas component, then by deactivating the whole object. The
    /// hits therefore fall from order 5 to order 2 to the base canvas.
    /// </summary>
    [Fact]
    public void HigherSortingOrderIsHitFirstAndADisabledCanvasIsNotHit()
    {
        using UIFixture ui = new();
        List<string> clicks = new();
        Canvas top = ui.AddCanvas("Top", 5);
        Canvas middle = ui.AddCanvas("Middle", 2);
        UIFixture.ButtonAt("OnTop", top.rectTransform, 0, 0, 100, 100, () => clicks.Add("top"));
        UIFixture.ButtonAt("OnMiddle", middle.rectTransform, 0, 0, 100, 100, () => clicks.Add("middle"));
        UIFixture.ButtonAt("OnBase", ui.root, 0, 0, 100, 100, () => clicks.Add("base"));

        ui.Click(new Vector2(50, 50));
        top.enabled = false;
        ui.Click(new Vector2(50, 50));
        middle.sceneObject.SetActive(false);
        ui.Click(new Vector2(50, 50));

        Assert.Equal(new[] { "top", "middle", "base" }, clicks);
    }

    [Fact]
    public void ClippedPartOfAChildIsNotHit()
    {
        using UIFixture ui = new();
        int clicks = 0;
        RectTransform viewport = UIFixture.At("Viewport", ui.root, 0, 0, 100, 100);
        UIFixture.Add<RectMask2D>(viewport);
        UIFixture.ButtonAt("Wide", viewport, 0, 0, 300, 50, () => clicks++);

        // Inside the button's 300 units of width but outside the 100 units of the masked viewport,
        // so the click must miss.
        ui.Click(new Vector2(200, 25));
        Assert.Equal(0, clicks);
        ui.Click(new Vector2(50, 25));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The panel has the handlers but no graphic, and the icon has a graphic but no handlers. A hit
    /// on the icon, which spans 10 to 60 on both axes, must therefore climb to the panel. The click
    /// repeats the position of the earlier move, so no second "enter" may appear.
    /// </summary>
    [Fact]
    public void PointerEventsBubbleToTheNearestHandlerAndEnterExitFollowThePointer()
    {
        using UIFixture ui = new();
        RectTransform panel = UIFixture.At("Panel", ui.root, 0, 0, 200, 200);
        Recorder recorder = UIFixture.Add<Recorder>(panel);
        RectTransform icon = UIFixture.At("Icon", panel, 10, 10, 50, 50);
        UIFixture.Add<Image>(icon);

        ui.backend.MovePointer(new Vector2(20, 20));
        ui.Step();
        ui.Click(new Vector2(20, 20));
        ui.backend.MovePointer(new Vector2(500, 500));
        ui.Step();

        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, recorder.events);
        Assert.False(ui.host.ui.isPointerOverUI);
    }

    /// <summary>
    /// Presses and releases that fall in one frame (frames are split by "|") are delivered in the
    /// order they happened, each release of a press with its click.
    /// </summary>
    [Theory]
    [InlineData("down up", "enter down up click")]
    [InlineData("down up | down up | down up", "enter down up click down up click down up click")]
    [InlineData("down | up down", "enter down up click down")]
    [InlineData("down | up down up", "enter down up click down up click")]
    [InlineData("down up down | up", "enter down up click down up click")]
    public void PressAndReleaseWithinOneFrameAreDeliveredInOrder(string frames, string expected)
    {
        using UIFixture ui = new();
        RectTransform panel = UIFixture.At("Panel", ui.root, 0, 0, 200, 200);
        // The recorder needs a graphic on its own object here, as there is no child to be hit in
        // its place.
        UIFixture.Add<Image>(panel);
        Recorder recorder = UIFixture.Add<Recorder>(panel);
        Vector2 at = new(50, 50);

        foreach (string frame in frames.Split('|'))
        {
            // Splitting "down | up down" at the bar leaves blanks next to it; dropping empty
            // entries keeps them from being read as a release by the else branch.
            foreach (string change in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (change == "down")
                {
                    ui.backend.Press(at);
                }
                else
                {
                    ui.backend.Release(at);
                }
            }
            // One Step for each part between bars, after all its changes are queued. In "down | up
            // down" the second Step handles a release and a new press; that press is never
            // released, so the expected text ends in "down" without a click.
            ui.Step();
        }

        Assert.Equal(expected, string.Join(' ', recorder.events));
    }

    /// <summary>
    /// The press begins on a list item, but the 60 unit move turns it into a drag that the scroll
    /// view takes over. The button must then stay silent on release, the content must have followed
    /// the pointer by the same 60 units, and the drag must have ended.
    /// </summary>
    [Fact]
    public void DragThatAScrollViewTakesCancelsTheButtonClick()
    {
        using UIFixture ui = new();
        int clicks = 0;
        (ScrollRect scroll, RectTransform content) = ScrollRectTests.MakeList(ui, itemCount: 10);
        UIFixture.ButtonAt("Item", content, 0, 900, 200, 100, () => clicks++);
        ui.Step();
        Vector2 start = new(50, 150);

        ui.Drag(start, start + new Vector2(0, 60));

        Assert.Equal(0, clicks);
        Assert.Equal(60f, content.anchoredPosition.Y, 3);
        Assert.False(scroll.dragging);
    }

    [Fact]
    public void PressOutsideAFocusedFieldTakesItsFocus()
    {
        using UIFixture ui = new();
        InputField field = InputFieldTests.MakeField(ui);
        ui.Click(new Vector2(50, 20));
        Assert.True(field.isFocused);
        Assert.Equal(field.sceneObject, ui.host.ui.currentSelected);

        // This point lies outside the 300 by 40 field, with nothing else there to select, so both
        // the field's focus and the system's selection must be cleared.
        ui.Click(new Vector2(900, 600));
        Assert.False(field.isFocused);
        Assert.Null(ui.host.ui.currentSelected);
    }

    /// <summary>
    /// Writes one word per callback in the order of arrival, so a single list comparison catches a
    /// missing, doubled or misplaced event.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> events { get; } = new();

        public void OnPointerDown(PointerEventData eventData) => events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => events.Add("click");

        public void OnPointerEnter(PointerEventData eventData) => events.Add("enter");

        public void OnPointerExit(PointerEventData eventData) => events.Add("exit");
    }
}
