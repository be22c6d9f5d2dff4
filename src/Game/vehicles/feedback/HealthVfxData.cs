using Engine.Core;

namespace Halvrick.Vehicles;

/// <summary>A smoke object shown while the health ratio is at or below <see cref="Health"/> (and above the next entry's).</summary>
public sealed class HealthVfxData
{
    public GameObject? Vfx { get; set; }

    /// <summary>A health ratio, 0..1.</summary>
    public float Health { get; set; }
}
