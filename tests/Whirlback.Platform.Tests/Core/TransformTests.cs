/*
 * Checks the transform hierarchy: world poses composed through parents, reparenting, sibling
 * order, lookup by name, and the version counter that tells when a pose has changed. It also
 * covers component searches over the same tree of objects. Each test creates its own EngineFixture
 * first, then builds a small tree and reads the results back through Transform or GameObject.
 * Vector results go through Near, because rotations leave small rounding errors.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Passes when the points lie less than 0.0001 apart, so exact float equality is not needed
    /// after a rotation.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPose_ComposesParentPositionRotationAndScale()
    {
        using var f = new EngineFixture();
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var child = new GameObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local offset (0, 0, 1) is scaled by 2 to (0, 0, 2), turned 90 degrees of yaw to (2,
        // 0, 0), then moved by the parent's (1, 0, 0) to give (3, 0, 0).
        Near(new Vector3(3, 0, 0), child.Transform.Position); // forward of a parent turned right is +x
        Near(Vector3.UnitX, child.Transform.Forward);
        // The inverse undoes those steps in reverse: subtracting the position gives (2, 0, 0),
        // unrotating gives (0, 0, 2), and dividing by the scale gives (0, 0, 1).
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(3, 0, 0)));

        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position); // children follow a moved parent
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsTheWorldPose_OrTheLocalValues(bool worldPositionStays)
    {
        using var f = new EngineFixture();
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(0, 0, 10);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        var obj = new GameObject("Obj");
        obj.Transform.Position = new Vector3(1, 2, 3);

        obj.Transform.SetParent(parent.Transform, worldPositionStays);
        // One input has two outcomes: either the world position stays at (1, 2, 3) and the local
        // values are recomputed, or (1, 2, 3) is kept as the local offset and the world position
        // changes.
        if (worldPositionStays) Near(new Vector3(1, 2, 3), obj.Transform.Position);
        else Near(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.DoesNotContain(obj, f.Engine.ActiveScene.RootObjects);

        // An object is listed as a scene root only while it has no parent, so detaching it must
        // put it back.
        obj.Transform.SetParent(null);
        Assert.Contains(obj, f.Engine.ActiveScene.RootObjects);
    }

    [Fact]
    public void Children_KeepTheirOrder_AndAreFoundByNameOrPath()
    {
        using var f = new EngineFixture();
        var root = new GameObject("Canvas");
        var a = new GameObject("A", root.Transform);
        var b = new GameObject("B", root.Transform);
        var label = new GameObject("Label", b.Transform);
        b.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { b.Transform, a.Transform }, root.Transform.Children);
        Assert.Same(label.Transform, root.Transform.Find("B/Label"));
        // Find matches a path starting at direct children, so the grandchild needs "B/Label";
        // FindDeep searches the levels below by bare name.
        Assert.Null(root.Transform.Find("Label"));
        Assert.Same(label.Transform, root.Transform.FindDeep("Label"));
        // Label already sits below the root through B, so this would close a cycle; it must throw.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(label.Transform));
    }

    [Fact]
    public void SettingUp_TurnsByTheShortestArcFromWorldUp()
    {
        using var f = new EngineFixture();
        var obj = new GameObject("Obj");
        obj.Transform.Rotation = Rotation.Euler(0, 45, 0);
        // The shortest arc from +Y to +X turns about the Z axis, which leaves +Z where it was.
        // Forward is therefore exactly +Z, with nothing left of the 45 degree yaw.
        obj.Transform.Up = Vector3.UnitX;
        Near(Vector3.UnitX, obj.Transform.Up);
        Near(Vector3.UnitZ, obj.Transform.Forward); // the yaw was replaced, not kept
    }

    [Fact]
    public void Version_GrowsForAChild_WhenItsParentMoves()
    {
        using var f = new EngineFixture();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child", parent.Transform);
        int before = child.Transform.Version;
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.Position = new Vector3(2, 0, 0);
        Assert.True(child.Transform.Version > before);
        int mid = child.Transform.Version;
        // Reading the pose between two moves checks that the version still grows after a read, as
        // it did for two moves with no read between them.
        _ = child.Transform.Position;
        parent.Transform.Position = new Vector3(3, 0, 0);
        Assert.True(child.Transform.Version > mid);
    }

    [Fact]
    public void ComponentLookup_SearchesSelfChildrenAndParents_InOrder()
    {
        using var f = new EngineFixture();
        var root = new GameObject("Root");
        var mid = new GameObject("Mid", root.Transform);
        var leaf = new GameObject("Leaf", mid.Transform);
        var hidden = new GameObject("Hidden", root.Transform);
        var inLeaf = leaf.AddComponent<Recorder>();
        var inHidden = hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        // Added last but expected first in the results below, because the search follows the
        // hierarchy and not the order in which components were added.
        var inRoot = root.AddComponent<Recorder>();

        Assert.Same(inRoot, root.GetComponentInChildren<Recorder>());
        Assert.Same(inLeaf, mid.GetComponentInChildren<Recorder>());
        Assert.Equal(new[] { inRoot, inLeaf }, root.GetComponentsInChildren<Recorder>());
        Assert.Equal(new[] { inRoot, inLeaf, inHidden }, root.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Same(inRoot, mid.GetComponentInParent<Recorder>());
        // The upward search starts at the object itself, so the leaf finds its own component
        // before the root's.
        Assert.Same(inLeaf, leaf.GetComponentInParent<Recorder>());
        Assert.Null(mid.GetComponent<Recorder>());
    }
}
