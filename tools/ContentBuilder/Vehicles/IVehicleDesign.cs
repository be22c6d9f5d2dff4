namespace Halvrick.ContentBuilder.Vehicles;

/// <summary>A vehicle of the catalogue, drawn once per tier; each tier must look stronger than the one below.</summary>
public interface IVehicleDesign
{
    /// <summary>The catalogue id, also the folder name under <c>models/vehicles/</c>.</summary>
    string Id { get; }

    int Seed { get; }

    /// <summary>
    /// World size of one voxel the vehicle is drawn for. Every vehicle uses 0.15: a first-tier truck then
    /// comes out about 2.7 by 4.2 units on wheels of radius 0.6, the size the driving tuning was set for.
    /// </summary>
    double VoxelSize { get; }

    int TierCount { get; }

    VehicleSketch Draw(int tier);
}
