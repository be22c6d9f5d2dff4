/*
 * Steps small scenes at 0.02 s a frame and checks which collision callbacks arrive, at which
 * object, and with what contacts, velocity and impulse. PhysicsScene builds the grounds and boxes,
 * and an EventLog or BlowLog added to an object before the steps records what that object is told.
 * Other tests switch collisions off by layer pair or by collider pair and read the result from
 * where the bodies end up. The expected heights follow from free fall, about 4.9 m in the first 50
 * steps, and from a ground whose top is at y = 0.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void A_falling_box_enters_stays_and_exits_with_contacts_below_it()
    {
        using var world = new World();
        var ground = PhysicsScene.Ground();
        var groundLog = ground.AddComponent<EventLog>();
        // The underside starts at y = 1 over a ground top at 0, so the box falls one metre and
        // lands at roughly 4.4 m/s, well above the 2 m/s asked for below.
        var (box, rb) = PhysicsScene.Box("Box", new Vector3(0f, 1.5f, 0f), mass: 2f);
        var log = box.AddComponent<EventLog>();

        Assert.True(world.StepUntil(() => log.Count("CollisionEnter") > 0, 3f, PhysicsScene.Step));
        // Collisions gets an entry for each collision callback in order, so the first one belongs
        // to the enter that ended the wait.
        var enter = log.Collisions[0];
        Assert.Same(ground.GetComponent<BoxCollider>(), enter.Collider);
        Assert.Same(box.GetComponent<BoxCollider>(), enter.ThisCollider);
        // Rigidbody is that of the other side, and the ground has only a collider.
        Assert.Null(enter.Rigidbody);
        Assert.True(enter.ContactCount > 0);
        foreach (var contact in enter.Contacts)
        {
            Assert.Equal(0f, contact.Point.Y, 1);
            // Half the box's width is 0.5; the extra 0.01 leaves room for solver drift.
            Assert.InRange(MathF.Abs(contact.Point.X), 0f, 0.51f);
            Assert.True(contact.Normal.Y > 0.99f, $"normal {contact.Normal} should point up, away from the ground");
            Assert.True(contact.Separation < 0.05f);
        }

        // Impact speed from before the step that made the contact; the ground saw the box coming down.
        Assert.True(enter.RelativeVelocity.Y > 2f, $"relative velocity {enter.RelativeVelocity}");
        Assert.Equal("CollisionEnter:Box", groundLog.Events[0]);
        // Each side gets the normal pointing towards itself, so the ground's is the box's turned
        // round.
        Assert.True(groundLog.Collisions[0].GetContact(0).Normal.Y < -0.99f);

        world.Steps(5);
        // One stay for each step after the enter would make five; four leaves a step of slack.
        Assert.True(log.Count("CollisionStay") >= 4);
        var stay = log.Collisions[^1];
        Assert.True(stay.Impulse.Y > 0f, $"the ground pushes the box up: {stay.Impulse}");

        // At 8 m/s upwards the box climbs about 1.4 m in the ten steps. It is clear of the ground
        // and still rising at the end, so a second enter can't spoil the counts below.
        rb.LinearVelocity = new Vector3(0f, 8f, 0f);
        world.Steps(10);
        Assert.Equal(1, log.Count("CollisionExit"));
        Assert.Equal(1, groundLog.Count("CollisionExit"));
        Assert.Equal(1, log.Count("CollisionEnter"));
    }

    /// <summary>
    /// At 30 m/s the box covers 0.6 m a step. The phase moves its start back by up to 0.5 m, so its
    /// front meets the wall at a different point within a step in each case.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.12f)]
    [InlineData(0.25f)]
    [InlineData(0.37f)]
    [InlineData(0.5f)]
    public void A_fast_body_stopped_by_a_wall_within_one_step_enters_in_that_step_with_the_speed_it_came_at(float phase)
    {
        // A wall of voxel boxes and a heavy box sliding into it at a speed that covers more than half a box
        // per step: the engine pushes the box back out within the step of the blow, whatever the phase.
        using var world = new World();
        // Friction is zero on the ground and on the box, so only the wall can take the box's speed
        // away.
        PhysicsScene.Ground(size: new Vector3(40f, 1f, 200f)).GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(Friction: 0f);
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 40f);
        var boxes = new List<CompoundBox>();
        for (var i = 0; i < 24; i++)
        {
            // Integer division lays out a wall 4 wide, 3 high and 2 deep with its front face at z
            // = 40. Box 17, for example, gets x = 1 - 1.5 = -0.5, y = 4 % 3 + 0.5 = 1.5 and z = 1
            // + 0.5 = 1.5.
            boxes.Add(new CompoundBox(i, new Vector3((i % 4) - 1.5f, (i / 4 % 3) + 0.5f, (i / 12) + 0.5f), Vector3.One));
        }

        wall.AddComponent<CompoundBoxCollider>().SetBoxes(boxes.ToArray());
        // The front face starts at z = 12 - phase, 28 to 28.5 m short of the wall. That takes
        // about 47 steps at 0.6 m each, so the loop's 80 steps are enough.
        var (box, rb) = PhysicsScene.Box("Box", new Vector3(0f, 0.75f, 10f - phase), mass: 1200f, size: new Vector3(2f, 1.2f, 4f));
        box.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(Friction: 0f);
        var blows = box.AddComponent<BlowLog>();
        world.Steps(1);
        rb.LinearVelocity = new Vector3(0f, 0f, 30f);

        var stoppedAt = -1;
        for (var step = 0; step < 80 && stoppedAt < 0; step++)
        {
            // Set before stepping, so that an enter raised during the step is logged under this
            // number.
            blows.Step = step;
            world.Steps(1);
            // Losing half the speed counts as the blow, since nothing else on the way slows the
            // box that much.
            if (rb.LinearVelocity.Z < 15f)
            {
                stoppedAt = step;
            }
        }

        Assert.True(stoppedAt >= 0, "the box went through the wall");
        // Take(1) looks at the first enter and lets later ones be; Single then fails if there was
        // none.
        var (at, speed, contacts) = Assert.Single(blows.Enters.Take(1));
        Assert.Equal(stoppedAt, at);
        // By the end of this step the box is below 15 m/s along z, so a reading above 25 must come
        // from before the blow.
        Assert.True(speed > 25f, $"entered at {speed:0.0} m/s");
        Assert.True(contacts > 0);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_and_others_still_collide()
    {
        using var world = new World();
        var physics = PhysicsWorld.Of(world);
        physics.SetLayerCollision(8, 9, false);
        // The pair was set as (8, 9) and is asked for as (9, 8): the order of the layers doesn't
        // matter.
        Assert.True(physics.GetIgnoreLayerCollision(9, 8));
        Assert.False(physics.GetIgnoreLayerCollision(8, 8));

        var ground = PhysicsScene.Ground();
        ground.Layer = 8;
        var (ghost, _) = PhysicsScene.Box("Ghost", new Vector3(-2f, 1f, 0f));
        ghost.Layer = 9;
        var ghostLog = ghost.AddComponent<EventLog>();
        var (solid, _) = PhysicsScene.Box("Solid", new Vector3(2f, 1f, 0f));
        solid.Layer = 10;

        world.Steps(50);
        // One second of free fall from y = 1 ends near -3.9, while a box held by the ground would
        // stop at 0.5.
        Assert.True(ghost.Transform.Position.Y < -2f, "the ignored pair does not collide");
        Assert.Empty(ghostLog.Events);
        Assert.Equal(0.5f, solid.Transform.Position.Y, 1);

        // True means the layers collide, the opposite sense of GetIgnoreLayerCollision.
        physics.SetLayerCollision(8, 9, true);
        Assert.False(physics.GetIgnoreLayerCollision(8, 9));
    }

    [Fact]
    public void Colliders_set_to_pass_through_each_other_do_so_until_set_back_and_resting_contacts_end()
    {
        using var world = new World();
        var physics = PhysicsWorld.Of(world);
        var ground = PhysicsScene.Ground();
        var groundCollider = ground.GetComponent<BoxCollider>()!;

        // Buried half way in the ground and let through: it falls without a contact.
        var (buried, _) = PhysicsScene.Box("Buried", new Vector3(-3f, 0f, 0f));
        var buriedLog = buried.AddComponent<EventLog>();
        physics.IgnoreCollision(buried.GetComponent<BoxCollider>()!, groundCollider);
        // Asked with the colliders the other way round, as the pair has no order.
        Assert.True(physics.GetIgnoreCollision(groundCollider, buried.GetComponent<BoxCollider>()!));

        // Let through and set back before a step: it lands as any box does.
        var (changed, _) = PhysicsScene.Box("Changed", new Vector3(0f, 1f, 0f));
        physics.IgnoreCollision(changed.GetComponent<BoxCollider>()!, groundCollider);
        physics.IgnoreCollision(changed.GetComponent<BoxCollider>()!, groundCollider, ignore: false);

        // Resting on the ground first, then let through: its contact ends and it falls.
        var (resting, _) = PhysicsScene.Box("Resting", new Vector3(3f, 1f, 0f));
        var restingLog = resting.AddComponent<EventLog>();
        world.Steps(50);
        Assert.Equal(0.5f, resting.Transform.Position.Y, 1);
        Assert.Equal(1, restingLog.Count("CollisionEnter"));
        // Ignoring a pair that already touches has to end the contact and let the body move again,
        // though it has come to rest.
        physics.IgnoreCollision(groundCollider, resting.GetComponent<BoxCollider>()!);
        world.Steps(50);

        // This box has been falling for all 100 steps, about 19.6 m in two seconds; the resting
        // one only for the last 50.
        Assert.True(buried.Transform.Position.Y < -10f, "the buried box falls through");
        Assert.Empty(buriedLog.Events);
        Assert.Equal(0.5f, changed.Transform.Position.Y, 1);
        Assert.True(resting.Transform.Position.Y < -2f, "the resting box falls once let through");
        Assert.Equal(1, restingLog.Count("CollisionExit"));

        // A destroyed collider's pairs go with it.
        var buriedCollider = buried.GetComponent<BoxCollider>()!;
        // The collider is fetched before its object is destroyed, because the pair is asked for by
        // that reference afterwards.
        GameObject.Destroy(buried);
        world.Steps(1);
        Assert.False(physics.GetIgnoreCollision(buriedCollider, groundCollider));
    }

    [Fact]
    public void Callbacks_reach_the_rigid_body_object_for_a_child_collider_in_pair_order()
    {
        using var world = new World();
        PhysicsScene.Ground();
        // The car has the body but no collider of its own; the wheel has the only collider but no
        // body. Both objects must hear of the landing, once each.
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0f, 1f, 0f);
        var rb = car.AddComponent<Rigidbody>();
        var carLog = car.AddComponent<EventLog>();
        var wheel = new GameObject("Wheel", car.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        wheel.AddComponent<SphereCollider>().Radius = 0.25f;
        var wheelLog = wheel.AddComponent<EventLog>();

        world.Steps(50);
        Assert.Equal(1, carLog.Count("CollisionEnter"));
        Assert.Equal(1, wheelLog.Count("CollisionEnter"));
        // The wheel is the body's only shape, so the centre of mass is the wheel's centre, one
        // radius above the ground. The car's origin sits 0.25 higher, at 0.5.
        Assert.Equal(0.25f, rb.WorldCenterOfMass.Y, 1);
        Assert.Equal(0.5f, car.Transform.Position.Y, 1);
    }

    /// <summary>
    /// A hard, bouncy hit throws the body back within the one step that solved it, so no contact is left
    /// at the step's end: the hit is reported all the same, enter then exit, with the impulse that turned it.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, false)]
    [InlineData(10f, 1f, true)]
    [InlineData(30f, 0.5f, false)]
    [InlineData(80f, 1f, true)]
    public void A_body_that_bounces_off_within_one_step_still_reports_the_hit(float speed, float bounciness, bool sphere)
    {
        using var world = new World();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        var wallCollider = wall.AddComponent<BoxCollider>();
        wallCollider.Size = new Vector3(10f, 10f, 1f);
        wallCollider.Material = new PhysicsMaterial(0.6f, bounciness);
        var wallLog = wall.AddComponent<EventLog>();
        var ball = new GameObject("Ball");
        Collider collider = sphere ? ball.AddComponent<SphereCollider>() : ball.AddComponent<BoxCollider>();
        collider.Material = new PhysicsMaterial(0.6f, bounciness);
        var rb = ball.AddComponent<Rigidbody>();
        // Without gravity the ball moves along z alone, so the length of the relative velocity
        // below equals the launch speed.
        rb.UseGravity = false;
        var log = ball.AddComponent<EventLog>();
        world.Steps(1);
        rb.LinearVelocity = new Vector3(0f, 0f, speed);

        Assert.True(world.StepUntil(() => rb.LinearVelocity.Z < 0f, 2f, PhysicsScene.Step), "the ball never bounced");
        // The extra steps give the exit time to arrive, and would show a stay or a second enter if
        // one came.
        world.Steps(3);

        Assert.Equal(["CollisionEnter:Wall", "CollisionExit:Wall"], log.Events);
        Assert.Equal(["CollisionEnter:Ball", "CollisionExit:Ball"], wallLog.Events);
        var hit = log.Collisions[0];
        Assert.True(hit.ContactCount > 0);
        Assert.True(hit.GetContact(0).Normal.Z < -0.99f, $"normal {hit.GetContact(0).Normal} should point back, away from the wall");
        Assert.Equal(speed, hit.RelativeVelocity.Length(), 1);
        // The velocity turns from speed to -bounciness * speed, a change of -(1 + bounciness) *
        // speed. At 30 m/s and 0.5 that is -45 m/s, times the mass.
        Assert.Equal(-(1f + bounciness) * speed * rb.Mass, hit.Impulse.Z, 1);
    }

    /// <summary>The step, impact speed and contact count of each collision enter, copied when it comes.</summary>
    private sealed class BlowLog : Behaviour, ICollisionEnterHandler
    {
        public int Step { get; set; }

        public List<(int Step, float Speed, int Contacts)> Enters { get; } = [];

        public void OnCollisionEnter(Collision collision)
        {
            // The sliding box also lands on the ground, and that enter must not be taken for the
            // blow.
            if (collision.GameObject.Name == "Wall")
            {
                Enters.Add((Step, collision.RelativeVelocity.Length(), collision.ContactCount));
            }
        }
    }
}
