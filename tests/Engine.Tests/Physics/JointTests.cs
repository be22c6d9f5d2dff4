/*
 * Hangs boxes from joints, to the world or to a kinematic body, and checks that they hold until
 * something ends them: destroying the joint, pulling past BreakForce or destroying the connected
 * body. Each test counts Broken events in a local variable, so a joint that reports its end twice
 * fails as well as one that stays silent.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class JointTests
{
    [Theory]
    [InlineData(typeof(FixedJoint))]
    [InlineData(typeof(BallJoint))]
    [InlineData(typeof(HingeJoint))]
    public void A_joint_to_the_world_holds_the_body_until_it_is_destroyed(Type kind)
    {
        using var world = new World();
        var (go, rb) = PhysicsScene.Box("Lamp", new Vector3(0f, 5f, 0f));
        var joint = (Joint)go.AddComponent(kind);
        // The anchor is in the box's own space, here the middle of its top face.
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        var broken = 0;
        joint.Broken += _ => broken++;

        world.Steps(50);
        Assert.True(joint.IsHolding);
        Assert.InRange(go.Transform.Position.Y, 4.8f, 5.2f);

        GameObject.Destroy(joint);
        world.Steps(50);
        Assert.Equal(1, broken);
        // One second of free fall from about y = 5 ends near 0.1.
        Assert.True(go.Transform.Position.Y < 2f, $"fell to {go.Transform.Position}");
    }

    [Fact]
    public void A_joint_between_two_bodies_breaks_past_its_force_and_when_the_other_body_goes()
    {
        using var world = new World();
        var (anchor, anchorBody) = PhysicsScene.Box("Anchor", new Vector3(0f, 5f, 0f));
        // Kinematic, so the anchor stays at its height with nothing under it while the weight
        // pulls on it.
        anchorBody.IsKinematic = true;
        var (weight, _) = PhysicsScene.Box("Weight", new Vector3(0f, 4f, 0f), mass: 10f);
        var joint = weight.AddComponent<BallJoint>();
        joint.ConnectedBody = anchorBody;
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        joint.BreakForce = 200f;
        var broken = 0;
        joint.Broken += _ => broken++;

        world.Steps(30);
        Assert.True(joint.IsHolding);
        // Ten kilograms weigh about 98 N, within the limit of 200.
        Assert.InRange(joint.CurrentForce, 80f, 120f);
        Assert.InRange(weight.Transform.Position.Y, 3.9f, 4.1f);

        // Three times the weight's gravity pulls harder than the joint can take.
        weight.AddComponent<Puller>();
        world.Steps(5);
        Assert.Equal(1, broken);
        Assert.True(joint.IsDestroyed);

        var (second, _) = PhysicsScene.Box("Second", new Vector3(3f, 4f, 0f));
        var hinge = second.AddComponent<HingeJoint>();
        hinge.ConnectedBody = anchorBody;
        hinge.Broken += _ => broken++;
        world.Steps(2);
        Assert.True(hinge.IsHolding);
        GameObject.Destroy(anchor);
        world.Steps(2);
        Assert.Equal(2, broken);
        // Both joints add to one counter: the ball joint made it 1, the hinge makes it 2.
        Assert.False(hinge.IsHolding);
    }

    private sealed class Puller : Behaviour
    {
        /// <summary>
        /// Applied again in each fixed update, so the pull lasts; with the weight it loads the
        /// joint with about 398 N.
        /// </summary>
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(new Vector3(0f, -300f, 0f));
    }
}
