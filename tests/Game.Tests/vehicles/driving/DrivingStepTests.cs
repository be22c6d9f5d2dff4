/*
 * Compares the exact sequence of writes the vehicle controller makes to its body in one physics
 * step with a hand-worked list. A table of named cases holds the rig, the starting motion, the
 * inputs and the expected calls; a single theory prepares the rig, clears the recording, steps
 * once and compares. The recording body does not integrate forces, so the velocity a case sets is
 * what the step starts from. A separate fact checks what the controller reports about itself after
 * a step.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;

namespace Game.Tests.Vehicles.Driving;

/// <summary>
/// What one physics step does to the body, force by force and in order, for each kind of situation.
/// With the rig's tuning a step's throttle is 20, steering 10 per unit, brake 6 per unit and side
/// friction 40: the magnitudes already carry the step and go in as accelerations, so the body gets
/// the step a second time.
/// </summary>
public sealed class DrivingStepTests
{
    /// <summary>
    /// These points are local to the vehicle. They equal world points when the vehicle stands at
    /// the origin, and the ray point also survives a turn about the vertical axis because it lies
    /// on it. Cases placed at x = 9.5 add that offset themselves.
    /// </summary>
    private static readonly Vector3 Ray = DrivingRig.RayPointLocal;
    private static readonly Vector3 FrictionAt = DrivingRig.FrictionPointLocal;
    /// <summary>
    /// Written at the start of the step in all the cases, and in local coordinates.
    /// </summary>
    private static readonly BodyCall Centre = new("CentreOfMass", DrivingRig.CentreLocal);

    /// <summary>
    /// A zero force is still a recorded call and must be listed, while a skipped one must not be:
    /// at 0.5 or at rest there is no side friction entry, and at rest no brake entry either. For
    /// the wall case, travel (4, 20) has length 20.396 and direction (0.1961, 0.9806). Blending
    /// that 5 % towards (0, 1) gives (0.1863, 0.9816), and scaling back to 20.396 gives 3.8035
    /// sideways and 20.0383 ahead.
    /// </summary>
    private static readonly Dictionary<string, StepCase> Cases = new()
    {
        ["ground, full throttle, steering right, sliding right"] = new(
            Rig: () => new DrivingRig(),
            Velocity: new Vector3(3f, 0f, 4f),
            Axes: (1f, 0.5f, 0f),
            Expected:
            [
                Centre,
                Force(new Vector3(0f, 0f, 20f), Ray),
                Torque(new Vector3(0f, 5f, 0f)),
                Force(new Vector3(-24f, 0f, 0f), FrictionAt), // 40 against the slide share 3/5
                Force(Vector3.Zero, Ray), // moving forwards: the brake, here 0
                Set("Drag", 0.1f),
                Set("AngularDrag", 4f),
            ]),
        ["ground, reversing with the brake half on, steering right"] = new(
            Rig: () => new DrivingRig(),
            Velocity: new Vector3(0f, 0f, -5f),
            Axes: (-1f, 0.5f, 0.5f),
            Expected:
            [
                Centre,
                Force(new Vector3(0f, 0f, -10f), Ray), // reverse at half strength
                Torque(new Vector3(0f, -5f, 0f)), // reversing steers the other way
                Force(Vector3.Zero, FrictionAt),
                Force(new Vector3(0f, 0f, 3f), Ray), // moving backwards: the brake pushes forwards
                Set("Drag", 0.1f),
                Set("AngularDrag", 4f),
            ]),
        ["ground, no throttle, creeping forwards"] = new(
            Rig: () => new DrivingRig(),
            Velocity: new Vector3(0f, 0f, 0.5f),
            Axes: (0f, -1f, 0f),
            Expected:
            [
                Centre,
                Force(Vector3.Zero, Ray),
                Torque(new Vector3(0f, -10f, 0f)),
                Force(new Vector3(0f, 0f, -0.5f), Ray, ForceMode.VelocityChange), // the creep is cancelled outright
                Set("Drag", 5f), // slower than 1
                Set("AngularDrag", 4f),
            ]),
        ["ground, no throttle, auto brake"] = new(
            Rig: () => new DrivingRig(config: DrivingRig.Config(autoBrake: true)),
            Velocity: new Vector3(0f, 0f, 8f),
            Axes: (0f, 0f, 0f),
            Expected:
            [
                Centre,
                Force(Vector3.Zero, Ray),
                Torque(Vector3.Zero),
                Force(Vector3.Zero, FrictionAt),
                Force(new Vector3(0f, 0f, -6f), Ray), // the full brake without asking
                Set("Drag", 0.1f),
                Set("AngularDrag", 4f),
            ],
            GroundedBefore: true),
        ["ground, turned a quarter right, full throttle from rest"] = new(
            Rig: () => new DrivingRig(rotation: MathX.Euler(0f, 90f, 0f)),
            Velocity: Vector3.Zero,
            Axes: (1f, 0f, 0f),
            Expected:
            [
                Centre,
                Force(new Vector3(20f, 0f, 0f), Ray), // along the vehicle's forward, now world +x
                Torque(Vector3.Zero),
                Set("Drag", 5f),
                Set("AngularDrag", 4f),
            ]),
        ["air, not armed"] = new(
            Rig: () => new DrivingRig(grounded: false),
            Velocity: new Vector3(0f, -3f, 20f),
            Axes: (1f, 1f, 0f),
            Expected: [Centre, Set("Drag", 0.1f), Set("AngularDrag", 0.1f)]),
        ["air, not armed, keeping the angular drag"] = new(
            Rig: () => new DrivingRig(grounded: false),
            Velocity: new Vector3(0f, -3f, 20f),
            Axes: (1f, 1f, 0f),
            Expected: [Centre, Set("Drag", 0.1f)],
            AirDrag: true),
        ["air, armed: the flight starts and the speed is cut"] = new(
            Rig: () => new DrivingRig(grounded: false),
            Velocity: new Vector3(0f, 0f, 80f),
            Axes: (1f, 0f, 0f),
            Expected: [Centre, Set("Drag", 0.1f), Set("AngularDrag", 0.1f), new BodyCall("Velocity", new Vector3(0f, 0f, 50f))],
            Armed: true),
        ["flight, flying control off: pushes, no pitch, no walls"] = new(
            Rig: () => new DrivingRig(grounded: false, at: new Vector3(9.5f, 0f, 0f), flyingControl: 0),
            Velocity: new Vector3(0f, 0f, 20f),
            Axes: (1f, 1f, 0f),
            Expected:
            [
                Centre,
                Torque(new Vector3(0f, -22.52f, 0f)), // spin damping: (10 + 1·0.02 + 0.25/0.02) × −ω
                Torque(Vector3.Zero), // already heading where it flies
                Force(new Vector3(2.5f, 0f, 0f), Ray + new Vector3(9.5f, 0f, 0f)), // right / (0.02·60) × 3
                Force(new Vector3(0f, 5f / 3f, 0f), Ray + new Vector3(9.5f, 0f, 0f)), // up × 1 / 1.2 × 2
                Set("Drag", 0.1f),
                Set("AngularDrag", 0.1f),
            ],
            Flying: true,
            Spin: new Vector3(0f, 1f, 0f)),
        ["flight, flying control on: sideways push and the throttle dives"] = new(
            Rig: () => new DrivingRig(grounded: false),
            Velocity: new Vector3(0f, 0f, 20f),
            Axes: (1f, 1f, 0f),
            Expected:
            [
                Centre,
                Torque(Vector3.Zero),
                Torque(Vector3.Zero),
                Force(new Vector3(25f / 6f, 0f, 0f), Ray), // right / 1.2 × 5
                new BodyCall("Velocity", new Vector3(0f, -0.116355f, 19.99966f)), // turned 1/60 × 20 degrees nose down
                Set("Drag", 0.1f),
                Set("AngularDrag", 0.1f),
            ],
            Flying: true),
        ["flight, flying control on, inside the positive wall"] = new(
            Rig: () => new DrivingRig(grounded: false, config: DrivingRig.Config(airControlTime: 0f), at: new Vector3(9.5f, 0f, 0f)),
            Velocity: new Vector3(4f, 0f, 20f),
            Axes: (0.5f, 0f, 0f),
            Expected:
            [
                Centre,
                Torque(Vector3.Zero),
                Torque(new Vector3(0f, 22.1415f, 0f)), // (100 + 20·0.02 + 0.25/0.02) × (forward × travel)
                new BodyCall("Velocity", new Vector3(3.80351f, 0f, 20.03830f)), // 5 % of the sideways speed bled, length kept
                Set("Drag", 0.1f),
                Set("AngularDrag", 0.1f),
            ],
            Flying: true),
    };

    /// <summary>
    /// Only names go to the test runner, as the cases hold delegates; the test looks the case up by
    /// name.
    /// </summary>
    public static TheoryData<string> Names => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void One_physics_step_pushes_the_body_in_order(string name)
    {
        var c = Cases[name];
        using var rig = c.Rig();
        rig.Controller.AirDrag = c.AirDrag;
        // Walls at x = 10 and -10. With the rig's wall offset of 1, a vehicle at 9.5 is inside the
        // positive one.
        rig.Controller.SetFlyLimits(10f, -10f);
        // Gives the controller a step on the ground before the one that is measured.
        if (c.GroundedBefore)
        {
            rig.Step();
        }

        // Starting a flight arms the vehicle and spends one airborne step, so the measured step is
        // in mid-flight. Arming alone leaves the start of the flight to the measured step, which
        // is where the speed of 80 is cut to 50.
        if (c.Flying)
        {
            rig.StartFlight();
        }
        else if (c.Armed)
        {
            rig.Controller.SetFlyingModeEnabled(true);
        }

        // Drops the writes made while setting up. The motion is set after the earlier steps, so
        // they can neither use nor change it, and setting it this way is not recorded.
        rig.Body.Calls.Clear();
        rig.Body.Moving(c.Velocity);
        rig.Body.AngularVelocity = c.Spin;
        rig.Controller.UpdateInputs(c.Axes.Throttle, 0f, c.Axes.Steer, c.Axes.Brake);

        rig.Step();

        var actual = rig.Body.Calls;
        // The counts are compared first because Zip stops at the shorter list and would hide
        // missing or extra calls. The message prints both lists, so a wrong order shows at once.
        Assert.True(
            actual.Count == c.Expected.Length && actual.Zip(c.Expected).All(p => Same(p.First, p.Second)),
            $"Expected:\n  {string.Join("\n  ", c.Expected)}\nActual:\n  {string.Join("\n  ", actual)}");
    }

    [Fact]
    public void The_step_reports_its_magnitudes_and_the_local_velocity()
    {
        // After a quarter turn to the right the vehicle's forward is world +x and its right is
        // world -z. World velocity (12, 0, -2) is therefore 2 to the right and 12 ahead.
        using var rig = new DrivingRig(rotation: MathX.Euler(0f, 90f, 0f));
        rig.Body.Moving(new Vector3(12f, 0f, -2f));
        rig.Controller.UpdateInputs(0.5f, 0f, -1f, 1f);

        rig.Step();

        Assert.Equal(new Vector3(2f, 0f, 12f), rig.Controller.Velocity, new Vector3Comparer(1e-4f));
        // Throttle 0.5 × 20, brake 1 × 6, side friction 40 and steering -1 × 10, in that order.
        // The side friction is the full magnitude, before the slide share is applied.
        Assert.Equal((10f, 6f, 40f, -10f), rig.Controller.Forces);
        // Throttle force over the recording body's default mass of 100.
        Assert.Equal(10f / 100f, rig.Controller.Acceleration, 5);
        Assert.True(rig.Controller.IsGrounded);
        // The ray starts at -0.5 and the ground's top is at -1.5 + 0.5 = -1.
        Assert.Equal(0.5f, rig.Controller.GroundHit.Distance, 3);
    }

    /// <summary>
    /// Acceleration is the default mode here, though a bare BodyCall defaults to Force; only the
    /// cancelled creep passes another mode.
    /// </summary>
    private static BodyCall Force(Vector3 force, Vector3 at, ForceMode mode = ForceMode.Acceleration) => new("Force", force, at, mode);

    private static BodyCall Torque(Vector3 torque) => new("Torque", torque, default, ForceMode.Acceleration);

    /// <summary>
    /// Scalars sit in x with y and z at 0, the way the recording body stores them.
    /// </summary>
    private static BodyCall Set(string what, float value) => new(what, new Vector3(value, 0f, 0f));

    /// <summary>
    /// Record equality would compare floats exactly, so vectors are matched within 0.001; kind and
    /// mode must be equal.
    /// </summary>
    private static bool Same(BodyCall a, BodyCall b) =>
        a.Kind == b.Kind && a.Mode == b.Mode && Vector3.Distance(a.Value, b.Value) < 1e-3f && Vector3.Distance(a.Point, b.Point) < 1e-3f;

    /// <summary>
    /// The rig is a factory, so each case builds its own world when it runs and disposes of it
    /// afterwards. With the flags at their defaults, the measured step is the vehicle's first and
    /// no flight is armed. Flying takes precedence over Armed when both are set.
    /// </summary>
    private sealed record StepCase(
        Func<DrivingRig> Rig,
        Vector3 Velocity,
        (float Throttle, float Steer, float Brake) Axes,
        BodyCall[] Expected,
        bool GroundedBefore = false,
        bool AirDrag = false,
        bool Armed = false,
        bool Flying = false,
        Vector3 Spin = default);
}
