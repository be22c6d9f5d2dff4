namespace Halvrick.Monster;

/// <summary>How fast a locked ray chases the vehicle: along the sweep and across it.</summary>
public sealed class LockedRaySpeed
{
    /// <summary>Along the sweep the aim takes the target's place at once.</summary>
    public bool InstantZMove { get; set; }

    public float ZSpeed { get; set; } = 1f;

    public float SideSpeed { get; set; } = 1f;

    public float FastDirectionSpeed => ZSpeed;

    public float SlowDirectionSpeed => SideSpeed;
}
