/*
 * Checks the transform hierarchy: local and world coordinates, Euler angles, reparenting, child
 * lookup and the active state inherited from parents. Objects are built with simple scales and
 * right-angle turns so that each expected vector can be worked out by hand. Results of
 * floating-point work are compared through Near, which accepts a small distance instead of
 * demanding equality.
 */
using System.Numerics;

namespace Qmx.Engine.Tests.Scene;

public class TransformTests : WorldTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_combines_parent_scale_rotation_and_translation()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        // Scale comes first, then rotation, then translation: (1, 0, 0) becomes (2, 0, 0), turns
        // to (0, 2, 0) and moves to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.Position));
        // The inverse undoes the steps backwards: (19, 1) - (10, 0) = (9, 1), turned by -90
        // degrees is (1, -9), halved is (0.5, -4.5).
        Near(new Vector3(0.5f, -4.5f, 0), parent.InverseTransformPoint(new Vector3(19, 1, 0)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 120)]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 350)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        // The wider tolerance is in degrees and covers the trip through the quaternion. The cases
        // keep x below 90, because at 90 the y and z turns share an axis and many triples describe
        // the same rotation.
        Near(new Vector3(x, y, z), t.LocalEulerAngles, 0.05f);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var t = new SceneObject("t").Transform;
        // These angles tell the orders apart: with Y before X, +Y would stay put and then turn to
        // +Z, giving (0, 0, 1) instead.
        t.LocalEulerAngles = new Vector3(90, 90, 0);
        // X first turns +Z to -Y... no: Z, then X (+Y to +Z), then Y (+Z to +X)
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitY, t.LocalRotation));
        t.LocalEulerAngles = new Vector3(0, 90, 90);
        // Z turns +X to +Y, Y leaves +Y alone
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, t.LocalRotation));
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_or_the_local_one()
    {
        var a = new SceneObject("a").Transform;
        a.LocalPosition = new Vector3(5, 5, 0);
        a.LocalScale = new Vector3(2, 2, 1);
        var c = new SceneObject("c").Transform;
        c.LocalPosition = new Vector3(7, 9, 0);
        c.SetParent(a, worldPositionStays: true);
        Near(new Vector3(7, 9, 0), c.Position);
        // Keeping the world position rewrites the local values: ((7, 9) - (5, 5)) / 2 = (1, 2),
        // and the local scale halves to cancel the parent's 2.
        Near(new Vector3(1, 2, 0), c.LocalPosition);
        Near(new Vector3(0.5f, 0.5f, 1), c.LocalScale);

        var d = new SceneObject("d").Transform;
        d.LocalPosition = new Vector3(1, 1, 0);
        d.SetParent(a, worldPositionStays: false);
        Near(new Vector3(1, 1, 0), d.LocalPosition);
        // The local (1, 1) is kept, so the world position becomes 5 + 1 × 2 = 7 on both axes.
        Near(new Vector3(7, 7, 0), d.Position);
        Assert.DoesNotContain(d.SceneObject, World.Scene.Roots);
        d.SetParent(null);
        Assert.Contains(d.SceneObject, World.Scene.Roots);
    }

    [Fact]
    public void Children_are_found_by_index_and_by_path_and_reordered()
    {
        var root = new SceneObject("main");
        var canvas = new SceneObject("Canvas", root.Transform);
        var a = new SceneObject("a", canvas.Transform);
        var b = new SceneObject("b", canvas.Transform);
        var deep = new SceneObject("deep", b.Transform);
        Assert.Same(deep.Transform, root.Transform.Find("Canvas/b/deep"));
        Assert.Null(root.Transform.Find("Canvas/x"));
        Assert.Same(deep, World.Scene.Find("main/Canvas/b/deep"));
        Assert.Same(root, World.Scene.Find("main"));
        Assert.Equal("main/Canvas/b/deep", deep.Transform.GetPath());
        Assert.Same(a.Transform, canvas.Transform.GetChild(0));
        a.Transform.SetAsLastSibling();
        Assert.Equal(1, a.Transform.SiblingIndex);
        Assert.Same(b.Transform, canvas.Transform.GetChild(0));
        // The canvas has two children, so 1 is the last valid index.
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.Transform.GetChild(2));
        // Moving an object under its own descendant would close a loop in the tree, so it is
        // refused.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(deep.Transform));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_back_enables()
    {
        var off = new SceneObject("off");
        off.SetActive(false);
        var obj = new SceneObject("o");
        obj.SetActive(true);
        obj.Transform.SetParent(off.Transform);
        // The object's own flag is still on; the inactive parent is what switches it off, so
        // leaving that parent is enough to bring it back.
        Assert.False(obj.ActiveInHierarchy);
        obj.Transform.SetParent(null);
        Assert.True(obj.ActiveInHierarchy);
    }
}
