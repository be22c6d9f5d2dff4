using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Di;
using Engine.Mathematics;
using Engine.Physics;
using Halvrick.Kestrun;
using Halvrick.Physics;
using Halvrick.Remote;
using Halvrick.Utils;

namespace Halvrick.Vehicles;

/// <summary>
/// The arcade driving model of the player's vehicle: one rigid body pushed every physics step by the
/// throttle, steering, side friction, brakes and drag while a ray finds ground under it, held on the
/// track by a pull towards the level's spline, and, once the level arms it, flown through the air by
/// two PID controllers and the air controls.
/// </summary>
/// <remarks>
/// The force magnitudes already carry the step length and are then applied as accelerations, so the
/// step enters twice. The authored tuning was made against exactly that; do not "fix" it.
/// </remarks>
public sealed class VehicleController : Behaviour
{
    /// <summary>Only the default layer counts as ground.</summary>
    public const int GroundLayerMask = 1;

    private const float AirDragValue = 0.1f;
    private const float SlowDrag = 5f;
    private const float RollingDrag = 0.1f;
    private const float TinyLength = 0.00001f;

    // Without a remote record the game runs on the record's own defaults.
    private static readonly int DefaultFlyingControl = new RemoteGameConfig().FlyingControlEnabled;

    private readonly VectorPid _airAngularVelocityPidController = new(10f, 1f, 0.25f);
    private readonly VectorPid _airHeadingPidController = new(100f, 20f, 0.25f);

    private MoveConfig _moveConfig = new();
    private RaycastHit _hit;
    private Vector3 _velocity;
    private WheelJointHelper[] _wheelPhysics = [];
    private BaseVehicleTractionController? _tractionController;
    private ISplineProvider? _splineProvider;
    private IRemoteGameConfigProvider? _remoteConfig;
    private PhysicsWorld? _physics;
    private IVehicleBody? _body;
    private float _frictionAngle;
    private float _moveForce;
    private float _lastSpeed = float.NaN;
    private float _brakeForce;
    private float _fricForce;
    private float _torqueForce;
    private float _accelerationAxis;
    private float _steerAxis;
    private float _brakeAxis;
    private float _verticalAxis;
    private float _inAirTime;
    private float _airControlsMultiplier = 1f;
    private bool _isFlyingEnabled;
    private float _flyLimitPosX;
    private float _flyLimitNegX;
    private bool _freezed;

    /// <summary>Raised when a flight starts; each subscriber is called on its own.</summary>
    public event Action? FlyingStarted;

    /// <summary>The vertical axis comes from its own input instead of following the throttle.</summary>
    public bool UseExperimetalControls { get; set; }

    public AnimationCurve FrictionCurve { get; set; } = AnimationCurve.Constant(0f, 1f, 1f);

    public AnimationCurve SpeedCurve { get; set; } = AnimationCurve.Constant(0f, 1f, 1f);

    public AnimationCurve TurnCurve { get; set; } = AnimationCurve.Constant(0f, 1f, 1f);

    public AnimationCurve DriftCurve { get; set; } = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>Origin of the ground ray, and where drive, brake and air forces act.</summary>
    public Transform? GroundCheckRayPoint { get; set; }

    /// <summary>Where the side friction acts.</summary>
    public Transform? FrictionPoint { get; set; }

    /// <summary>Its local position is the body's centre of mass.</summary>
    public Transform? CentreOfMass { get; set; }

    /// <summary>Keeps the ground's angular drag while airborne.</summary>
    public bool AirDrag { get; set; }

    public float SkidEnable { get; set; } = 20f;

    public float SkidWidth { get; set; } = 0.12f;

    /// <summary>Length of the ground ray, world units.</summary>
    public float MaxRayLength { get; set; } = 0.8f;

    public MoveConfig MoveConfig => _moveConfig;

    public bool IsGrounded { get; private set; }

    public bool IsFlying { get; private set; }

    /// <summary>The body's velocity in the vehicle's own frame at the last physics step (x right, y up, z forward).</summary>
    public Vector3 Velocity => _velocity;

    public float Speed => Body.LinearVelocity.Length();

    public float Acceleration => _moveForce / Body.Mass;

    /// <summary>
    /// How fast the speed really rises, in m/s², smoothed over about a quarter second of physics steps: the
    /// engine's push less what friction and drag take. Near 0 at top speed, however hard the engine pushes.
    /// </summary>
    public float SpeedGain { get; private set; }

    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>What the forces go to: the rigid body, unless a stand-in was given.</summary>
    public IVehicleBody Body => _body ?? throw new InvalidOperationException($"{this} has no body to drive.");

    public BaseVehicleTractionController? TractionController => _tractionController;

    public RaycastHit GroundHit => _hit;

    public float InAirTime => _inAirTime;

    public bool IsFlyingEnabled => _isFlyingEnabled;

    public bool IsFrozen => _freezed;

    public float AirControlsMultiplier => _airControlsMultiplier;

    /// <summary>The flight's sideways limits, positive first; (0, 0) until flying mode sets them.</summary>
    public (float PositiveX, float NegativeX) FlyLimits => (_flyLimitPosX, _flyLimitNegX);

    /// <summary>The axes as last stored: acceleration, vertical, steer, brake.</summary>
    public (float Acceleration, float Vertical, float Steer, float Brake) Axes =>
        (_accelerationAxis, _verticalAxis, _steerAxis, _brakeAxis);

    /// <summary>The magnitudes of the last physics step.</summary>
    public (float Move, float Brake, float Friction, float Torque) Forces => (_moveForce, _brakeForce, _fricForce, _torqueForce);

    [Inject]
    public void Construct(IRemoteGameConfigProvider remoteConfig) => _remoteConfig = remoteConfig;

    public void UpdateInputs(float accelerationAxis, float verticalAxis, float steerAxis, float brakeAxis)
    {
        _accelerationAxis = Clamp1(accelerationAxis);
        _steerAxis = Clamp1(steerAxis);
        _brakeAxis = Clamp1(brakeAxis);

        // By default the throttle also flies the vehicle: released it climbs, held it dives.
        _verticalAxis = UseExperimetalControls
            ? Clamp1(verticalAxis)
            : (Math.Clamp(_accelerationAxis, 0f, 1f) * 2f) - 1f;
    }

    public void SetMoveConfig(MoveConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (config.RotationCorrectionCurve is null)
        {
            Log.Warning($"{this}: the tuning record has no rotation correction curve; the heading is not pulled to the track.");
        }

        _moveConfig = config;
    }

    public void SetAirControlsMultiplier(float multiplier) => _airControlsMultiplier = multiplier;

    public void SetFlyingModeEnabled(bool enable)
    {
        _isFlyingEnabled = enable;
        if (!enable)
        {
            IsFlying = false;
        }
    }

    public void SetFlyLimits(float posX, float negX)
    {
        _flyLimitPosX = posX;
        _flyLimitNegX = negX;
    }

    public void Stop()
    {
        _accelerationAxis = 0f;
        _steerAxis = 0f;
        _brakeAxis = 0f;
        _verticalAxis = UseExperimetalControls ? 0f : -1f;
        if (_body is { } body)
        {
            body.LinearVelocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        foreach (var wheel in _wheelPhysics)
        {
            wheel.ResetPhysics();
        }

        _isFlyingEnabled = false;
        IsFlying = false;
        _inAirTime = 0f;
    }

    public void FreezePhysics(bool value)
    {
        _freezed = value;
        foreach (var rb in GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            rb.IsKinematic = value;
        }
    }

    /// <summary>Drives a stand-in instead of the rigid body, so a test can see the forces of a step.</summary>
    internal void UseBody(IVehicleBody body) => _body = body;

    private void TrackSpeedGain(float speed, float dt)
    {
        const float smoothingSeconds = 0.25f;
        if (dt > 0f && float.IsFinite(_lastSpeed))
        {
            var gain = (speed - _lastSpeed) / dt;
            SpeedGain += (gain - SpeedGain) * MathF.Min(1f, dt / smoothingSeconds);
        }

        _lastSpeed = speed;
    }

    /// <summary>One physics step of the model, in the order the tuning expects.</summary>
    internal void PhysicsStep(float dt)
    {
        var body = Body;
        var t = Transform;

        // The magnitudes of this step, from the velocity in the vehicle's own frame.
        _velocity = t.InverseTransformDirection(body.LinearVelocity);
        var speed = _velocity.Length();
        TrackSpeedGain(speed, dt);
        _moveForce = _accelerationAxis * _moveConfig.Speed * SpeedCurve.Evaluate(MathF.Abs(_velocity.Z) / 100f) * dt;
        _fricForce = _moveConfig.Friction * FrictionCurve.Evaluate(speed / 100f) * dt;
        _torqueForce = _steerAxis * _moveConfig.Turn * TurnCurve.Evaluate(speed / 100f) * dt;

        // The auto brake looks at the ground contact of the step before.
        var brakeAxis = _moveConfig.AutoBrake && IsGrounded && _accelerationAxis <= 0f ? 1f : _brakeAxis;
        _brakeForce = brakeAxis * _moveConfig.Brake * dt;

        var rayPoint = RayPoint;
        _physics ??= PhysicsWorld.Of(World);
        IsGrounded = _physics.Raycast(rayPoint.Position, -t.Up, out _hit, MaxRayLength, GroundLayerMask);

        // Again every step: the assembly may move the marker after creation.
        ApplyCentreOfMass(body);

        if (IsGrounded)
        {
            GroundAccelerationLogic(body, t, rayPoint);
        }
        else if (IsFlying)
        {
            AirAccelerationLogic(body, t, rayPoint, dt);
        }

        if (IsGrounded)
        {
            GroundTurningLogic(body, t);
            FrictionLogic(body, t, rayPoint, speed);
            body.AngularDrag = _moveConfig.DragAmount * DriftCurve.Evaluate(MathF.Abs(_velocity.X) / 70f);
            _inAirTime = 0f;
            SplineForcesCorrectionLogic(body, t, dt);
            return;
        }

        body.Drag = AirDragValue;
        if (!AirDrag)
        {
            body.AngularDrag = AirDragValue;
        }

        _inAirTime += dt;
        if (!IsFlying && _isFlyingEnabled)
        {
            StartFlying(body);
        }
    }

    protected override void Awake()
    {
        Rigidbody = GetComponent<Rigidbody>();
        if (_body is null && Rigidbody is not null)
        {
            _body = new RigidbodyVehicleBody(Rigidbody);
        }

        IsGrounded = false;
        _splineProvider = GetComponent<ISplineProvider>();
        _tractionController = GetComponentInChildren<BaseVehicleTractionController>(includeInactive: true);
        _wheelPhysics = GetComponentsInChildren<WheelJointHelper>(includeInactive: true);
        _airControlsMultiplier = 1f;
        if (GroundCheckRayPoint is null || FrictionPoint is null || CentreOfMass is null)
        {
            Log.Warning($"{this}: a ground ray point, friction point or centre of mass is missing; the vehicle's own origin stands in.");
        }

        if (_body is { } body)
        {
            ApplyCentreOfMass(body);
        }
    }

    protected override void FixedUpdate()
    {
        if (_body is not null)
        {
            PhysicsStep(World.Time.FixedDeltaTime);
        }
    }

    protected override void LateUpdate() =>
        _tractionController?.UpdateView(_accelerationAxis, _velocity.Z, _steerAxis);

    private Transform RayPoint => GroundCheckRayPoint ?? Transform;

    private static float Clamp1(float v) => Math.Clamp(v, -1f, 1f);

    private void ApplyCentreOfMass(IVehicleBody body) => body.CenterOfMass = CentreOfMass?.LocalPosition ?? Vector3.Zero;

    private void GroundAccelerationLogic(IVehicleBody body, Transform t, Transform rayPoint)
    {
        // Reverse pulls at half strength.
        var force = _accelerationAxis > 0f ? _moveForce : _accelerationAxis < 0f ? _moveForce * 0.5f : 0f;
        body.AddForceAtPosition(t.Forward * force, rayPoint.Position, ForceMode.Acceleration);
    }

    private void GroundTurningLogic(IVehicleBody body, Transform t)
    {
        var torque = _velocity.Z > 0f || _accelerationAxis > 0f ? _torqueForce : 0f;
        if (_velocity.Z < 0f && _accelerationAxis < 0f)
        {
            // Reversing steers the other way, as a car does.
            torque = -_torqueForce;
        }

        body.AddTorque(t.Up * torque, ForceMode.Acceleration);
    }

    private void FrictionLogic(IVehicleBody body, Transform t, Transform rayPoint, float speed)
    {
        if (speed > 1f)
        {
            _frictionAngle = Vector3.Dot(t.Up, Vector3.UnitY);
            var side = speed <= TinyLength ? 0f : _velocity.X / speed;
            body.AddForceAtPosition(t.Right * (_fricForce * _frictionAngle * -side), (FrictionPoint ?? t).Position, ForceMode.Acceleration);
        }

        if (_velocity.Z > 1f)
        {
            body.AddForceAtPosition(t.Forward * -_brakeForce, rayPoint.Position, ForceMode.Acceleration);
        }
        else if (_velocity.Z < -1f)
        {
            body.AddForceAtPosition(t.Forward * _brakeForce, rayPoint.Position, ForceMode.Acceleration);
        }
        else if (_accelerationAxis == 0f)
        {
            // Without throttle a slow creep forwards or backwards is cancelled outright.
            body.AddForceAtPosition(t.Forward * -_velocity.Z, rayPoint.Position, ForceMode.VelocityChange);
        }

        body.Drag = speed < 1f ? SlowDrag : RollingDrag;
    }

    private void SplineForcesCorrectionLogic(IVehicleBody body, Transform t, float dt)
    {
        if (_freezed || _splineProvider?.Spline is not { } spline)
        {
            return;
        }

        var position = body.Position;
        if (!spline.TryProject(position, out var sample) || sample.Progress >= 1f)
        {
            return;
        }

        var sideSign = Vector3.Dot(sample.Right, t.Position - sample.Position) >= 0f ? 1f : -1f;

        // Steering back towards the centre line reads the curve's negative half, which pulls less.
        var g = _steerAxis * sideSign >= 0f ? 1f : -1f;
        var half = sample.Width * 0.5f;
        var d = Vector3.Distance(position, sample.Position);

        // A track of no width has no inside: anywhere off the line is fully out.
        var share = half > 0f ? Math.Clamp(d / half, 0f, 1f) : d > 0f ? 1f : 0f;
        var k = (_moveConfig.RotationCorrectionCurve?.Evaluate(g * share) ?? 0f) * _moveConfig.CorrectionDirectionMultiplier;
        var pull = Math.Clamp(k * dt, 0f, 1f);

        var forward = t.Forward;
        var target = forward + ((sample.Forward - forward) * pull);
        if (target.LengthSquared() > TinyLength)
        {
            body.Rotation *= MathX.FromToRotation(forward, target);
        }

        if (d > half)
        {
            var toLine = d <= TinyLength ? Vector3.Zero : (sample.Position - position) / d;
            body.Position = position + (toLine * ((d - half) * Math.Clamp(dt * _moveConfig.CorrectionPositionMultiplier, 0f, 1f)));
        }
    }

    private void StartFlying(IVehicleBody body)
    {
        IsFlying = true;
        _airAngularVelocityPidController.Reset();
        _airHeadingPidController.Reset();
        var velocity = body.LinearVelocity;
        if (velocity.Length() > _moveConfig.MaxFlyingSpeed)
        {
            body.LinearVelocity = Vector3.Normalize(velocity) * _moveConfig.MaxFlyingSpeed;
        }

        FlyingStarted.SafeInvoke();
    }

    private void AirAccelerationLogic(IVehicleBody body, Transform t, Transform rayPoint, float dt)
    {
        var flyingControl = (_remoteConfig?.GetGameConfig().FlyingControlEnabled ?? DefaultFlyingControl) == 1;
        AirHeadingCorrectionLogic(body, t, dt);
        if (_inAirTime <= _moveConfig.AirControlTime)
        {
            AirControlLogic(body, t, rayPoint, dt, flyingControl);
        }

        if (flyingControl)
        {
            FlightWallsLogic(body, t, dt);
        }
    }

    private void AirHeadingCorrectionLogic(IVehicleBody body, Transform t, float dt)
    {
        var spin = _airAngularVelocityPidController.Update(-body.AngularVelocity, dt);
        body.AddTorque(spin * _airControlsMultiplier, ForceMode.Acceleration);
        var velocity = body.LinearVelocity;
        var length = velocity.Length();
        var travel = length <= TinyLength ? Vector3.Zero : velocity / length;

        var heading = _airHeadingPidController.Update(Vector3.Cross(t.Forward, travel), dt);
        body.AddTorque(heading * _airControlsMultiplier, ForceMode.Acceleration);
    }

    private void AirControlLogic(IVehicleBody body, Transform t, Transform rayPoint, float dt, bool flyingControl)
    {
        var lateral = t.Right * _steerAxis / (dt * 60f);
        if (flyingControl)
        {
            body.AddForceAtPosition(lateral * (_moveConfig.FlyXForce * _airControlsMultiplier), rayPoint.Position, ForceMode.Acceleration);

            // Positive pitch is nose down; past the limit nose up the pitch control lets go.
            var pitch = MathX.ToEuler(body.Rotation).X;
            if (pitch > 180f)
            {
                pitch -= 360f;
            }

            if (pitch > -_moveConfig.AngleLimit && _verticalAxis != 0f)
            {
                var rate = _verticalAxis < 0f ? _moveConfig.UpMul : _moveConfig.DownMul;
                var degrees = _verticalAxis / 60f * rate;
                body.LinearVelocity = Vector3.Transform(body.LinearVelocity, MathX.AngleAxis(degrees, Vector3.UnitX));
            }

            return;
        }

        body.AddForceAtPosition(lateral * (_moveConfig.AirControlForce.X * _airControlsMultiplier), rayPoint.Position, ForceMode.Acceleration);
        var lift = Vector3.UnitY * (_verticalAxis / (dt * 60f) * _moveConfig.AirControlForce.Y * _airControlsMultiplier);
        body.AddForceAtPosition(lift, rayPoint.Position, ForceMode.Acceleration);
    }

    private void FlightWallsLogic(IVehicleBody body, Transform t, float dt)
    {
        var x = t.Position.X;
        float wall;
        var positiveWall = _flyLimitPosX + _moveConfig.WallOffset - _moveConfig.WallWidth;
        var negativeWall = _flyLimitNegX - _moveConfig.WallOffset + _moveConfig.WallWidth;
        if (x > positiveWall)
        {
            wall = positiveWall;
        }
        else if (x < negativeWall)
        {
            wall = negativeWall;
        }
        else
        {
            return;
        }

        var a = (x - wall) / _moveConfig.WallWidth * _moveConfig.CorrectionForce;
        if (a == 0f || float.IsNaN(a))
        {
            return;
        }

        var share = Math.Clamp(MathF.Abs(a) * dt, 0f, 1f);
        var v = body.LinearVelocity;
        var length = v.Length();
        var along = new Vector3(0f, v.Y, v.Z);
        var alongDirection = along.Length() <= TinyLength ? Vector3.Zero : Vector3.Normalize(along);
        var target = v + (((alongDirection * length) - v) * share);

        // Nothing to turn, or nowhere to turn it to (a purely sideways flight fully inside a wall).
        if (length <= TinyLength || target.Length() <= TinyLength)
        {
            return;
        }

        body.LinearVelocity = Vector3.Transform(v, MathX.FromToRotation(v, target));
    }
}
