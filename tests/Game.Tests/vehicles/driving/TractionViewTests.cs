using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Halvrick.Physics;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Driving;

public sealed class TractionViewTests
{
    [Fact]
    public void After_each_frame_the_view_hears_the_throttle_the_forward_speed_and_the_steering()
    {
        using var world = new World();
        var root = new GameObject("Truck", world: world);
        // The root stays inactive until view and controller are both in place, so that activation
        // finds the whole hierarchy.
        root.SetActive(false);
        var view = new GameObject("Wheels", root.Transform, world).AddComponent<RecordingView>();
        var controller = root.AddComponent<VehicleController>();
        root.SetActive(true);
        var body = new RecordingVehicleBody(root.Transform);
        controller.UseBody(body);
        body.Moving(new Vector3(0f, 0f, 7f));
        controller.UpdateInputs(0.5f, 0f, -0.25f, 0f);

        world.Step(DrivingRig.Dt);

        Assert.Same(view, controller.TractionController);
        // The three values differ in size and sign, so arguments passed in the wrong order would
        // show. The 7 comes from the body's velocity along z, which is forward for an unrotated
        // truck.
        Assert.Equal((0.5f, 7f, -0.25f), view.Last);
    }

    [Fact]
    public void Wheels_spin_by_the_forward_speed_in_degrees_and_ease_towards_the_steering_angle()
    {
        using var world = new World();
        var spinning = new GameObject("Tyre", world: world).Transform;
        var steering = new GameObject("Pivot", world: world).Transform;
        var view = new GameObject("Wheels", world: world).AddComponent<VehicleWheelsController>();
        view.RotationRoots = [spinning];
        view.TurnRoots = [steering];
        // UpdateView takes no time argument, so this step is what gives the view a frame of 0.05 s
        // to ease by.
        world.Step(0.05f);

        view.UpdateView(1f, 30f, 1f);

        // Speed 30 turns the wheel by 30° in one update; it is not scaled by the frame time, which
        // would give 1.5°.
        Assert.Equal(30f, MathX.Angle(Quaternion.Identity, spinning.Rotation), 2);
        Assert.True(Vector3.Dot(spinning.Forward, Vector3.UnitY) < 0f, "forward speed rolls the top of the wheel forwards");
        Assert.Equal(7.5f, MathX.Angle(Quaternion.Identity, steering.LocalRotation), 1); // half way at 0.05 s × 10
    }

    [Fact]
    public void Jet_wheels_tilt_and_lean_only_by_their_flags()
    {
        using var world = new World();
        var plain = new GameObject("Plain", world: world).Transform;
        var both = new GameObject("Both", world: world).Transform;
        var view = new GameObject("Jets", world: world).AddComponent<VehicleJetWheelsController>();
        view.JetWheels =
        [
            new JetWheelData { Root = plain },
            new JetWheelData { Root = both, VelocityLogic = true, TurnLogic = true },
        ];
        world.Step(0.05f);

        view.UpdateView(1f, 10f, -1f);

        Assert.Equal(Quaternion.Identity, plain.LocalRotation);
        // The lean takes its sign from the steering of −1. Quaternion products depend on their
        // order: swapping these two would be off by about one degree, far more than the tolerance
        // of 0.01.
        var expected = MathX.AngleAxis(7.5f, Vector3.UnitX) * MathX.AngleAxis(-7.5f, -Vector3.UnitZ);
        Assert.True(MathX.Angle(expected, both.LocalRotation) < 0.01f, $"{both.LocalRotation}");
    }

    [Fact]
    public void A_wheel_joins_the_car_body_above_it()
    {
        using var world = new World();
        var car = new GameObject("Car", world: world);
        car.SetActive(false);
        car.AddComponent<Rigidbody>();
        // The axle has no body of its own, so the search for the car has to pass over both it and
        // the wheel's own Rigidbody.
        var axle = new GameObject("Axle", car.Transform, world);
        var wheelObject = new GameObject("Wheel", axle.Transform, world);
        wheelObject.AddComponent<Rigidbody>();
        var joint = wheelObject.AddComponent<BallJoint>();
        var wheel = wheelObject.AddComponent<WheelJointHelper>();
        car.SetActive(true);

        Assert.Same(car.GetComponent<Rigidbody>(), wheel.CarRigidbody);
        Assert.Same(wheel.CarRigidbody, joint.ConnectedBody);
    }

    [Fact]
    public void A_wheel_pushed_past_its_travel_is_put_back_at_the_physics_step_and_after_the_frame()
    {
        using var world = new World();
        var car = new GameObject("Car", world: world);
        var wheelObject = new GameObject("Wheel", car.Transform, world);
        wheelObject.SetActive(false);
        // The local position at activation becomes the rest position. From y = −0.5 the wheel may
        // travel half a unit either way, from −1 to 0.
        wheelObject.Transform.LocalPosition = new Vector3(1f, -0.5f, 1f);
        wheelObject.AddComponent<WheelJointHelper>();
        wheelObject.SetActive(true);

        // All three axes and the rotation are disturbed: x and z must return to their rest values,
        // y = −1.4 must stop at −1, and the 40° roll must vanish.
        wheelObject.Transform.LocalPosition = new Vector3(1.3f, -1.4f, 0.8f);
        wheelObject.Transform.LocalRotation = MathX.Euler(0f, 0f, 40f);
        world.Step(DrivingRig.Dt);
        Assert.Equal(new Vector3(1f, -1f, 1f), wheelObject.Transform.LocalPosition, new Vector3Comparer(1e-4f));
        Assert.Equal(Quaternion.Identity, wheelObject.Transform.LocalRotation);

        // A frame too short for a physics step: only the after-frame clamp runs.
        wheelObject.Transform.LocalPosition = new Vector3(1f, 0.6f, 1f);
        world.Step(0.001f);
        Assert.Equal(new Vector3(1f, 0f, 1f), wheelObject.Transform.LocalPosition, new Vector3Comparer(1e-4f));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)] // airborne: the balancer lets go
    [InlineData(false, true, true)] // unless told to push always
    public void The_balancer_rolls_the_vehicle_back_towards_level(bool grounded, bool always, bool pushes)
    {
        using var rig = new DrivingRig(grounded: grounded, rotation: MathX.Euler(0f, 0f, 30f));
        var balancer = rig.Controller.GameObject.AddComponent<VehicleBalancer>();
        balancer.Vehicle = rig.Controller;
        balancer.LeanTorqueAmount = 100f;
        balancer.AlwaysAddTorque = always;
        rig.Step();
        // Calls from the first step are dropped, so only those of the world step below are judged.
        rig.Body.Calls.Clear();

        rig.World.Step(DrivingRig.Dt);

        var torques = rig.Body.Calls.Where(c => c.Kind == "Torque").Select(c => c.Value).ToList();
        if (!pushes)
        {
            Assert.Empty(torques);
            return;
        }

        // Rolled 30° to the left (right side up by sin 30°): pushed back about its own forward by −100 × 0.5.
        var lean = Vector3.Transform(new Vector3(0f, 0f, -50f), MathX.Euler(0f, 0f, 30f));
        // The torque is recorded in world space, hence the rotated vector. Other torques in the
        // same step are allowed; one of them has to match.
        Assert.Contains(torques, t => Vector3.Distance(t, lean) < 1e-3f);
    }

    /// <summary>
    /// Stands in for a wheel view and keeps only the latest call, so a test reads what the last
    /// frame passed on.
    /// </summary>
    private sealed class RecordingView : BaseVehicleTractionController
    {
        public (float Acceleration, float Velocity, float Steer) Last { get; private set; }

        public override void UpdateView(float accelerationAxis, float velocity, float steerAxis) => Last = (accelerationAxis, velocity, steerAxis);
    }
}
