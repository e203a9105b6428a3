/*
 * Checks where layout groups, the grid, the content size fitter and text wrapping put things, by
 * comparing exact rectangles and sizes with sums worked out by hand. A test builds a panel under
 * the rig's canvas, sets up a group, adds children and only then starts a layout pass, since the
 * sizes are read after it. Some tests rebuild the panel directly through LayoutRebuilder, while
 * others run a frame with EngineLoop.Step to show that the normal loop lays it out as well. Y
 * grows upwards, so the first child of a vertical group has the highest Y.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with its
    /// own rig and canvas.
    /// </summary>
    private readonly UIRig rig = new();

    /// <summary>
    /// Starts the element at 10 by 10, so a size that differs afterwards must come from the layout
    /// pass. The preferred sizes go through a LayoutElement on the same object, where the parent
    /// group finds them.
    /// </summary>
    private static RectTransform Child(string name, RectTransform parent, float preferredWidth, float preferredHeight)
    {
        var rt = UIRig.Element<RectTransform>(name, parent, 0, 0, 10, 10);
        var element = rt.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = preferredWidth;
        element.PreferredHeight = preferredHeight;
        return rt;
    }

    private static Rect Screen(RectTransform rt) => rt.WorldRect;

    [Fact]
    public void VerticalLayoutPlacesChildrenWithPaddingAndSpacing()
    {
        var panel = UIRig.Element<RectTransform>("Panel", rig.Canvas, 100, 50, 200, 300);
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        // The offsets are left 10, right 20, top 5 and bottom 0, as the expected rectangles below
        // show.
        group.Padding = new RectOffset(10, 20, 5, 0);
        group.Spacing = 4;
        group.ChildForceExpandHeight = false;
        var a = Child("A", panel, 50, 30);
        var b = Child("B", panel, 50, 40);
        var c = Child("C", panel, 50, 50);

        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);

        // The panel's top edge is 50 + 300 = 350, so A sits at 350 - 5 - 30 = 315, B at 315 - 4 -
        // 40 = 271 and C at 271 - 4 - 50 = 217. The width is 200 - 10 - 20 = 170 rather than the
        // preferred 50, because the forced width expansion was left on.
        Assert.Equal(new Rect(110, 315, 170, 30), Screen(a));
        Assert.Equal(new Rect(110, 271, 170, 40), Screen(b));
        Assert.Equal(new Rect(110, 217, 170, 50), Screen(c));
        // Across the layout axis the widest child counts, not the sum; along it the heights add
        // up, with spacing only between children.
        Assert.Equal(10 + 20 + 50, group.PreferredWidth);
        Assert.Equal(5 + 30 + 4 + 40 + 4 + 50, group.PreferredHeight);
    }

    [Fact]
    public void HorizontalLayoutSharesSpareSpaceByFlexibleSize()
    {
        var panel = UIRig.Element<RectTransform>("Panel", rig.Canvas, 0, 0, 300, 100);
        var group = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        group.Spacing = 10;
        var a = Child("A", panel, 50, 20);
        var b = Child("B", panel, 50, 20);
        // Only B is flexible, so it takes all the width left over after A's 50 and the spacing of
        // 10.
        b.GetComponent<LayoutElement>()!.FlexibleWidth = 1;

        EngineLoop.Step();

        Assert.Equal(50, a.Size.X, 3);
        Assert.Equal(300 - 50 - 10, b.Size.X, 3);
        Assert.Equal(60, Screen(b).X, 3);
        Assert.Equal(100, a.Size.Y, 3); // controls and expands the height by default
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 80f)]
    [InlineData(TextAnchor.MiddleCenter, 75f, 40f)]
    [InlineData(TextAnchor.LowerRight, 150f, 0f)]
    public void ChildAlignmentPlacesChildrenThatKeepTheirSize(TextAnchor alignment, float x, float y)
    {
        var panel = UIRig.Element<RectTransform>("Panel", rig.Canvas, 0, 0, 200, 100);
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        // With control and expansion off, the group may only move the child, so its 50 by 20 size
        // survives and the alignment alone decides the position. MiddleCenter gives (200 - 50) / 2
        // = 75 and (100 - 20) / 2 = 40.
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        group.ChildAlignment = alignment;
        var child = UIRig.Element<RectTransform>("Child", panel, 0, 0, 50, 20);

        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);

        Assert.Equal(new Rect(x, y, 50, 20), Screen(child));
    }

    [Fact]
    public void InactiveAndIgnoringChildrenTakeNoPlace()
    {
        var panel = UIRig.Element<RectTransform>("Panel", rig.Canvas, 0, 0, 100, 100);
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        Child("Hidden", panel, 10, 30).GameObject.SetActive(false);
        var free = Child("Free", panel, 10, 30);
        free.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var placed = Child("Placed", panel, 10, 30);

        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);

        // 100 - 30 = 70 holds only if Placed is the first child laid out; one more counted child
        // would push it down to 40.
        Assert.Equal(70, Screen(placed).Y, 3);
        // A child the group controlled would have been widened to the panel's 100, so a width of
        // 10 shows that Free was left alone.
        Assert.Equal(10, free.Size.X, 3);
    }

    /// <summary>
    /// The expected array holds X, Y pairs in child order. Three cells in two columns make two
    /// rows, 60 high, which stay at the top of the 100 high panel. That is why the lower right
    /// corner starts at Y 40 and not at 0.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, new[] { 0f, 70f, 50f, 70f, 0f, 40f })]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, new[] { 0f, 70f, 0f, 40f, 50f, 70f })]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, new[] { 50f, 40f, 0f, 40f, 50f, 70f })]
    public void GridFillsCellsFromItsCorner(GridCorner corner, GridAxis axis, float[] expected)
    {
        var panel = UIRig.Element<RectTransform>("Panel", rig.Canvas, 0, 0, 100, 100);
        var grid = panel.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(50, 30);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        var cells = Enumerable.Range(0, 3).Select(i => UIRig.Element<RectTransform>("C" + i, panel, 0, 0, 5, 5)).ToArray();

        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);

        var actual = cells.SelectMany(c => new[] { Screen(c).X, Screen(c).Y }).ToArray();
        Assert.Equal(expected, actual);
        Assert.All(cells, c => Assert.Equal(new Vector2(50, 30), c.Size));
    }

    [Fact]
    public void ContentSizeFitterGrowsWithTheLayoutOfItsChildren()
    {
        var content = UIRig.Element<RectTransform>("Content", rig.Canvas, 0, 0, 100, 10);
        content.Pivot = new Vector2(0, 1);
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 2;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        // Only the vertical axis is fitted. The height starts at 10 and has to grow to 4 × 25 + 3
        // × 2 = 106, a value the fitter takes from the group on the same object.
        fitter.VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 4; i++) Child("Item" + i, content, 10, 25);

        EngineLoop.Step();

        Assert.Equal(4 * 25 + 3 * 2, content.Size.Y, 3);
    }

    [Fact]
    public void TextReportsItsMeasuredSizeAndWrapsToItsWidth()
    {
        var text = UIRig.Element<Text>("Label", rig.Canvas, 0, 0, 100, 100);
        text.FontSize = 20;
        text.Value = "Hello brave new world";

        // The text has 21 characters, and each measures 10, half the font size. A width of 100
        // therefore holds ten: "Hello brave" needs eleven and breaks, while "brave new" needs nine
        // and fits.
        Assert.Equal(21 * 10f, text.PreferredWidth);
        Assert.Equal(["Hello", "brave new", "world"], text.GetLines(100));
        Assert.Equal(3 * 20f, text.PreferredHeight);

        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Single(text.GetLines(100));
    }

    [Fact]
    public void LongWordsBreakBetweenCharactersAndTruncationDropsLinesThatDoNotFit()
    {
        var text = UIRig.Element<Text>("Label", rig.Canvas, 0, 0, 40, 45);
        text.FontSize = 20;
        text.Value = "abcdefghij";
        // Four characters of 10 fill the width of 40, so a word without spaces is cut after every
        // fourth one. Two lines of 20 fit the height of 45, but a third would need 60 and is
        // dropped from the visible lines only.
        Assert.Equal(["abcd", "efgh", "ij"], text.GetLines(40));
        Assert.Equal(["abcd", "efgh"], text.GetVisibleLines());
    }
}
