using System.Numerics;
using Engine.Core;

namespace Halvrick.Vehicles;

/// <summary>
/// The driving component on the vehicle's root as its handle and its feedback use it: where it is, how
/// fast it goes, and stopping it.
/// </summary>
public interface IVehicleDriving
{
    Transform Transform { get; }

    /// <summary>False once the component or its object is destroyed.</summary>
    bool IsAlive { get; }

    /// <summary>World units per second.</summary>
    float Speed { get; }

    /// <summary>The body's world velocity.</summary>
    Vector3 Velocity { get; }

    void Stop();
}
