/*
 * Checks the transform hierarchy and the Euler and quaternion helpers it is posed with. The
 * hierarchy tests set local or world values on one object, then read the derived values on it or
 * its relatives. The rotation tests compare where axes land or the angle between two rotations,
 * because different numbers can describe the same rotation.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ChildWorldPoseComposesParentScaleRotationAndPosition()
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = MathX.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent).Transform;
        // The offset is scaled to (0, 0, 2), turned to (2, 0, 0), then moved by the parent's (10,
        // 0, 0) to give (12, 0, 0).
        child.LocalPosition = new Vector3(0, 0, 1);

        // Turning +90 about y takes forward (+z) to right (+x) in a left-handed y-up space.
        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);
        AssertNear(new Vector3(2, 2, 2), child.LossyScale);
        AssertNear(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        // Setting a world position solves for the local one: (10, 4, 0) less (10, 0, 0) is (0, 4,
        // 0), which the turn about y leaves alone and the scale halves.
        child.Position = new Vector3(10, 4, 0);
        AssertNear(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseUnlessAskedNotTo()
    {
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.Rotation = MathX.Euler(0, 45, 0);
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(-5, 0, 0);
        b.Rotation = MathX.Euler(30, 0, 0);
        b.LocalScale = new Vector3(2, 2, 2);

        a.SetParent(b);
        AssertNear(new Vector3(1, 2, 3), a.Position);
        Assert.True(MathX.Angle(MathX.Euler(0, 45, 0), a.Rotation) < 0.01f);
        AssertNear(Vector3.One, a.LossyScale);

        var c = new GameObject("c").Transform;
        c.LocalPosition = new Vector3(1, 0, 0);
        // The local position is kept this time, so the world one moves: (1, 0, 0) doubles to (2,
        // 0, 0), the pitch about x leaves it there, and adding (-5, 0, 0) gives (-3, 0, 0).
        c.SetParent(b, worldPositionStays: false);
        AssertNear(new Vector3(1, 0, 0), c.LocalPosition);
        AssertNear(new Vector3(-3, 0, 0), c.Position);

        // Since a is already under b, making it b's parent would close a cycle; the refused call
        // must leave the existing link intact.
        Assert.Throws<InvalidOperationException>(() => b.SetParent(a));
        Assert.Same(b, a.Parent);
        Assert.DoesNotContain(a.GameObject, _world.Scenes.ActiveScene.RootObjects);
        a.SetParent(null);
        Assert.Contains(a.GameObject, _world.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void MovingAParentMovesItsChildren()
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c", parent).Transform;
        child.LocalPosition = Vector3.UnitY;
        // Reading the position before the move fills any cached pose, so a stale one would show in
        // the assertion below.
        _ = child.Position;
        parent.Position = new Vector3(0, 0, 5);
        AssertNear(new Vector3(0, 1, 5), child.Position);
    }

    [Theory]
    // Each row: Euler angles, and where forward and up end up.
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(90f, 90f, 0f, 0f, -1f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)]
    public void EulerAppliesZThenXThenY(float x, float y, float z, float fx, float fy, float fz, float ux, float uy, float uz)
    {
        // The fourth row shows that order matters: pitch takes forward to -y, where yaw leaves it,
        // while yaw first would have ended at +x.
        var q = MathX.Euler(x, y, z);
        AssertNear(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
        AssertNear(new Vector3(ux, uy, uz), Vector3.Transform(Vector3.UnitY, q));

        // The same rotation built by hand: roll, then pitch, then yaw.
        var byHand = MathX.AngleAxis(y, Vector3.UnitY) * MathX.AngleAxis(x, Vector3.UnitX) * MathX.AngleAxis(z, Vector3.UnitZ);
        Assert.True(MathX.Angle(q, byHand) < 0.01f);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 5f, 180f)]
    [InlineData(45f, 300f, 0f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var back = MathX.ToEuler(MathX.Euler(x, y, z));
        Assert.True(MathX.Angle(MathX.Euler(back), MathX.Euler(x, y, z)) < 0.05f);
    }

    [Fact]
    public void LookRotationPointsForwardAtTheTarget()
    {
        var t = new GameObject("eye").Transform;
        t.LookAt(new Vector3(0, 0, -10));
        AssertNear(-Vector3.UnitZ, t.Forward);
        AssertNear(Vector3.UnitY, t.Up);
        t.LookAt(new Vector3(5, 5, 0));
        AssertNear(Vector3.Normalize(new Vector3(1, 1, 0)), t.Forward);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
