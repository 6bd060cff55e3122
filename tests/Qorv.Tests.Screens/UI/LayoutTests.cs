/*
 * Checks where layout groups, grids and size fitters put their children. A test adds a group to a
 * parent whose children all start at the same spot, calls Frame to run the layout, and compares
 * screen rectangles with sums worked out by hand.
 */
using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.UI;

namespace Qorv.Tests.UI;

public class LayoutTests : UITest
{
    /// <summary>
    /// The parent is 400 by 100 at (100, 100). Children all start at its origin, so any offset seen
    /// later comes from the group.
    /// </summary>
    private (RectTransform Parent, RectTransform[] Kids) Row(int n, float w = 50, float h = 40)
    {
        var parent = Rect("row", Root, 100, 100, 400, 100);
        var kids = new RectTransform[n];
        for (var i = 0; i < n; i++) kids[i] = Rect("k" + i, parent.transform, 0, 0, w, h);
        return (parent, kids);
    }

    [Theory]
    [InlineData(Alignment.UpperLeft, 110f, 105f)]
    [InlineData(Alignment.MiddleCenter, 210f, 125f)]
    [InlineData(Alignment.LowerRight, 310f, 145f)]
    public void HorizontalGroupPlacesChildrenWithPaddingSpacingAndAlignment(Alignment align, float firstX, float y)
    {
        // Three children and two gaps take 170 of the 370 left inside the padding, leaving 200
        // spare: x starts at 110, plus 100 when centred or 200 at the right. Vertically 80 - 40
        // leaves 40 spare, which gives 105, 125 and 145.
        var (parent, kids) = Row(3);
        var g = parent.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.padding = new Padding(10, 20, 5, 15);
        g.spacing = 10;
        g.childAlignment = align;
        Frame();

        Assert.Equal(new RectF(firstX, y, 50, 40), ScreenRect(kids[0]));
        // The third child sits two steps of 50 + 10 further on.
        Assert.Equal(new RectF(firstX + 120, y, 50, 40), ScreenRect(kids[2]));
    }

    [Fact]
    public void ForceExpandWithControlledSizeSharesTheSpace()
    {
        var (parent, kids) = Row(2);
        var g = parent.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.spacing = 20;
        g.childControlWidth = g.childControlHeight = true;
        g.childForceExpandWidth = g.childForceExpandHeight = true;
        Frame();

        // (400 - 20) / 2 = 190 for each child, the second starting at 100 + 190 + 20 = 310. The
        // height fills the parent.
        Assert.Equal(new RectF(100, 100, 190, 100), ScreenRect(kids[0]));
        Assert.Equal(new RectF(310, 100, 190, 100), ScreenRect(kids[1]));
    }

    [Fact]
    public void VerticalGroupSkipsInactiveAndIgnoredChildrenAndFollowsSiblingOrder()
    {
        var (parent, kids) = Row(4, 50, 20);
        parent.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 5;
        kids[1].gameObject.SetActive(false);
        kids[2].gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        Frame();
        // With kids 1 and 2 left out, kid 3 comes second, at 100 + 20 + 5. After the reorder the
        // sequence is 3, 0, 1 and kid 2 is still ignored.
        Assert.Equal(125f, ScreenRect(kids[3]).Y);

        kids[3].transform.SetAsFirstSibling();
        kids[1].gameObject.SetActive(true);
        Frame();
        Assert.Equal(100f, ScreenRect(kids[3]).Y);
        Assert.Equal(125f, ScreenRect(kids[0]).Y);
        Assert.Equal(150f, ScreenRect(kids[1]).Y);
    }

    [Theory]
    [InlineData(GridConstraint.Flexible, 0, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 2)]
    [InlineData(GridConstraint.FixedRowCount, 2, 4)]
    public void GridFillsRowsOfCells(GridConstraint constraint, int count, int columns)
    {
        var (parent, kids) = Row(7);
        var g = parent.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 30);
        g.spacing = new Vector2(10, 5);
        g.constraint = constraint;
        // The flexible row passes 0, which leaves constraintCount untouched.
        if (count > 0) g.constraintCount = count;
        Frame();

        Assert.Equal(new RectF(100 + 110, 100, 100, 30), ScreenRect(kids[1]));
        // Index "columns" is the first child of the second row. Flexible fits three columns, since
        // 3 * 100 + 2 * 10 = 320 and a fourth would need 430. Two fixed rows for seven children
        // need four columns, even though that overflows the 400.
        Assert.Equal(new RectF(100, 135, 100, 30), ScreenRect(kids[columns]));
        Assert.Equal(new Vector2(100, 30), kids[6].size);
    }

    [Fact]
    public void ContentSizeFitterWrapsAGroupsChildrenAndNestedFittersFeedTheParent()
    {
        var list = Rect("list", Root, 0, 0, 300, 10);
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = Padding.All(10);
        v.spacing = 4;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var row = Rect("row", list.transform, 0, 0, 10, 10);
        row.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 2;
        var rowFit = row.gameObject.AddComponent<ContentSizeFitter>();
        rowFit.horizontalFit = rowFit.verticalFit = FitMode.PreferredSize;
        Rect("a", row.transform, 0, 0, 30, 25);
        Rect("b", row.transform, 0, 0, 40, 35);
        Rect("c", list.transform, 0, 0, 50, 50);
        Frame();

        // The row is 30 + 2 + 40 = 72 wide and as high as its tallest child. One Frame is enough
        // for the list to use that new height, so the inner fit must be settled before the outer
        // one.
        Assert.Equal(new Vector2(72, 35), row.size);
        Assert.Equal(10 + 35 + 4 + 50 + 10, list.size.Y);

        Rect("d", row.transform, 0, 0, 10, 60);
        Frame();
        Assert.Equal(new Vector2(84, 60), row.size);
        Assert.Equal(10 + 60 + 4 + 50 + 10, list.size.Y);
    }

    [Fact]
    public void LayoutElementOverridesPreferredSize()
    {
        var (parent, kids) = Row(2);
        var g = parent.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.childControlWidth = true;
        kids[0].gameObject.AddComponent<LayoutElement>().preferredWidth = 120;
        Frame();
        Assert.Equal(120f, kids[0].size.X);
        // The preferred 120 replaces the child's own 50, and the next child starts right after it
        // at 100 + 120.
        Assert.Equal(220f, ScreenRect(kids[1]).X);
    }
}
