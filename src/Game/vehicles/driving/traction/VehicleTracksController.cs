using Engine.Core;

namespace Halvrick.Vehicles;

/// <summary>Rolls the tracks of a tracked vehicle with its forward speed.</summary>
public sealed class VehicleTracksController : BaseVehicleTractionController
{
    public TrackPathRenderer[] Tracks { get; set; } = [];

    public override void UpdateView(float accelerationAxis, float velocity, float steerAxis)
    {
        var dt = World.Time.DeltaTime;
        foreach (var track in Tracks)
        {
            track.Offset += dt * velocity;
        }
    }
}
