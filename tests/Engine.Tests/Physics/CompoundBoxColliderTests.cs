/*
 * Edits compound colliders box by box or as a whole and checks what the body and the queries make
 * of it. Boxes are known by key: ApplyChanges takes keys to remove and boxes to add, while
 * SetBoxes replaces the whole set. Both must show in raycasts and sphere checks at once, without a
 * step in between. The tests also follow the centre of mass, the bounds and which shape objects
 * outlive an edit.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class CompoundBoxColliderTests
{
    /// <summary>
    /// The key is unique while x and y stay within 0 to 9: Cell(4, 4, 3) has key 344. Tests also
    /// call this just to get the key of a cell they want to remove.
    /// </summary>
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
        // Four equal boxes at x = 0, 1, 2 and 3 average to 1.5.
        Assert.Equal(1.5f, rb.CenterOfMass.X, 4);

        // No box has key 999, and removing it must change nothing: the count goes from four to
        // two.
        compound.ApplyChanges([Cell(2, 0, 0).Key, Cell(3, 0, 0).Key, 999], []);
        Assert.Equal(2, compound.BoxCount);
        Assert.Equal(0.5f, rb.CenterOfMass.X, 4);
        Assert.Equal(new Vector3(10.5f, 20f, 0f), rb.WorldCenterOfMass);
        Assert.Equal(new Vector3(10f, 20f, 0f), go.Transform.Position);
        // The mass that was set stays, though half of the boxes are gone.
        Assert.Equal(4f, rb.Mass);

        // It now spins about the middle of the two boxes that are left, and the queries see only those.
        rb.AngularDrag = 0f;
        // Pi radians a second for 50 steps of 0.02 s is half a turn. The object's origin, 0.5 to
        // the left of the centre at 10.5, ends 0.5 to its right, at 11.
        rb.AngularVelocity = new Vector3(0f, MathF.PI, 0f);
        world.Steps(50);
        Assert.Equal(10.5f, rb.WorldCenterOfMass.X, 2);
        Assert.Equal(11f, go.Transform.Position.X, 1);
        var physics = PhysicsWorld.Of(world);
        Assert.True(physics.CheckSphere(new Vector3(10.5f, 20f, 0f), 0.1f));
        // The last removed box stood at x = 13, which half a turn about 10.5 would have carried to
        // 8.
        Assert.False(physics.CheckSphere(new Vector3(8f, 20f, 0f), 0.1f), "the removed boxes (on the far side after half a turn) are gone");
        var bounds = compound.Bounds;
        Assert.Equal(10.5f, bounds.Center.X, 2);
        // Two unit boxes side by side are 2 m long, so half of that along x.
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
        // The wall's front face is at z = -0.5 and the ray starts at -5.
        Assert.Equal(4.5f, hit.Distance, 3);

        // One box is removed, and the added one carries key 55, already in use, so it replaces the
        // box at (5, 5, 0). The count therefore drops by one only, to 99.
        compound.ApplyChanges([Cell(4, 4, 0).Key], [Cell(4, 4, 3) with { Key = Cell(5, 5, 0).Key }]);
        Assert.Equal(99, compound.BoxCount);
        Assert.True(physics.Raycast(new Vector3(4f, 4f, -5f), Vector3.UnitZ, out hit));
        // The ray now passes the hole at (4, 4, 0) and meets the moved box, whose near face is at
        // z = 2.5.
        Assert.Equal(7.5f, hit.Distance, 3);
        Assert.False(physics.CheckSphere(new Vector3(5f, 5f, 0f), 0.2f), "the box under key 5,5 now sits elsewhere");

        compound.ClearBoxes();
        Assert.False(physics.Raycast(new Vector3(4f, 4f, -5f), Vector3.UnitZ, out _));
        Assert.Equal(0, compound.BoxCount);
    }

    [Fact]
    public void Setting_the_boxes_again_keeps_the_shapes_of_unchanged_boxes_under_their_new_keys_and_swaps_only_the_rest()
    {
        using var world = new World();
        var compound = new GameObject("Cluster").AddComponent<CompoundBoxCollider>();
        var boxes = new List<CompoundBox>();
        for (var x = 0; x < 10; x++)
        {
            boxes.Add(new CompoundBox(x, new Vector3(x, 0f, 0f), Vector3.One));
        }

        compound.SetBoxes(boxes.ToArray());
        var physics = PhysicsWorld.Of(world);
        Assert.True(physics.CheckSphere(new Vector3(3f, 0f, 0f), 0.2f));
        // Kept to count how many of these shapes are still in use after the second SetBoxes.
        var before = compound.Shapes.ToHashSet();

        // Re-cut after a carve: the box at 3 is gone, one stands at 20, and every key has moved on by one.
        // Key 50 comes twice: the later box wins, as a batch of single changes would have it.
        var again = boxes.Where(b => b.Key != 3).Select(b => b with { Key = b.Key + 1 }).ToList();
        again.Add(new CompoundBox(50, new Vector3(30f, 0f, 0f), Vector3.One));
        again.Add(new CompoundBox(50, new Vector3(20f, 0f, 0f), Vector3.One));
        compound.SetBoxes(again.ToArray());

        Assert.Equal(10, compound.BoxCount);
        Assert.Equal(10, compound.Shapes.Count);
        // The nine boxes that only changed key keep their shapes; the one at x = 20 is new.
        Assert.Equal(9, compound.Shapes.Count(before.Contains));
        // Key 5 now belongs to the box that had key 4, with its centre unchanged at x = 4.
        Assert.True(compound.TryGetBox(5, out var moved));
        Assert.Equal(new Vector3(4f, 0f, 0f), moved.Center);
        Assert.False(compound.ContainsBox(0));
        Assert.False(physics.CheckSphere(new Vector3(3f, 0f, 0f), 0.2f), "the carved box is out of the physics");
        Assert.True(physics.CheckSphere(new Vector3(20f, 0f, 0f), 0.2f));
        Assert.False(physics.CheckSphere(new Vector3(30f, 0f, 0f), 0.2f), "the first box under a repeated key is replaced");
        Assert.True(physics.CheckSphere(new Vector3(9f, 0f, 0f), 0.2f));

        // Two boxes of one shape under two keys are both kept.
        compound.SetBoxes([new CompoundBox(1, Vector3.Zero, Vector3.One), new CompoundBox(2, Vector3.Zero, Vector3.One)]);
        Assert.Equal(2, compound.BoxCount);
        // Matching boxes by their geometry must not give both keys the same shape.
        Assert.Equal(2, compound.Shapes.Distinct().Count());
        compound.SetBoxes([new CompoundBox(7, Vector3.Zero, Vector3.One)]);
        Assert.Single(compound.Shapes);
        Assert.True(physics.CheckSphere(Vector3.Zero, 0.2f));
    }
}
