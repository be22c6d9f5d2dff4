/*
 * Tests that a collapsed part can fall out of a neighbour it was built into, and that the two
 * collide again afterwards. Parts are placed and settled first, because a collapse looks for the
 * colliders it starts inside and has the physics world ignore those pairs. Stepping the world then
 * lets the part drop until the list of passed colliders is empty. A contact log on the falling
 * part tells what it touched on the way.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using VoxelEngine;
using static Game.Tests.Voxel.VoxelScene;

namespace Game.Tests.Voxel;

public class FallingClusterClearanceTests
{
    private const int MonsterLayer = 3;

    [Fact]
    public void A_collapsed_part_falls_out_of_the_part_it_hung_from_then_collides_again_and_lands_on_what_it_did_not_start_in()
    {
        using var scene = new VoxelWorld();
        World world = scene.World;

        // A body held up high, an arm built a voxel into its lower side, and a slab well below the arm.
        DestructableVoxels body = Part(scene, "Body", 6, new Vector3(0f, 12f, 0f));
        // The body's underside is at y = 11 and the arm reaches from 9 to 12, so they overlap by
        // one voxel. The slab's top is at y = 1, 8 units below the arm.
        DestructableVoxels arm = Part(scene, "Arm", 3, new Vector3(4f, 10f, 1f), physical: true);
        DestructableVoxels slab = Part(scene, "Slab", 12, new Vector3(-2f, -10f, -4f));
        var armContacts = arm.GameObject.AddComponent<ContactLog>();
        var bodyBoxes = body.GetComponent<CompoundBoxCollider>()!;
        var physics = PhysicsWorld.Of(world);

        arm.Collapse();

        var armBox = arm.GetComponent<BoxCollider>()!;
        var clearance = arm.GetComponent<FallingClusterClearance>()!;
        Assert.Equal([bodyBoxes], clearance.Passing);
        Assert.True(physics.GetIgnoreCollision(armBox, bodyBoxes));
        arm.GetComponent<Rigidbody>()!.FreezeRotation = true; // no tumble: it drops straight

        // It drops out of the body without a contact with it, and from then on the two collide.
        Assert.True(scene.StepUntil(() => clearance.Passing.Count == 0, 0.02f));
        // The arm has to drop about one unit before its top passes the body's underside; the 0.2
        // allows for the step in which the pair is released.
        Assert.True(armBox.Bounds.Max.Y < bodyBoxes.Bounds.Min.Y + 0.2f, "let go only once it has come out");
        Assert.False(physics.GetIgnoreCollision(armBox, bodyBoxes));
        Assert.DoesNotContain("Body", armContacts.Others);
        Assert.False(clearance.Enabled);

        // The slab it did not start in stops it.
        world.Frames(150, 0.02f);
        // The contact also shows that parts on this shared layer do collide, so the missing
        // contact with the body is owed to the ignored pair.
        Assert.Contains("Slab", armContacts.Others);
        Assert.InRange(armBox.Bounds.Min.Y, slab.GetComponent<CompoundBoxCollider>()!.Bounds.Max.Y - 0.3f, slab.GetComponent<CompoundBoxCollider>()!.Bounds.Max.Y + 1.5f);
    }

    /// <summary>
    /// The arm spans x from 2 to 5 and the body ends at 3, so they overlap, while the lone part
    /// starts at 19 and finds nothing to pass. Recovery while the arm is still inside the body must
    /// restore the pair, or the standing part would go on ignoring it.
    /// </summary>
    [Fact]
    public void A_part_that_starts_clear_of_every_other_passes_through_nothing_and_a_recovered_part_collides_again()
    {
        using var scene = new VoxelWorld();
        DestructableVoxels body = Part(scene, "Body", 4, new Vector3(0f, 0f, 0f));
        DestructableVoxels alone = Part(scene, "Alone", 3, new Vector3(20f, 0f, 0f), physical: true);
        DestructableVoxels arm = Part(scene, "Arm", 3, new Vector3(3f, 1f, 0f), physical: true);
        var physics = PhysicsWorld.Of(scene.World);
        var bodyBoxes = body.GetComponent<CompoundBoxCollider>()!;

        alone.Collapse();
        arm.Collapse();

        Assert.Empty(alone.GetComponent<FallingClusterClearance>()!.Passing);
        Assert.False(alone.GetComponent<FallingClusterClearance>()!.Enabled);
        var armBox = arm.GetComponent<BoxCollider>()!;
        Assert.True(physics.GetIgnoreCollision(armBox, bodyBoxes));

        arm.Recover();
        Assert.True(scene.StepUntil(() => !arm.IsCollapsed));
        Assert.False(physics.GetIgnoreCollision(armBox, bodyBoxes));
        Assert.Empty(arm.GetComponent<FallingClusterClearance>()!.Passing);
    }

    /// <summary>
    /// Returns a part ready to collapse. It is moved before it settles, and the wait for at least
    /// one box makes sure the compound collider has a shape that can be tested for overlap.
    /// </summary>
    private static DestructableVoxels Part(VoxelWorld scene, string name, int size, Vector3 at, bool physical = false)
    {
        DestructableVoxels part = Cluster(scene.World, size, Block(size, size, size), physical: physical, name: name);
        part.GameObject.Layer = MonsterLayer;
        part.Transform.Position = at;
        Settle(scene, part.VoxelsContainer);
        Assert.True(scene.StepUntil(() => part.GetComponent<CompoundBoxCollider>()!.BoxCount > 0));
        return part;
    }

    /// <summary>The names of what the body it sits on touched, in order.</summary>
    private sealed class ContactLog : Behaviour, ICollisionEnterHandler, ICollisionStayHandler
    {
        public List<string> Others { get; } = [];

        public void OnCollisionEnter(Collision collision) => Others.Add(collision.Collider.GameObject.Name);

        public void OnCollisionStay(Collision collision) => Others.Add(collision.Collider.GameObject.Name);
    }
}
