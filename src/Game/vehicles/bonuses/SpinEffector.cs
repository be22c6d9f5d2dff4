using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Halvrick.Vehicles;

/// <summary>
/// Spins the vehicle about its own axes while a righting torque keeps it from rolling over, until the first
/// new contact after <see cref="MinDuration"/> seconds.
/// </summary>
public sealed class SpinEffector : Behaviour, IDisposable, ICollisionEnterHandler
{
    public const float MinDuration = 1f;

    public const float LeanForce = -1000f;

    private float _minDurationEndTime;

    public Vector3 SpinForce { get; set; } = new(0f, 5000f, 0f);

    public Rigidbody? Rigidbody { get; set; }

    /// <summary>The righting torque about the vehicle's forward axis for one physics step: zero when level, against the roll otherwise.</summary>
    public static float LeanTorque(Vector3 rightAxis, float step) => step * LeanForce * Vector3.Dot(Vector3.UnitY, rightAxis);

    public void Dispose()
    {
        if (IsAlive)
        {
            GameObject.Destroy(this);
        }
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (World.Time.TimeSinceStart >= _minDurationEndTime)
        {
            Dispose();
        }
    }

    protected override void Awake() => _minDurationEndTime = World.Time.TimeSinceStart + MinDuration;

    protected override void FixedUpdate()
    {
        if (Rigidbody is not { IsAlive: true } body)
        {
            return;
        }

        var step = World.Time.FixedDeltaTime;
        body.AddRelativeTorque(SpinForce * step, ForceMode.Acceleration);
        var right = Vector3.Transform(Vector3.UnitX, Transform.Rotation);
        body.AddRelativeTorque(new Vector3(0f, 0f, LeanTorque(right, step)), ForceMode.Acceleration);
    }
}
