/*
 * Checks layout groups, the content size fitter and the grid by comparing the resulting rectangles
 * with sums worked out by hand. Children are created with arbitrary positions and sizes, which the
 * layout then replaces unless a test tells it not to. Layout runs either in a Step or through an
 * explicit rebuild. In a rectangle y is the bottom edge and grows upwards, so the first child of a
 * vertical stack has the largest y.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// The padding is 10 left, right and top and 30 at the bottom, and the stack is 10 + 5 + 20 =
    /// 35 high. Upper left puts the first child at 600 - 10 - 10 = 580. In the middle, 560 - 35
    /// leaves 525, half of it above the stack: 600 - 10 - 262.5 - 10 = 317.5. Lower right gives 30
    /// + 20 + 5 = 55.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 580f)]
    [InlineData(TextAnchor.MiddleCenter, 75f, 317.5f)]
    [InlineData(TextAnchor.LowerRight, 140f, 55f)]
    public void VerticalGroupStacksChildrenWithPaddingSpacingAndAlignment(TextAnchor alignment, float expectedX, float expectedTopChildY)
    {
        using UIFixture ui = new();
        RectTransform panel = UIFixture.At("Panel", ui.root, 0, 0, 200, 600);
        VerticalLayoutGroup group = UIFixture.Add<VerticalLayoutGroup>(panel);
        group.padding = new RectOffset(10, 10, 10, 30);
        group.spacing = 5f;
        group.childAlignment = alignment;
        // With both control flags off, the children keep their own 50 by 10 and 50 by 20 sizes and
        // are just moved.
        group.childControlWidth = false;
        group.childControlHeight = false;
        RectTransform first = UIFixture.At("A", panel, 0, 0, 50, 10);
        RectTransform second = UIFixture.At("B", panel, 0, 0, 50, 20);
        ui.Step();

        Rect a = first.GetCanvasRect();
        Rect b = second.GetCanvasRect();
        Assert.Equal(expectedX, a.x, 3);
        Assert.Equal(expectedTopChildY, a.y, 3);
        Assert.Equal(a.yMin - 5f, b.yMax, 3);
        Assert.Equal(expectedX, b.x, 3);
    }

    [Fact]
    public void HorizontalGroupSizesChildrenFromTheirLayoutElements()
    {
        using UIFixture ui = new();
        RectTransform row = UIFixture.At("Row", ui.root, 0, 0, 500, 50);
        HorizontalLayoutGroup group = UIFixture.Add<HorizontalLayoutGroup>(row);
        group.spacing = 10f;
        group.padding = new RectOffset(20, 20, 5, 5);
        group.childForceExpandHeight = true;
        RectTransform fixedWidth = UIFixture.At("Fixed", row, 0, 0, 1, 1);
        UIFixture.Add<LayoutElement>(fixedWidth).preferredWidth = 100f;
        RectTransform flexible = UIFixture.At("Flexible", row, 0, 0, 1, 1);
        LayoutElement grow = UIFixture.Add<LayoutElement>(flexible);
        grow.preferredWidth = 50f;
        // Takes all the spare width: 500 - 40 padding - 10 spacing - 150 preferred leaves 300, so
        // this child becomes 50 + 300 = 350 wide and starts at 20 + 100 + 10 = 130.
        grow.flexibleWidth = 1f;
        RectTransform ignored = UIFixture.At("Ignored", row, 300, 0, 7, 7);
        // Keeps its own rectangle and adds neither width nor spacing to the row; the inactive
        // child below must not count either.
        UIFixture.Add<LayoutElement>(ignored).ignoreLayout = true;
        RectTransform inactive = UIFixture.At("Inactive", row, 0, 0, 1, 1);
        inactive.sceneObject.SetActive(false);
        ui.Step();

        RectTransformTests.AssertRect(new Rect(20, 5, 100, 40), fixedWidth.GetCanvasRect());
        RectTransformTests.AssertRect(new Rect(130, 5, 350, 40), flexible.GetCanvasRect());
        RectTransformTests.AssertRect(new Rect(300, 0, 7, 7), ignored.GetCanvasRect());
        // The preferred width uses the 50 the child asks for, not the 350 it was given.
        Assert.Equal(20f + 100f + 10f + 50f + 20f, group.preferredWidth, 3);
    }

    [Fact]
    public void SizeFitterGrowsAListToItsLabelsAndRebuildsAtOnce()
    {
        using UIFixture ui = new();
        // Anchor and pivot are the top-left corner, and the height starts at 0 for the fitter to
        // fill in.
        RectTransform list = UIFixture.Rect("List", ui.root, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 0), new Vector2(0, 1));
        VerticalLayoutGroup group = UIFixture.Add<VerticalLayoutGroup>(list);
        group.spacing = 4f;
        group.padding = new RectOffset(0, 0, 8, 8);
        group.childForceExpandWidth = true;
        ContentSizeFitter fitter = UIFixture.Add<ContentSizeFitter>(list);
        fitter.verticalFit = FitMode.PreferredSize;
        Text label = UIFixture.Add<Text>(UIFixture.At("Label", list, 0, 0, 0, 0));
        label.fontSize = 20;
        label.text = "one two three four five";
        UIFixture.Add<Text>(UIFixture.At("Short", list, 0, 0, 0, 0)).text = "six";

        // The rebuild is asked for on the label, yet the list around it must be resized too, and
        // without a Step.
        LayoutRebuilder.ForceRebuildLayoutImmediate(label.rectTransform);

        // 23 characters of 10 units fit one line of 300 units; the list is 8 + 20 + 4 + 20 + 8
        Assert.Equal(60f, list.size.Y, 3);
        label.text = "a long label that needs more than one line of three hundred units";
        Canvas.ForceUpdateCanvases();
        // At 30 characters a line the 65 characters need three lines, so the label grows to 3 × 20
        // = 60 and the list to 100.
        Assert.Equal(3, label.lineCount);
        Assert.Equal(8f + 60f + 4f + 20f + 8f, list.size.Y, 3);
        // The label was created with zero width; the group stretches it to the list's 300.
        Assert.Equal(300f, label.rectTransform.size.X, 3);
    }

    /// <summary>
    /// Five cells in three columns make two rows, with a pitch of 110. Index 4 filled by rows is
    /// column 1 of the second row: x = 10 + 110 = 120, y = 620 - 10 - 110 - 100 = 400. Filled by
    /// columns it is the top of column 2, at 230 and 510. From the lower right, index 0 takes the
    /// bottom right cell of the block, which itself stays at the top left of the panel.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 4, 120f, 400f)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 4, 230f, 510f)]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, 4, 120f, 510f)]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, 0, 230f, 400f)]
    public void GridPlacesCellsByCornerAxisAndColumnCount(GridCorner corner, GridAxis axis, int fifthItem, float expectedX, float expectedY)
    {
        using UIFixture ui = new();
        RectTransform panel = UIFixture.At("Grid", ui.root, 0, 0, 400, 620);
        GridLayoutGroup grid = UIFixture.Add<GridLayoutGroup>(panel);
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(10, 10);
        grid.padding = new RectOffset(10, 10, 10, 10);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.startCorner = corner;
        grid.startAxis = axis;
        RectTransform[] cells = new RectTransform[5];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = UIFixture.At("Cell" + i, panel, 0, 0, 1, 1);
        }
        ui.Step();

        Rect fifth = cells[fifthItem].GetCanvasRect();
        Assert.Equal(expectedX, fifth.x, 3);
        Assert.Equal(expectedY, fifth.y, 3);
        Assert.Equal(new Vector2(100, 100), cells[0].size);
        // Two rows of 110 plus both paddings, less the spacing that does not follow the last row:
        // 230.
        Assert.Equal(10f + 110f + 110f + 10f - 10f, grid.minHeight, 3);
    }
}
