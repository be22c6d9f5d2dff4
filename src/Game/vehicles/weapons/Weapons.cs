using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Halvrick.Vehicles;

/// <summary>A weapon the vehicle's weapon controller holds and releases by the race phases.</summary>
public abstract class BaseWeapon : Behaviour
{
    public void SetFireAllowed(bool allowed)
    {
        if (allowed)
        {
            OnFireAllowed();
        }
        else
        {
            OnFireDisallowed();
        }
    }

    public void Reset() => OnFireDisallowed();

    public abstract void OnFireAllowed();

    public abstract void OnFireDisallowed();
}

/// <summary>A weapon that turns towards the level's aim point.</summary>
public interface IAimWeapon
{
    bool IsActive { get; set; }

    void SetTarget(RocketLauncherTarget? target);

    void ResetAim();
}

/// <summary>
/// A turret: its yaw part swings towards the target and its pitch part tilts, the upward tilt capped near
/// the start and freed as the vehicle drives on.
/// </summary>
public sealed class TurretAim : Behaviour, IAimWeapon
{
    private RocketLauncherTarget? _target;
    private Vector4 _yawVelocity;
    private Vector4 _pitchVelocity;
    private Vector3 _startPosition;

    public Transform? YawTransform { get; set; }

    public Transform? PitchTransform { get; set; }

    /// <summary>Lower and upper bound of the pitch in degrees; negative tilts up.</summary>
    public Vector2 PitchMinMax { get; set; } = new(-60f, 10f);

    public float SmoothDamp { get; set; } = 0.1f;

    public float DynamicPitchMaxDistance { get; set; } = 200f;

    public float DynamicPitchMaxHeigth { get; set; } = 5f;

    public bool IsActive { get; set; }

    /// <summary>
    /// The upward cap at a distance from the start: tight at the start and unbounded from the full distance on
    /// (the larger of the two angles wins, so the cap only ever limits the upward tilt).
    /// </summary>
    public static float UpwardCap(float distance, float maxDistance, float maxHeight)
    {
        if (maxDistance <= 0f || maxHeight <= 0f)
        {
            return 0f;
        }

        var left = (maxDistance - MathF.Min(distance, maxDistance)) / maxHeight;
        return left <= 0f ? float.NegativeInfinity : -57.29578f / left;
    }

    /// <summary>The pitch the turret aims for, given the angle to the target and the cap.</summary>
    public static float Pitch(float pitchAngle, float cap, Vector2 minMax) => Math.Clamp(MathF.Max(pitchAngle, cap), minMax.X, minMax.Y);

    public void SetTarget(RocketLauncherTarget? target) => _target = target;

    public void ResetAim()
    {
        if (YawTransform is not null)
        {
            YawTransform.LocalRotation = Quaternion.Identity;
        }

        if (PitchTransform is not null)
        {
            PitchTransform.LocalRotation = Quaternion.Identity;
        }

        _yawVelocity = default;
        _pitchVelocity = default;
        _startPosition = Transform.Position;
    }

    protected override void Update()
    {
        if (!IsActive || _target is not { IsAlive: true } target)
        {
            return;
        }

        var cap = UpwardCap(Vector3.Distance(_startPosition, Transform.Position), DynamicPitchMaxDistance, DynamicPitchMaxHeigth);
        var local = Vector3.Transform(target.Transform.Position - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var v = local.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(local);
        var h = new Vector3(v.X, 0f, v.Z);
        var dt = World.Time.DeltaTime;
        if (YawTransform is not null && h.LengthSquared() > 1e-10f)
        {
            YawTransform.LocalRotation = QuaternionSmooth(YawTransform.LocalRotation, MathX.LookRotation(h, Vector3.UnitY), ref _yawVelocity, dt);
        }

        var angle = 0f;
        if (MathF.Sqrt(h.LengthSquared() * v.LengthSquared()) >= 1e-15f)
        {
            angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(h), v), -1f, 1f)) * 57.29578f;
            if (Vector3.Dot(Vector3.UnitX, Vector3.Cross(h, v)) < 0f)
            {
                angle = -angle;
            }
        }

        if (PitchTransform is not null)
        {
            var pitch = Pitch(angle, cap, PitchMinMax);
            PitchTransform.LocalRotation = QuaternionSmooth(PitchTransform.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f), ref _pitchVelocity, dt);
        }
    }

    private Quaternion QuaternionSmooth(Quaternion current, Quaternion target, ref Vector4 velocity, float dt)
    {
        if (Quaternion.Dot(current, target) < 0f)
        {
            target = -target;
        }

        var c = new Vector4(current.X, current.Y, current.Z, current.W);
        var t = new Vector4(target.X, target.Y, target.Z, target.W);
        var omega = 2f / MathF.Max(SmoothDamp, 1e-4f);
        var x = omega * dt;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = c - t;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        var r = t + ((change + temp) * exp);
        return r.LengthSquared() < 1e-12f ? target : Quaternion.Normalize(new Quaternion(r.X, r.Y, r.Z, r.W));
    }
}
