using System.Numerics;
using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>
/// Shakes the view when the vehicle starts ploughing through a cluster. The vehicle factory adds it to the
/// vehicle's root and copies the authored shaker settings into it.
/// </summary>
public sealed class VehicleImpulseSource : ImpulseSource
{
    private IPenetrationSource? _penetration;

    public float PenetrationShakeMinSpeed { get; set; }

    public bool UseImpactDirection { get; set; }

    public bool ScaleImpactWithSpeed { get; set; }

    public void CopyFrom(VehicleCameraShakerConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Definition.CopyFrom(config.VehicleHitImpulseDef ?? new ImpulseDefinition());
        DefaultVelocity = config.DefaultVelocity;
        PenetrationShakeMinSpeed = config.PenetrationShakeMinSpeed;
        UseImpactDirection = config.UseImpactDirection;
        ScaleImpactWithSpeed = config.ScaleImpactWithSpeed;
    }

    /// <summary>The shake an impact at <paramref name="impactVelocity"/> gives, or null when it is too slow to shake.</summary>
    public Vector3? ShakeFor(Vector3 impactVelocity)
    {
        var speedSquared = impactVelocity.LengthSquared();
        if (!float.IsFinite(speedSquared) || speedSquared < PenetrationShakeMinSpeed * PenetrationShakeMinSpeed)
        {
            return null;
        }

        var scale = ScaleImpactWithSpeed ? MathF.Sqrt(MathF.Sqrt(speedSquared)) : 1f;
        var velocity = DefaultVelocity;
        if (UseImpactDirection && speedSquared >= 1e-8f)
        {
            velocity = -Vector3.Normalize(impactVelocity) * DefaultVelocity.Length();
        }

        return scale * velocity;
    }

    protected override void Start() => Attach(GetComponent<IPenetrationSource>());

    protected override void OnDestroy() => Attach(null);

    private void Attach(IPenetrationSource? source)
    {
        if (_penetration is not null)
        {
            _penetration.Penetrated -= OnPenetrated;
        }

        _penetration = source;
        if (_penetration is not null)
        {
            _penetration.Penetrated += OnPenetrated;
        }
    }

    private void OnPenetrated(Vector3 impactVelocity)
    {
        if (!Enabled)
        {
            return;
        }

        if (ShakeFor(impactVelocity) is { } shake)
        {
            GenerateImpulse(shake);
        }
    }
}
