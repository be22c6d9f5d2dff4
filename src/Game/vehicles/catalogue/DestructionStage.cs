namespace Halvrick.Vehicles;

/// <summary>One step of a vehicle's visual wear: once health is at or below <see cref="HealthLevel"/>, spheres of <see cref="Radius"/> are carved at <see cref="Percent"/> of each cluster's mesh vertices.</summary>
public sealed class DestructionStage : IComparable<DestructionStage>
{
    /// <summary>In health units, not a share of the maximum.</summary>
    public float HealthLevel { get; set; }

    /// <summary>In world units.</summary>
    public float Radius { get; set; }

    /// <summary>From 0 up to below 100.</summary>
    public float Percent { get; set; }

    /// <summary>Stages order by their health level, lowest first; a missing stage comes before every stage.</summary>
    public int CompareTo(DestructionStage? other) => other is null ? 1 : HealthLevel.CompareTo(other.HealthLevel);
}
