using System.Numerics;
using Engine.Core;

namespace Halvrick.Vehicles;

/// <summary>
/// A named attachment point on a vehicle: a device hung here takes the local position and rotation
/// the socket carries, under the socket's own object.
/// </summary>
public sealed class Socket : Component
{
    public ESocketId Id { get; set; }

    /// <summary>The local position given to an attached object.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Euler angles in degrees of the local rotation given to an attached object.</summary>
    public Vector3 Rotation { get; set; }
}
