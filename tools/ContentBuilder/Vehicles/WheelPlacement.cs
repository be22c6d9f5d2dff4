using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Vehicles;

/// <summary>One wheel of a sketch: which wheel model it shows and where that model's centre sits in the vehicle's grid.</summary>
public sealed record WheelPlacement(string Name, string Model, P3 Centre, bool Steers);
