namespace Halvrick.ContentBuilder.Records;

/// <summary>
/// One vehicle tier as shipped: its voxel parts, its wheels and its attachment sockets. Positions are in
/// the vehicle's local space, in world units at <see cref="VoxelSize"/>: x right, y up, z forward, the
/// origin on the ground under the middle of the vehicle. A local point is (grid point − <see cref="Origin"/>) × <see cref="VoxelSize"/>.
/// </summary>
public sealed class VehicleFile
{
    public string Id { get; set; } = "";

    public int Tier { get; set; }

    public int Seed { get; set; }

    /// <summary>World size of one voxel: the local scale of every part and wheel object.</summary>
    public double VoxelSize { get; set; }

    /// <summary>The grid the tier was drawn in, x, y, z; y = 0 is the ground the wheels stand on.</summary>
    public int[] Size { get; set; } = [];

    /// <summary>The grid point that is the vehicle's local origin.</summary>
    public double[] Origin { get; set; } = [];

    /// <summary>The corners of the box around everything drawn, body and wheels, in local units.</summary>
    public double[] BoundsMin { get; set; } = [];

    public double[] BoundsMax { get; set; } = [];

    /// <summary>Solid voxels of the body parts and of every placed wheel together.</summary>
    public int Voxels { get; set; }

    public List<VehiclePartEntry> Parts { get; set; } = [];

    public List<VehicleWheelModelEntry> WheelModels { get; set; } = [];

    public List<VehicleWheelEntry> Wheels { get; set; } = [];

    public List<VehicleSocketEntry> Sockets { get; set; } = [];
}
