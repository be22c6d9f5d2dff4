using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class CompoundBoxColliderTests
{
    private static CompoundBox Cell(int x, int y, int z) => new(x + (10 * y) + (100 * z), new Vector3(x, y, z), Vector3.One);

    [Fact]
    public void Losing_boxes_moves_the_centre_of_mass_to_what_is_left_without_moving_the_object()
    {
        using var world = new World();
        var go = new GameObject("Cluster");
        go.Transform.Position = new Vector3(10f, 20f, 0f);
        var compound = go.AddComponent<CompoundBoxCollider>();
        compound.ApplyChanges([], [Cell(0, 0, 0), Cell(1, 0, 0), Cell(2, 0, 0), Cell(3, 0, 0)]);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 4f;
        rb.UseGravity = false;
        Assert.Equal(1.5f, rb.CenterOfMass.X, 4);

        compound.ApplyChanges([Cell(2, 0, 0).Key, Cell(3, 0, 0).Key, 999], []);
        Assert.Equal(2, compound.BoxCount);
        Assert.Equal(0.5f, rb.CenterOfMass.X, 4);
        Assert.Equal(new Vector3(10.5f, 20f, 0f), rb.WorldCenterOfMass);
        Assert.Equal(new Vector3(10f, 20f, 0f), go.Transform.Position);
        Assert.Equal(4f, rb.Mass);

        // It now spins about the middle of the two boxes that are left, and the queries see only those.
        rb.AngularDrag = 0f;
        rb.AngularVelocity = new Vector3(0f, MathF.PI, 0f);
        world.Steps(50);
        Assert.Equal(10.5f, rb.WorldCenterOfMass.X, 2);
        Assert.Equal(11f, go.Transform.Position.X, 1);
        var physics = PhysicsWorld.Of(world);
        Assert.True(physics.CheckSphere(new Vector3(10.5f, 20f, 0f), 0.1f));
        Assert.False(physics.CheckSphere(new Vector3(8f, 20f, 0f), 0.1f), "the removed boxes (on the far side after half a turn) are gone");
        var bounds = compound.Bounds;
        Assert.Equal(10.5f, bounds.Center.X, 2);
        Assert.Equal(1f, bounds.Extents.X, 2);
    }

    [Fact]
    public void A_static_compound_takes_batched_edits_and_a_replace_under_the_same_key()
    {
        using var world = new World();
        var go = new GameObject("Wall");
        var compound = go.AddComponent<CompoundBoxCollider>();
        var boxes = new List<CompoundBox>();
        for (var x = 0; x < 10; x++)
        {
            for (var y = 0; y < 10; y++)
            {
                boxes.Add(Cell(x, y, 0));
            }
        }

        compound.SetBoxes(boxes.ToArray());
        var physics = PhysicsWorld.Of(world);
        Assert.True(physics.Raycast(new Vector3(4f, 4f, -5f), Vector3.UnitZ, out var hit));
        Assert.Same(compound, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);

        compound.ApplyChanges([Cell(4, 4, 0).Key], [Cell(4, 4, 3) with { Key = Cell(5, 5, 0).Key }]);
        Assert.Equal(99, compound.BoxCount);
        Assert.True(physics.Raycast(new Vector3(4f, 4f, -5f), Vector3.UnitZ, out hit));
        Assert.Equal(7.5f, hit.Distance, 3);
        Assert.False(physics.CheckSphere(new Vector3(5f, 5f, 0f), 0.2f), "the box under key 5,5 now sits elsewhere");

        compound.ClearBoxes();
        Assert.False(physics.Raycast(new Vector3(4f, 4f, -5f), Vector3.UnitZ, out _));
        Assert.Equal(0, compound.BoxCount);
    }
}
