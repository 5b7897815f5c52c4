/*
 * Checks where layout groups put their children and what size they report, with expected numbers
 * that follow from padding, spacing and cell sizes. A test builds a panel with Node, adds a group,
 * fills it through Children, then lets layout run by stepping a frame or calling
 * Canvas.ForceUpdateCanvases. Positions are read only after that, through TopLeft, since the group
 * places the children during the layout pass.
 */
using System.Numerics;
using Qmx.Engine.Text;
using Qmx.Engine.UI;

namespace Qmx.Engine.Tests.UI;

public class LayoutTests : UiTest
{
    /// <summary>
    /// ToList runs the creation once and at once; a lazy sequence would add new nodes to the parent
    /// on each enumeration.
    /// </summary>
    private List<RectTransform> Children(SceneObject parent, int count, Vector2 size) =>
        Enumerable.Range(0, count).Select(i =>
        {
            var rt = SceneObject.CreateUI("c" + i, parent.Transform).RectTransform!;
            rt.SizeDelta = size;
            return rt;
        }).ToList();

    /// <summary>
    /// Corner 1 is the top left. World Y grows upwards, so Y is subtracted the other way round to
    /// give a distance down from the parent's top edge.
    /// </summary>
    private static Vector2 TopLeft(RectTransform rt, RectTransform parent)
    {
        var c = rt.GetWorldCorners()[1];
        var p = parent.GetWorldCorners()[1];
        return new Vector2(c.X - p.X, p.Y - c.Y);
    }

    [Fact]
    public void A_vertical_group_stacks_children_with_padding_and_spacing_skipping_inactive_ones()
    {
        var panel = Node("panel", new Vector2(640, 360), new Vector2(300, 400));
        var group = panel.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.Spacing = 4;
        var kids = Children(panel, 3, new Vector2(100, 30));
        kids[1].SceneObject.SetActive(false);
        Frames(1);
        Assert.Equal(new Vector2(10, 5), TopLeft(kids[0], panel.RectTransform!));
        // Top padding 5 + first child 30 + spacing 4 = 39; the inactive middle child takes neither
        // room nor spacing.
        Assert.Equal(new Vector2(10, 39), TopLeft(kids[2], panel.RectTransform!));
        // Width 10 + 100 + 10 = 120, height 5 + 30 + 4 + 30 + 5 = 74.
        Assert.Equal(new Vector2(120, 74), group.PreferredSize);
    }

    [Fact]
    public void A_horizontal_group_can_centre_and_stretch_its_children()
    {
        var panel = Node("panel", new Vector2(640, 360), new Vector2(300, 100));
        var group = panel.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.ChildForceExpandHeight = true;
        var kids = Children(panel, 2, new Vector2(50, 20));
        Canvas.ForceUpdateCanvases();
        // The row is 50 + 10 + 50 = 110 wide, so centring leaves (300 - 110) / 2 = 95 on the left.
        // Y is 0 because the children are stretched to the full height.
        Assert.Equal(new Vector2(95, 0), TopLeft(kids[0], panel.RectTransform!));
        Assert.Equal(new Vector2(155, 0), TopLeft(kids[1], panel.RectTransform!));
        Assert.Equal(100, kids[1].Rect.Height);
    }

    [Fact]
    public void A_grid_fills_rows_of_cells()
    {
        var panel = Node("grid", new Vector2(640, 360), new Vector2(330, 400));
        var grid = panel.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        var kids = Children(panel, 5, new Vector2(1, 1));
        Frames(1);
        // Three columns need 3 * 100 + 2 * 10 = 320 of the 330 available; a fourth would need 430.
        Assert.Equal((3, 2), grid.GridSize(5));
        Assert.Equal(new Vector2(0, 0), TopLeft(kids[0], panel.RectTransform!));
        Assert.Equal(new Vector2(220, 0), TopLeft(kids[2], panel.RectTransform!));
        // Index 4 is column 1 of row 1: one step of 100 + 10 across and one of 50 + 5 down.
        Assert.Equal(new Vector2(110, 55), TopLeft(kids[4], panel.RectTransform!));
        Assert.Equal(new Vector2(100, 50), kids[4].Rect.Size);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        Canvas.ForceUpdateCanvases();
        // With two columns index 4 starts row 2, at 2 * 55 = 110.
        Assert.Equal(new Vector2(0, 110), TopLeft(kids[4], panel.RectTransform!));
    }

    [Fact]
    public void A_size_fitter_grows_a_list_content_with_its_group()
    {
        var content = Node("content", new Vector2(640, 360), new Vector2(200, 10));
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 2;
        var fitter = content.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        Children(content, 4, new Vector2(200, 40));
        Frames(1);
        // 4 * 40 + 3 * 2 = 166, replacing the initial height of 10.
        Assert.Equal(166, content.RectTransform!.Rect.Height, 2);
    }
}
