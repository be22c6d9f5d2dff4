namespace Halvrick.Core.Levels;

/// <summary>The thresholds that end a race after the finish line, and the level end's longest wait; one record for every level.</summary>
public sealed class RelaunchConfig
{
    /// <summary>Speed at or below which the vehicle counts as standing.</summary>
    public float VehicleIdleSpeed { get; set; } = 0.2f;

    /// <summary>Seconds of standing after the finish line that end the race.</summary>
    public float VehicleIdleTime { get; set; } = 2f;

    /// <summary>Longest watch after the finish line, in seconds.</summary>
    public float MaxTime { get; set; } = 8f;

    /// <summary>World height at or below which the vehicle has fallen off.</summary>
    public float ZPos { get; set; } = -100f;

    /// <summary>Seconds between a race ended by the finish ground and its outcome.</summary>
    public float GroundFinishTime { get; set; } = 1f;

    /// <summary>Longest wait for the monster's collapse at the level end, in seconds.</summary>
    public double MaxLevelEndTime { get; set; } = 3.0;

    /// <summary>Distance of the overshoot plane beyond the farthest monster part.</summary>
    public float MissPlaneOffset { get; set; } = 10f;

    /// <summary>The physics layer of the finish ground.</summary>
    public int FinishLayer { get; set; }
}
