namespace Engine.Physics;

/// <summary>How a force given to a rigid body turns into a change of velocity over one physics step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons: Δv = F·dt / m.</summary>
    Force,

    /// <summary>An acceleration, independent of mass: Δv = a·dt.</summary>
    Acceleration,

    /// <summary>An impulse: Δv = J / m.</summary>
    Impulse,

    /// <summary>A change of velocity, independent of mass: Δv = v.</summary>
    VelocityChange,
}
