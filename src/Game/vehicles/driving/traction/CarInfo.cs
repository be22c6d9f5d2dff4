using Engine.Core;

namespace Halvrick.Vehicles;

/// <summary>Where a vehicle template keeps its main parts, for tools and designers; the game does not read it.</summary>
public sealed class CarInfo : Behaviour
{
    /// <summary>The vehicle's voxel cluster object.</summary>
    public GameObject? VoxelContainer { get; set; }

    public Transform? GroundCheckRayPoint { get; set; }

    public Transform? FrictionPoint { get; set; }

    public Transform? CentreOfMass { get; set; }

    public Transform[] WheelsViews { get; set; } = [];

    public Transform[] WheelsRoots { get; set; } = [];
}
