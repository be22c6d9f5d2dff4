using System.Numerics;

namespace Halvrick.Vehicles;

/// <summary>The vehicle's destruction component as the camera shake hears it.</summary>
public interface IPenetrationSource
{
    /// <summary>Raised when the vehicle starts ploughing through a cluster, with its velocity before the impact.</summary>
    event Action<Vector3>? Penetrated;
}
