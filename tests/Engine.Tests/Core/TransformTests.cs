/*
 * Checks transform arithmetic and hierarchy rules on small object trees: world against local pose,
 * rotation as Euler angles, and sibling order with lookup by path. A HeadlessHost is created first
 * in each test, before the scene objects. Vector results are compared by distance through Near,
 * since rotation leaves small rounding errors.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Core;

public class TransformTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPoseComposesThroughTheHierarchy()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0); // forward now +X
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local offset (0,0,1) is scaled by 2 to (0,0,2), turned by the 90 degree yaw to
        // (2,0,0), then moved by the parent's position to (12,0,0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, parent.Transform.Forward);
        Near(-Vector3.UnitZ, parent.Transform.Right);
        Near(new Vector3(12, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        // Directions are rotated but not scaled, so the length stays 1 although the parent's scale
        // is 2.
        Near(Vector3.UnitX, parent.Transform.TransformDirection(Vector3.UnitZ));

        parent.Transform.Position += new Vector3(0, 5, 0); // children follow
        Near(new Vector3(12, 5, 0), child.Transform.Position);

        child.Transform.SetParent(null); // world pose stays
        Near(new Vector3(12, 5, 0), child.Transform.Position);
        // With no parent left to supply the factor of 2, the child's own local scale takes it over
        // so that its world size is kept.
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    [Fact]
    public void LookAtAndEulerAnglesAgree()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("eye").Transform;
        t.LookAt(new Vector3(5, 0, 5));
        // Equal X and Z offsets put the target halfway between +Z and +X, which is a yaw of 45
        // degrees.
        Assert.Equal(45f, t.EulerAngles.Y, 2);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.Forward);
        t.EulerAngles = new Vector3(30, 200, 10);
        var e = t.EulerAngles;
        Assert.Equal(30f, e.X, 2);
        // A yaw above 180 must read back as 200, not as the equivalent -160.
        Assert.Equal(200f, e.Y, 2);
        Assert.Equal(10f, e.Z, 2);
    }

    [Fact]
    public void SiblingOrderAndFindByPath()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("a", root).Transform;
        var b = new SceneObject("b", root).Transform;
        var c = new SceneObject("c", b).Transform;
        var d = new SceneObject("d", root).Transform;
        // Reads the children afresh on every call, so it reflects the latest move.
        string Order() => string.Join(",", root.Children.Select(x => x.SceneObject.Name));

        b.SetAsFirstSibling();
        Assert.Equal("b,a,d", Order());
        d.SiblingIndex = 1;   // moving to the middle shifts the later siblings, it does not swap
        Assert.Equal("b,d,a", Order());
        b.SiblingIndex = 2;
        // Taking b from the front moves d and a down one place each, and b then lands at index 2.
        Assert.Equal("d,a,b", Order());
        Assert.Equal([0, 1, 2], new[] { d, a, b }.Select(t => t.SiblingIndex));
        a.SiblingIndex = 99;  // past the end: last
        Assert.Equal("d,b,a", Order());
        d.SetAsLastSibling();
        Assert.Equal("b,a,d", Order());
        Assert.Same(c, root.Find("b/c"));
        // Find follows a path from the transform's direct children, so the grandchild c is not
        // found by its bare name.
        Assert.Null(root.Find("c"));
        // Here c is a descendant of root through b, so this parenting would close a loop and is
        // refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(c));
    }
}
