using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Vehicles;

/// <summary>An attachment point in the vehicle's grid, with the Euler angles (degrees) an attached object is turned by.</summary>
public sealed record SocketPlacement(SocketId Id, P3 Centre, P3 Rotation);
