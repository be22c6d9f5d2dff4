/*
 * Works out the mass, centre of mass and inertia of one box shape by two methods,
 * GetMassProperties and CalculateMassInertia, and requires them to agree.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

public class ColliderShapeTests
{
    [Fact]
    public void The_quick_mass_of_a_turned_offset_box_matches_the_engine()
    {
        using var world = new World();
        var owner = new GameObject("Owner").AddComponent<BoxCollider>();
        var rotation = JMatrix.CreateFromQuaternion(Quaternion.Normalize(new Quaternion(0.3f, 0.5f, -0.2f, 0.8f)));
        var shape = new ColliderShape(owner, new BoxShape(1f, 2f, 3f), new JVector(1f, -2f, 0.5f), rotation, hasMass: true);

        shape.GetMassProperties(out var quick, out var quickCom, out var quickMass);
        shape.CalculateMassInertia(out var engine, out var engineCom, out var engineMass);
        Assert.Equal(engineMass, quickMass, 2);
        Assert.Equal((Vector3)engineCom, (Vector3)quickCom);
        // An inertia tensor is symmetric, so these six entries cover all nine.
        var pairs = new[] { (quick.M11, engine.M11), (quick.M22, engine.M22), (quick.M33, engine.M33), (quick.M12, engine.M12), (quick.M13, engine.M13), (quick.M23, engine.M23) };
        foreach (var (q, e) in pairs)
        {
            // The tolerance is 1% of the engine's value but at least 0.01, so entries near zero
            // don't fail: 50 allows 0.5, 0.2 allows 0.01.
            Assert.True(MathF.Abs(q - e) <= 0.01f * MathF.Max(1f, MathF.Abs(e)), $"quick {q} vs engine {e}");
        }
    }
}
