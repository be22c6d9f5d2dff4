using Engine.Physics;

namespace Halvrick.Vehicles;

/// <summary>The physics of the ground the vehicles drive on.</summary>
public static class DrivingSurface
{
    /// <summary>
    /// Roads have no friction of their own: grip is the driving model's business, and the wheels, which
    /// never turn, would otherwise drag along the road and fight the throttle.
    /// </summary>
    public static PhysicsMaterial Road { get; } = new(Friction: 0f);
}
