/*
 * Checks how transforms compose position, rotation and scale through parents, and how reparenting,
 * sibling order and path lookup behave. Many tests use TurnedParent, whose offset, quarter turn
 * and scale of 2 each leave a distinct mark on the result, so a part left out or applied in the
 * wrong order shows. The Near helpers compare with a small tolerance because the results pass
 * through float rotations.
 */
using System.Numerics;
using Engine;

[Collection(EngineState.Name)]
public class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation are the same rotation, so the sign of the dot product is
    /// ignored.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>A parent at (10, 0, 0), turned 90° about Y (its forward is world +X), scaled by 2.</summary>
    private static Transform TurnedParent()
    {
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        return parent;
    }

    [Fact]
    public void ChildPlacementComposesWithItsParents()
    {
        var parent = TurnedParent();
        var child = new SceneObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and then moved by
        // (10, 0, 0), giving (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(-Vector3.UnitZ, child.Right);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        child.Position = new Vector3(10, 4, 0);
        // In world space the child is now (0, 4, 0) from its parent. The turn about Y leaves that
        // alone and the scale of 2 halves it to (0, 2, 0).
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        Near(Vector3.UnitZ, child.Forward);

        parent.Position = new Vector3(0, 0, 0); // moving the parent carries the child
        Near(new Vector3(0, 4, 0), child.Position);
    }

    [Fact]
    public void ReparentingKeepsWorldPlacementOrLocalValuesAsAsked()
    {
        var parent = TurnedParent();
        var kept = new SceneObject("Kept").Transform;
        kept.Position = new Vector3(1, 2, 3);
        var moved = new SceneObject("Moved").Transform;
        moved.Position = new Vector3(1, 2, 3);

        kept.SetParent(parent, worldPositionStays: true);
        moved.SetParent(parent, worldPositionStays: false);

        Near(new Vector3(1, 2, 3), kept.Position);
        Near(Quaternion.Identity, kept.Rotation);
        // The parent doubles sizes, so keeping a world scale of 1 means the local scale has become
        // 0.5.
        Near(Vector3.One, kept.LossyScale);
        Near(new Vector3(1, 2, 3), moved.LocalPosition);
        Near(parent.TransformPoint(new Vector3(1, 2, 3)), moved.Position);
        Near(new Vector3(2, 2, 2), moved.LossyScale);

        // Without the second argument the world placement is kept, and a null parent makes the
        // object a root of the active scene.
        kept.SetParent(null);
        Near(new Vector3(1, 2, 3), kept.Position);
        Assert.Same(SceneManager.ActiveScene, kept.SceneObject.Scene);
    }

    [Fact]
    public void PointsAndDirectionsConvertBothWays()
    {
        var t = TurnedParent();
        var local = new Vector3(1, -2, 3);
        Near(local, t.InverseTransformPoint(t.TransformPoint(local)));
        // Directions are turned but not scaled: the result has length 1 although the parent's
        // scale is 2.
        Near(Vector3.UnitX, t.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, t.InverseTransformDirection(Vector3.UnitX));
    }

    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(3, 0, 0)]
    [InlineData(-1, 2, -1)]
    [InlineData(0, 5, 0)] // straight up: still a valid rotation
    public void LookAtTurnsForwardToTheTarget(float x, float y, float z)
    {
        var t = new SceneObject("Eye").Transform;
        t.Position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(x, y, z));
        Near(Vector3.Normalize(new Vector3(x, y, z)), t.Forward);
        // Up must stay at right angles to forward. This matters most for the straight-up target,
        // where world up is parallel to forward and cannot serve to fix the roll.
        Assert.True(MathF.Abs(Vector3.Dot(t.Forward, t.Up)) < 1e-4f);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(90, 30, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        // Compares the rotations and not the angles, because different angles can describe one
        // rotation. At X = 90, the last row, the Y and Z turns share an axis, so the original
        // split between them cannot be recovered.
        Near(q, Rotations.Euler(Rotations.ToEuler(q)));
    }

    [Fact]
    public void EulerAnglesTurnAboutZThenXThenY()
    {
        var q = Rotations.Euler(90, 90, 0);
        // X by 90 sends forward to down; Y by 90 then leaves it down.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
        // Up goes to forward under X, then to +X under Y.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndCanBeFoundByPath()
    {
        var root = new SceneObject("Root").Transform;
        var a = new SceneObject("A", root).Transform;
        var b = new SceneObject("B", root).Transform;
        var turret = new SceneObject("Turret", b).Transform;

        Assert.Equal([a, b], new[] { root.GetChild(0), root.GetChild(1) });
        b.SetAsFirstSibling();
        Assert.Equal(0, b.GetSiblingIndex());
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.Same(turret, root.Find("B/Turret"));
        // Turret exists, but under B. The path is matched level by level, so the name alone is not
        // enough.
        Assert.Null(root.Find("A/Turret"));
        Assert.Same(root, turret.Root);
    }

    [Fact]
    public void AnObjectCannotBePutUnderItselfOrItsChildren()
    {
        var root = new SceneObject("Root").Transform;
        var child = new SceneObject("Child", root).Transform;
        Assert.Throws<ArgumentException>(() => root.SetParent(child));
        Assert.Throws<ArgumentException>(() => root.SetParent(root));
        // A refused move must leave the hierarchy as it was.
        Assert.Same(root, child.Parent);
        Assert.Null(root.Parent);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDeactivates()
    {
        var off = new SceneObject("Off");
        off.SetActive(false);
        var obj = new SceneObject("Obj");
        obj.AddComponent<Probe>();
        // Drops the calls logged when the probe was added, so that only those caused by the
        // reparenting are compared.
        TakeCalls();
        obj.Transform.SetParent(off.Transform);
        Assert.False(obj.ActiveInHierarchy);
        Assert.Equal(["0:Obj.OnDisable"], TakeCalls());
    }
}
