/*
 * Puts colliders at known places and checks what rays, sphere casts and overlap queries report, in
 * which order and at what distance. Most tests start from Row, which hands over an undisposed
 * world, and take ownership of it with a using variable. Many ask right after building or moving
 * objects, without a step, so the queries have to see the scene as it stands. Rays and casts
 * report the nearest first, overlaps go by the order in which colliders were registered. Unit
 * boxes have their faces 0.5 from their centres, which gives most of the numbers.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class QueryTests
{
    private static (World World, PhysicsWorld Physics) Row()
    {
        // Three boxes along +x at 3, 6 and 9, a trigger at 4.5 and a box on "Ignore Raycast" at 7.5.
        var world = new World();
        // Counting down registers the farthest box first, so that the order by distance and the
        // order of registration differ and a test can tell which one a query used.
        for (var i = 3; i >= 1; i--)
        {
            var go = new GameObject("Box" + i);
            go.Transform.Position = new Vector3(3f * i, 0f, 0f);
            go.AddComponent<BoxCollider>();
        }

        PhysicsScene.Sphere("Trigger", new Vector3(4.5f, 0f, 0f), 0.5f, trigger: true);
        var hidden = new GameObject("Hidden") { Layer = Layers.IgnoreRaycast };
        hidden.Transform.Position = new Vector3(7.5f, 0f, 0f);
        hidden.AddComponent<BoxCollider>();
        return (world, PhysicsWorld.Of(world));
    }

    [Fact]
    public void Raycast_finds_the_nearest_solid_and_skips_what_it_starts_in()
    {
        var (world, physics) = Row();
        using var scope = world;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Box1", hit.Collider!.Name);
        // Box1 has its centre at x = 3 and its near face at 2.5.
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(2.5f, 0f, 0f), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.Null(hit.Rigidbody);

        // With triggers counted Box1 still wins, as the trigger's near side is only at x = 4.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, triggers: QueryTriggerInteraction.Collide));
        Assert.Equal("Box1", hit.Collider!.Name);
        // The ray starts just past Box1's far face at 3.5. No trigger option is given, and the
        // trigger is reported, so counting triggers is the default.
        Assert.True(physics.Raycast(new Vector3(3.6f, 0f, 0f), Vector3.UnitX, out hit, 100f));
        Assert.Equal("Trigger", hit.Collider!.Name);

        // Starting inside Box1 the ray leaves it unreported; a short ray ends before Box2.
        Assert.True(physics.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitX, out hit, 100f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Box2", hit.Collider!.Name);
        // The ray ends at x = 4, and Box2 begins at 5.5.
        Assert.False(physics.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitX, 1f, triggers: QueryTriggerInteraction.Ignore));
        // A zero direction gives no hit, not an error.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.Zero, 10f));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f, LayerMask.FromLayer(5)));
    }

    [Fact]
    public void RaycastNonAlloc_fills_the_buffer_nearest_first_and_respects_its_size_and_mask()
    {
        var (world, physics) = Row();
        using var scope = world;
        var buffer = new RaycastHit[8];
        var count = physics.RaycastNonAlloc(new Vector3(0f, 0f, 0f), Vector3.UnitX, buffer, 100f);
        // Hidden is missing although it lies on the ray: the default mask leaves the Ignore
        // Raycast layer out.
        Assert.Equal(["Box1", "Trigger", "Box2", "Box3"], buffer.Take(count).Select(h => h.Collider!.Name));
        Assert.True(buffer.Take(count).Select(h => h.Distance).SequenceEqual(buffer.Take(count).Select(h => h.Distance).Order()));

        // An explicit mask of everything brings Hidden back, at 7, between Box2 at 5.5 and Box3 at
        // 8.5.
        count = physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer, 100f, LayerMask.Everything, QueryTriggerInteraction.Ignore);
        Assert.Equal(["Box1", "Box2", "Hidden", "Box3"], buffer.Take(count).Select(h => h.Collider!.Name));

        var small = new RaycastHit[2];
        // Four hits are on the line, and a buffer of two must hold the nearest two, not the first
        // two found.
        Assert.Equal(2, physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, small, 100f));
        Assert.Equal(["Box1", "Trigger"], small.Select(h => h.Collider!.Name));
        Assert.Equal(1, physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, small, 4f, triggers: QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void A_multi_hit_ray_reports_a_voxel_cluster_once_at_its_nearest_box_behind_a_shield()
    {
        // The death ray's case: a shield bubble in front of a moving cluster of boxes.
        using var world = new World();
        var cluster = new GameObject("Cluster");
        cluster.Transform.Position = new Vector3(0f, 0f, 10f);
        cluster.AddComponent<CompoundBoxCollider>().SetBoxes([new(1, new Vector3(0, 0, 0), Vector3.One), new(2, new Vector3(0, 0, 1), Vector3.One), new(3, new Vector3(0, 0, 2), Vector3.One)]);
        // Without gravity the cluster stays on the ray's line during the step below.
        cluster.AddComponent<Rigidbody>().UseGravity = false;
        var shield = PhysicsScene.Sphere("Shield", new Vector3(0f, 0f, 8f), radius: 1f);
        shield.Layer = 8;
        PhysicsScene.Sphere("Beyond", new Vector3(0f, 0f, 30f));
        var physics = PhysicsWorld.Of(world);
        world.Steps(1);

        var buffer = new RaycastHit[5];
        // A slice from the middle of the array: hits are written from the slice's own start, and
        // its length is the limit.
        var three = buffer.AsSpan(1, 3);
        var count = physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, three, 20f, LayerMask.Everything, QueryTriggerInteraction.Ignore);
        // The cluster's three boxes belong to one collider and count once, at the nearest face, z
        // = 9.5. Beyond starts at 29.5, past the 20 m limit.
        Assert.Equal(2, count);
        Assert.Equal(("Shield", 7f), (three[0].Collider!.Name, three[0].Distance), new DistanceTolerance());
        Assert.Equal(("Cluster", 9.5f), (three[1].Collider!.Name, three[1].Distance), new DistanceTolerance());

        // The direction has length 3, and the hits must come in the same order as for a unit
        // vector.
        var all = physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ * 3f), 100f);
        Assert.Equal(["Shield", "Cluster", "Beyond"], all.Select(h => h.Collider!.Name));
        // The mask is every layer but 8, the shield's, so the ray goes through to the cluster.
        Assert.Equal(["Cluster", "Beyond"], physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, ~(1 << 8)).Select(h => h.Collider!.Name));
        Assert.Empty(physics.RaycastAll(Vector3.Zero, -Vector3.UnitZ, 100f));
    }

    private sealed class DistanceTolerance : IEqualityComparer<(string, float)>
    {
        /// <summary>
        /// Names must match exactly, distances within a thousandth.
        /// </summary>
        public bool Equals((string, float) x, (string, float) y) => x.Item1 == y.Item1 && MathF.Abs(x.Item2 - y.Item2) < 1e-3f;

        /// <summary>
        /// Only the name is hashed: two pairs that count as equal may differ slightly in distance
        /// and must still get the same hash.
        /// </summary>
        public int GetHashCode((string, float) obj) => obj.Item1.GetHashCode(StringComparison.Ordinal);
    }

    [Fact]
    public void Overlaps_report_each_collider_once_in_a_stable_order_into_fixed_buffers()
    {
        var (world, physics) = Row();
        using var scope = world;
        var compound = new GameObject("Compound");
        compound.Transform.Position = new Vector3(6f, 3f, 0f);
        var boxes = compound.AddComponent<CompoundBoxCollider>();
        boxes.ApplyChanges([], [new CompoundBox(1, new Vector3(-0.5f, 0f, 0f), Vector3.One), new CompoundBox(2, new Vector3(0.5f, 0f, 0f), Vector3.One)]);

        var buffer = new Collider[10];
        var count = physics.OverlapSphereNonAlloc(new Vector3(6f, 1.5f, 0f), 2f, buffer);
        // The sphere reaches 2 m from (6, 1.5). Box2 and the compound are 1 m away, Hidden about
        // 1.4 and the trigger about 1.6; Box1 and Box3 are about 2.7 away and stay out. Hidden is
        // listed because an overlap without a mask, unlike a ray, takes in the Ignore Raycast
        // layer.
        Assert.Equal(["Box2", "Trigger", "Hidden", "Compound"], buffer.Take(count).Select(c => c.Name));
        count = physics.OverlapSphereNonAlloc(new Vector3(6f, 1.5f, 0f), 2f, buffer, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(["Box2", "Compound"], buffer.Take(count).Select(c => c.Name));

        // Registration order, whatever the tree returns: Box3 was made first.
        count = physics.OverlapBoxNonAlloc(new Vector3(6f, 0f, 0f), new Vector3(4f, 0.2f, 0.2f), buffer, Quaternion.Identity);
        Assert.Equal(["Box3", "Box2", "Box1", "Trigger", "Hidden"], buffer.Take(count).Select(c => c.Name));
        count = physics.OverlapBoxNonAlloc(new Vector3(6f, 0f, 0f), new Vector3(4f, 0.2f, 0.2f), buffer, Quaternion.Identity, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(["Box3", "Box2", "Box1"], buffer.Take(count).Select(c => c.Name));

        // A box turned by 90° about y spans z, not x: it meets only the box it sits in.
        count = physics.OverlapBoxNonAlloc(new Vector3(6f, 0f, 0f), new Vector3(4f, 0.2f, 0.2f), buffer, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        Assert.Equal(["Box2"], buffer.Take(count).Select(c => c.Name));

        var two = new Collider[2];
        // Five colliders overlap, but the count returned is what fitted the buffer, the first two
        // registered.
        Assert.Equal(2, physics.OverlapBoxNonAlloc(new Vector3(6f, 0f, 0f), new Vector3(4f, 0.2f, 0.2f), two));
        Assert.Equal(["Box3", "Box2"], two.Select(c => c.Name));

        // Box1's top is at y = 0.5. The sphere reaches down to 0.4 here and only to 0.6 in the
        // next check.
        Assert.True(physics.CheckSphere(new Vector3(3f, 0.9f, 0f), 0.5f));
        Assert.False(physics.CheckSphere(new Vector3(3f, 1.1f, 0f), 0.5f));
        Assert.Equal(0, physics.OverlapSphereNonAlloc(new Vector3(0f, 50f, 0f), 1f, buffer));
    }

    [Fact]
    public void A_collider_finds_what_its_own_shapes_overlap_even_on_a_body_made_this_frame()
    {
        var (world, physics) = Row();
        using var scope = world;

        // A box off its object's origin, on a body made just now: the body's centre of mass moved onto the box,
        // which the tree only learns at the next step. It overlaps Box2 and the trigger, not Box3 beside them.
        var probe = new GameObject("Probe");
        probe.Transform.Position = new Vector3(0f, -5f, 0f);
        var box = probe.AddComponent<BoxCollider>();
        // The offset cancels the object's height and puts the box at (5.25, 0, 0), from x = 4.75
        // to 5.75. It cuts into Box2, which begins at 5.5, and into the trigger, which ends at 5.
        box.Center = new Vector3(5.25f, 5f, 0f);
        box.Size = new Vector3(1f, 0.5f, 0.5f);
        var child = new GameObject("Probe child", probe.Transform);
        child.Transform.LocalPosition = new Vector3(5.25f, 5f, 0f);
        // This sphere lies inside the probe's box but belongs to the same body, and the results
        // below must not list it.
        child.AddComponent<SphereCollider>().Radius = 0.1f;
        probe.AddComponent<Rigidbody>().UseGravity = false;

        var buffer = new Collider[10];
        var count = physics.OverlapColliderNonAlloc(box, buffer);
        Assert.Equal(["Box2", "Trigger"], buffer.Take(count).Select(c => c.Name));
        count = physics.OverlapColliderNonAlloc(box, buffer, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(["Box2"], buffer.Take(count).Select(c => c.Name));
        // Nothing here is on layer 20, so the mask leaves no candidates.
        Assert.Equal(0, physics.OverlapColliderNonAlloc(box, buffer, 1 << 20));

        // Switched off, it is no longer in the world and overlaps nothing.
        box.Enabled = false;
        Assert.Equal(0, physics.OverlapColliderNonAlloc(box, buffer));
    }

    [Fact]
    public void Queries_follow_a_static_collider_moved_since_the_last_step()
    {
        var (world, physics) = Row();
        using var scope = world;
        var box1 = world.Scenes.ActiveScene.RootObjects.First(o => o.Name == "Box1");
        box1.Transform.Position = new Vector3(0f, 10f, 0f);
        // No step has run since the move, so the query itself must bring the collider up to date.
        // The near face is at 10 - 0.5 = 9.5.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Box1", hit.Collider!.Name);
        Assert.Equal(9.5f, hit.Distance, 3);
        // Bounds must follow the move too.
        Assert.Equal(new Vector3(0f, 10f, 0f), box1.GetComponent<Collider>()!.Bounds.Center);
    }

    [Fact]
    public void Colliders_take_the_world_scale_of_their_object()
    {
        using var world = new World();
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector3(2f);
        var child = new GameObject("Scaled", parent.Transform);
        child.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        child.AddComponent<BoxCollider>();
        var physics = PhysicsWorld.Of(world);
        Assert.True(physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        // The scales multiply to (2, 6, 2), so the unit box is 6 high and its top is at y = 3, 7
        // below the ray's start.
        Assert.Equal(7f, hit.Distance, 3);
        Assert.True(physics.Raycast(new Vector3(10f, 0f, 0f), -Vector3.UnitX, out hit));
        // Along x the world scale is 2, which puts the face at 1.
        Assert.Equal(9f, hit.Distance, 3);

        // Changing only the parent must resize the child's collider: it is now 3 high, with its
        // top at 1.5.
        parent.Transform.LocalScale = Vector3.One;
        Assert.True(physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(8.5f, hit.Distance, 3);
    }

    [Fact]
    public void SphereCast_stops_where_the_sphere_first_touches()
    {
        var (world, physics) = Row();
        using var scope = world;
        Assert.True(physics.SphereCast(new Vector3(0f, 0.3f, 0f), 0.5f, Vector3.UnitX, out var hit, 100f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Box1", hit.Collider!.Name);
        // Distance is how far the centre travels: it stops one radius short of the face at 2.5,
        // while Point lies on the face itself.
        Assert.Equal(2f, hit.Distance, 2);
        Assert.Equal(2.5f, hit.Point.X, 2);
        Assert.True(hit.Normal.X < -0.99f, $"normal {hit.Normal}");

        // Passing above the face it grazes the top edge: centre 0.4 short of the face, normal tilted up.
        Assert.True(physics.SphereCast(new Vector3(0f, 0.8f, 0f), 0.5f, Vector3.UnitX, out hit, 100f, triggers: QueryTriggerInteraction.Ignore));
        // The centre is 0.3 above the box's top edge at (2.5, 0.5). With a radius of 0.5 the
        // sphere touches when it is 0.4 short of it, a 3-4-5 triangle, so at x = 2.1. The normal
        // runs from the edge to the centre: (-0.4, 0.3) / 0.5 = (-0.8, 0.6).
        Assert.Equal(2.1f, hit.Distance, 2);
        Assert.Equal(new Vector3(-0.8f, 0.6f, 0f).X, hit.Normal.X, 1);
        Assert.Equal(0.6f, hit.Normal.Y, 1);
        // At y = 2 the sphere's lowest point is 1.5, a metre above everything in the row.
        Assert.False(physics.SphereCast(new Vector3(0f, 2f, 0f), 0.5f, Vector3.UnitX, out _, 100f));
    }
}
