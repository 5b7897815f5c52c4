/*
 * Checks the layout arithmetic of RectTransform: anchors pick points or spans on the parent's
 * rectangle, and the size delta, pivot, offsets and anchored position place the child relative to
 * them. Each test builds a parent of known size, sets some of these properties on a child and
 * reads the others back. The expected numbers assume the parent's pivot lies at its centre, so an
 * 800 × 600 parent reaches from (-400, -300) to (400, 300).
 */
using System.Numerics;

namespace Qmx.Engine.Tests.Scene;

public class RectTransformTests : WorldTest
{
    private RectTransform Parent(float w, float h)
    {
        var p = SceneObject.CreateUI("parent").RectTransform!;
        p.SizeDelta = new Vector2(w, h);
        return p;
    }

    [Fact]
    public void Fixed_anchors_place_a_fixed_size_at_the_anchored_position()
    {
        var p = Parent(800, 600);
        var c = SceneObject.CreateUI("c", p).RectTransform!;
        c.AnchorMin = c.AnchorMax = new Vector2(1, 1);   // top-right corner
        c.Pivot = new Vector2(1, 1);
        c.SizeDelta = new Vector2(100, 50);
        c.AnchoredPosition = new Vector2(-10, -20);
        Assert.Equal(new Rect(-100, -50, 100, 50), c.Rect);
        // The anchor corner is (400, 300) from the parent's centre; adding (-10, -20) puts the
        // child's pivot at (390, 280). The pivot is the child's own top-right corner, so the 100 ×
        // 50 box extends left and down from there, to (290, 230).
        Assert.Equal(new Vector3(390, 280, 0), c.LocalPosition);
        var corners = c.GetWorldCorners();
        Assert.Equal(new Vector3(290, 230, 0), corners[0]);
        Assert.Equal(new Vector3(390, 280, 0), corners[2]);
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_and_size_delta_adds_to_the_span()
    {
        var p = Parent(800, 600);
        var c = SceneObject.CreateUI("c", p).RectTransform!;
        c.AnchorMin = Vector2.Zero;
        c.AnchorMax = Vector2.One;
        c.SizeDelta = new Vector2(-40, -20);   // 20 in from left and right, 10 from top and bottom
        Assert.Equal(new Vector2(760, 580), c.Rect.Size);
        Assert.Equal(new Vector2(20, 10), c.OffsetMin);
        Assert.Equal(new Vector2(-20, -10), c.OffsetMax);
        p.SizeDelta = new Vector2(1000, 600);
        // The width is derived from the parent on reading: 1000 - 40 = 960, without touching the
        // child again.
        Assert.Equal(960, c.Rect.Width);
        Assert.Equal(Vector3.Zero, c.LocalPosition);
    }

    [Fact]
    public void Offsets_set_edges_independently()
    {
        var p = Parent(400, 400);
        var c = SceneObject.CreateUI("c", p).RectTransform!;
        c.AnchorMin = new Vector2(0, 0);
        c.AnchorMax = new Vector2(1, 0);   // stretched along the bottom
        c.Pivot = new Vector2(0.5f, 0);
        c.OffsetMin = new Vector2(10, 5);
        c.OffsetMax = new Vector2(-30, 45);
        // The anchors span 400 × 0, so the size is 400 - 10 - 30 = 360 by 45 - 5 = 40. Measured
        // from the parent's bottom-left corner (-200, -200), the left edge is -190 and the bottom
        // -195.
        Assert.Equal(new Vector2(360, 40), c.Rect.Size);
        Assert.Equal(new Vector2(10, 5), c.OffsetMin);
        Assert.Equal(new Vector2(-30, 45), c.OffsetMax);
        var corners = c.GetWorldCorners();
        Assert.Equal(new Vector3(-190, -195, 0), corners[0]);
        Assert.Equal(new Vector3(170, -155, 0), corners[2]);
    }

    [Fact]
    public void Setting_the_size_with_current_anchors_and_from_an_edge()
    {
        var p = Parent(500, 300);
        var c = SceneObject.CreateUI("c", p).RectTransform!;
        c.AnchorMin = new Vector2(0, 0.5f);
        c.AnchorMax = new Vector2(0.5f, 0.5f);
        c.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        Assert.Equal(300, c.Rect.Width, 3);
        // The anchors cover half of 500, so a width of 300 needs a size delta of 300 - 250 = 50.
        Assert.Equal(50, c.SizeDelta.X, 3);
        c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 15, 80);
        var corners = c.GetWorldCorners();
        // The parent's left edge is at -250; an inset of 15 gives -235, and the width of 80 ends
        // at -155.
        Assert.Equal(-235, corners[0].X, 3);
        Assert.Equal(-155, corners[2].X, 3);
    }

    [Fact]
    public void Setting_the_local_position_moves_the_anchored_position()
    {
        var p = Parent(200, 200);
        var c = SceneObject.CreateUI("c", p).RectTransform!;
        c.AnchorMin = c.AnchorMax = Vector2.Zero;
        c.LocalPosition = new Vector3(-50, -60, 3);
        // The anchor is the parent's corner at (-100, -100), so the local point (-50, -60) lies
        // (50, 40) away from it.
        Assert.Equal(new Vector2(50, 40), c.AnchoredPosition);
        Assert.Equal(3, c.LocalPosition.Z);
    }
}
