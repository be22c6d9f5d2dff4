/*
 * Runs a real world for a counted number of fixed steps and compares the velocities and positions
 * of rigid bodies with values worked out by hand. Each test creates its World first, then builds
 * its bodies and changes them, and only then calls Steps, because forces and torques take effect
 * in the step that follows. Where a force has to arrive during a step, the nested Pusher runs a
 * callback from FixedUpdate, and setting that callback to null ends the push. The expected numbers
 * rest on a step of 0.02 s, so 50 steps are one second.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(ForceMode.Force, 2f, 10f, 0.1f)] // F·dt/m = 10 · 0.02 / 2
    [InlineData(ForceMode.Acceleration, 2f, 10f, 0.2f)] // a·dt
    [InlineData(ForceMode.Impulse, 2f, 10f, 5f)] // J/m
    [InlineData(ForceMode.VelocityChange, 2f, 10f, 10f)]
    [InlineData(ForceMode.Force, 0.5f, 10f, 0.4f)]
    public void A_force_added_in_a_fixed_update_changes_the_velocity_in_that_same_step(ForceMode mode, float mass, float amount, float expected)
    {
        using var world = new World();
        var (go, rb) = PhysicsScene.Box("Box", Vector3.Zero, mass);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        var pusher = go.AddComponent<Pusher>();
        pusher.Push = r => r.AddForce(new Vector3(amount, 0f, 0f), mode);
        world.Steps(1);
        Assert.Equal(expected, rb.LinearVelocity.X, 4);
        // The position must already use the new velocity. In the first row that is 0.1 · 0.02 =
        // 0.002, while integrating with the old velocity would leave the box at 0.
        Assert.Equal(expected * PhysicsScene.Step, go.Transform.Position.X, 4);

        // A force lasts for one step only, so without the callback the velocity must stay as it
        // is. A force that was kept would add its share a second time.
        pusher.Push = null;
        world.Steps(1);
        Assert.Equal(expected, rb.LinearVelocity.X, 4);
    }

    [Fact]
    public void Torque_modes_use_the_inertia_except_acceleration_and_velocity_change()
    {
        using var world = new World();
        var (_, rb) = PhysicsScene.Box("Cube", Vector3.Zero, mass: 6f);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;

        // A unit cube of mass 6 has inertia m/6 = 1 about each axis; make the body heavier to tell them apart.
        rb.Mass = 12f;
        // Doubling the mass has to rescale the inertia to 12/6 = 2, so an angular impulse of 1
        // gives 0.5 rad/s. With the old inertia it would give 1.
        rb.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        world.Steps(1);
        Assert.Equal(0.5f, rb.AngularVelocity.Y, 3);
        // The spin is cleared so that the next result stands alone; otherwise the 0.5 left over
        // would make it 1.5.
        rb.AngularVelocity = Vector3.Zero;
        rb.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.VelocityChange);
        world.Steps(1);
        Assert.Equal(1f, rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void Explosion_pushes_away_from_its_centre_with_a_linear_fall_off_and_lifts_with_the_upwards_modifier()
    {
        using var world = new World();
        var bodies = new[] { 1f, 2f, 3f, 5f }.Select(x =>
        {
            var (_, rb) = PhysicsScene.Box("At" + x, new Vector3(x, 0f, 0f));
            rb.UseGravity = false;
            return rb;
        }).ToArray();
        foreach (var rb in bodies)
        {
            // The strength falls as 1 - distance/radius. With a radius of 4, the body at 1 gets 10
            // · (1 - 1/4) = 7.5, and the one at 5 lies outside and must stay exactly at zero.
            rb.AddExplosionForce(10f, Vector3.Zero, 4f, 0f, ForceMode.Impulse);
        }

        world.Steps(1);
        Assert.Equal(10f * 0.75f, bodies[0].LinearVelocity.X, 3);
        Assert.Equal(10f * 0.5f, bodies[1].LinearVelocity.X, 3);
        Assert.Equal(10f * 0.25f, bodies[2].LinearVelocity.X, 3);
        Assert.Equal(Vector3.Zero, bodies[3].LinearVelocity);
        Assert.Equal(0f, bodies[0].LinearVelocity.Y, 4);

        var (_, lifted) = PhysicsScene.Box("Lifted", new Vector3(20f, 0f, 0f));
        lifted.UseGravity = false;
        // The modifier of 2 lowers the apparent centre by 2, so the push runs along (2, 2, 0) and
        // X equals Y. The fall-off still uses the real distance: 10 · (1 - 2/4) = 5. Measured from
        // the lowered centre, about 2.83 away, the speed would be only about 2.93.
        lifted.AddExplosionForce(10f, new Vector3(18f, 0f, 0f), 4f, 2f, ForceMode.VelocityChange);
        world.Steps(1);
        var v = lifted.LinearVelocity;
        Assert.Equal(5f, v.Length(), 3);
        Assert.Equal(v.X, v.Y, 3);
    }

    [Fact]
    public void A_kinematic_body_moved_with_MovePosition_pushes_a_dynamic_one_and_stops_when_not_moved()
    {
        using var world = new World();
        PhysicsScene.Ground();
        var (crate, _) = PhysicsScene.Box("Crate", new Vector3(2f, 0.5f, 0f));
        var (pusher, kin) = PhysicsScene.Box("Pusher", new Vector3(0f, 0.5f, 0f));
        kin.IsKinematic = true;
        world.Steps(5);

        var mover = pusher.AddComponent<Pusher>();
        // The target is worked out from the current position in every fixed step, so 50 steps of
        // 0.04 carry the pusher from 0 to 2. Its front face is then at 2.5, which puts the centre
        // of the unit crate near 3; the check at 2.9 leaves some slack for the contact.
        mover.Push = r => r.MovePosition(r.Position + new Vector3(0.04f, 0f, 0f));
        world.Steps(50);
        Assert.Equal(2f, pusher.Transform.Position.X, 2);
        Assert.True(crate.Transform.Position.X > 2.9f, $"crate at {crate.Transform.Position}");
        // Gravity is still on for this body, so an unchanged height shows that a kinematic body
        // does not respond to it.
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 4);

        // A body that gets no new target must stop dead. The exact comparison below fails if the
        // speed from the last move carries over into even one step.
        mover.Push = null;
        var stopped = pusher.Transform.Position;
        world.Steps(10);
        Assert.Equal(stopped, pusher.Transform.Position);
    }

    [Fact]
    public void Switching_kinematic_keeps_the_body_freezes_it_in_place_and_lets_it_fall_again()
    {
        using var world = new World();
        var (go, rb) = PhysicsScene.Box("Box", new Vector3(0f, 10f, 0f));
        world.Steps(10);
        // The box must already be falling here, or the freeze below would prove nothing about
        // cancelling its motion.
        Assert.True(rb.LinearVelocity.Y < -1f);
        // The count is taken before the switch, to show that changing the kind of body neither
        // adds a second one nor drops the first.
        var bodies = PhysicsWorld.Of(world).BodyCount;

        rb.IsKinematic = true;
        var held = go.Transform.Position;
        world.Steps(10);
        Assert.Equal(held, go.Transform.Position);
        Assert.Equal(bodies, PhysicsWorld.Of(world).BodyCount);

        // Moving its transform while kinematic teleports it; forces do nothing.
        go.Transform.Position = new Vector3(0f, 20f, 0f);
        rb.AddForce(Vector3.UnitX * 100f, ForceMode.VelocityChange);
        world.Steps(2);
        Assert.Equal(new Vector3(0f, 20f, 0f), go.Transform.Position);

        rb.IsKinematic = false;
        world.Steps(10);
        Assert.True(go.Transform.Position.Y < 19.9f);
        // The push given while kinematic must be dropped and not saved for later. Released now,
        // 100 units per second over ten steps would carry the box 20 units along X.
        Assert.Equal(0f, go.Transform.Position.X, 4);
    }

    [Fact]
    public void The_transform_keeps_the_object_origin_while_the_body_turns_about_its_centre_of_mass()
    {
        using var world = new World();
        var go = new GameObject("Offset");
        go.Transform.Position = new Vector3(0f, 5f, 0f);
        // The collider sits 2 units to the side of the object's origin, which moves the centre of
        // mass there and separates the two points that the rest of the test tells apart.
        go.AddComponent<BoxCollider>().Center = new Vector3(2f, 0f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        Assert.Equal(new Vector3(2f, 0f, 0f), rb.CenterOfMass);
        Assert.Equal(new Vector3(2f, 5f, 0f), rb.WorldCenterOfMass);
        Assert.Equal(new Vector3(0f, 5f, 0f), go.Transform.Position);

        rb.AngularVelocity = new Vector3(0f, MathF.PI, 0f);
        world.Steps(50); // half a turn about the centre of mass
        // The origin starts 2 units to the left of the centre of mass, so half a turn takes it to
        // 2 units on the right, at X = 4. A turn about the origin would leave the transform at 0
        // and swing the centre of mass to -2.
        Assert.Equal(2f, rb.WorldCenterOfMass.X, 2);
        Assert.Equal(4f, go.Transform.Position.X, 1);
        Assert.Equal(0f, go.Transform.Position.Z, 1);
    }

    [Fact]
    public void Sleep_and_wake_and_frozen_rotation()
    {
        using var world = new World();
        PhysicsScene.Ground();
        var (_, rb) = PhysicsScene.Box("Box", new Vector3(0f, 0.5f, 0f));
        rb.Sleep();
        world.Steps(2);
        Assert.True(rb.IsSleeping);
        rb.WakeUp();
        world.Steps(1);
        // The box is still resting on the ground, so this also requires that a woken body does not
        // fall asleep again within one step.
        Assert.False(rb.IsSleeping);

        var (_, spinner) = PhysicsScene.Box("Spinner", new Vector3(5f, 5f, 0f));
        // The freeze is set before the torque is added, and VelocityChange ignores inertia, so any
        // leak through the freeze would show as a large spin.
        spinner.FreezeRotation = true;
        spinner.AddTorque(Vector3.One * 10f, ForceMode.VelocityChange);
        world.Steps(2);
        Assert.Equal(Vector3.Zero, spinner.AngularVelocity);
        Assert.True(spinner.FreezeRotation);
    }

    [Fact]
    public void Disabling_a_rigid_body_leaves_its_colliders_static_and_bad_values_are_refused()
    {
        using var world = new World();
        using var log = Log.Capture();
        var (go, rb) = PhysicsScene.Box("Box", new Vector3(0f, 3f, 0f));
        var collider = go.GetComponent<BoxCollider>()!;
        Assert.Same(rb, collider.AttachedRigidbody);
        // Disabling takes away the body but not its collider, which stays in the world as a static
        // shape: it no longer falls, yet the ray still hits it.
        rb.Enabled = false;
        Assert.Null(collider.AttachedRigidbody);
        world.Steps(20);
        Assert.Equal(3f, go.Transform.Position.Y);
        Assert.True(PhysicsWorld.Of(world).Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);

        rb.Enabled = true;
        Assert.Same(rb, collider.AttachedRigidbody);
        rb.Mass = -1f;
        // A NaN that reached the solver would spread to the position. The finite X below shows
        // that the force was dropped, and the fall in Y that the body still simulates.
        rb.AddForce(new Vector3(float.NaN, 0f, 0f));
        Assert.Equal(1f, rb.Mass);
        world.Steps(5);
        Assert.True(go.Transform.Position.Y < 3f);
        Assert.True(float.IsFinite(go.Transform.Position.X));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("mass"));
    }

    /// <summary>
    /// Applies a force or a move from inside the fixed update, so that it counts for the step being
    /// run. It needs a Rigidbody on the same object, and does nothing while Push is null.
    /// </summary>
    private sealed class Pusher : Behaviour
    {
        public Action<Rigidbody>? Push { get; set; }

        protected internal override void FixedUpdate() => Push?.Invoke(GetComponent<Rigidbody>()!);
    }
}
