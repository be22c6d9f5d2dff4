using Engine.Core;

namespace Halvrick.Vehicles;

/// <summary>One jet wheel: which of the throttle tilt and the steering turn it follows.</summary>
public sealed class JetWheelData
{
    public Transform? Root { get; set; }

    /// <summary>Tilts with the throttle.</summary>
    public bool VelocityLogic { get; set; }

    /// <summary>Turns with the steering.</summary>
    public bool TurnLogic { get; set; }
}
