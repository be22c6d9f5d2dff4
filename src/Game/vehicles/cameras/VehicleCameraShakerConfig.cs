using System.Numerics;
using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>The authored shake of the vehicle ploughing into voxels, copied into each vehicle's impulse source.</summary>
public sealed class VehicleCameraShakerConfig
{
    public ImpulseDefinition VehicleHitImpulseDef { get; set; } = new();

    public Vector3 DefaultVelocity { get; set; } = new(0f, -1f, 0f);

    /// <summary>World units per second; slower impacts do not shake.</summary>
    public float PenetrationShakeMinSpeed { get; set; }

    /// <summary>Shake against the direction of travel rather than along the default velocity's direction.</summary>
    public bool UseImpactDirection { get; set; }

    /// <summary>Shake by the square root of the impact speed.</summary>
    public bool ScaleImpactWithSpeed { get; set; }
}
