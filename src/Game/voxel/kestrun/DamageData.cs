using System.Numerics;
using VoxelEngine;

namespace Halvrick.Kestrun;

/// <summary>
/// The game's damage sphere: bombs, the monster's attacks and the vehicle's own destruction carve
/// with it, and its <see cref="DamagerId"/> names the cause for the listeners of the damage.
/// </summary>
public readonly struct DamageData(Vector3 worldPoint, float radius, string damagerId) : IDamageData, IEquatable<DamageData>
{
    private readonly string? _damagerId = damagerId;

    public Vector3 WorldPoint { get; } = worldPoint;

    public float Radius { get; } = radius;

    /// <summary>A bomb's or an attack's configured id, "Laser", "Dummy", or empty; never null.</summary>
    public string DamagerId => _damagerId ?? "";

    public bool Equals(DamageData other) => WorldPoint == other.WorldPoint && Radius.Equals(other.Radius) && DamagerId == other.DamagerId;

    public override bool Equals(object? obj) => obj is DamageData other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(WorldPoint, Radius, DamagerId);

    public override string ToString() => $"DamageData({WorldPoint}, {Radius}, \"{DamagerId}\")";

    public static bool operator ==(DamageData left, DamageData right) => left.Equals(right);

    public static bool operator !=(DamageData left, DamageData right) => !left.Equals(right);
}
