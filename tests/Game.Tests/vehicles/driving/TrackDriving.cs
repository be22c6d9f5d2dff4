using System.Numerics;
using Engine.Content;
using Engine.Core;
using Halvrick.Vehicles;
using Halvrick.Vehicles.TestTrack;

namespace Game.Tests.Vehicles.Driving;

/// <summary>The test track with the authored tuning and a truck on its start line, in a fresh headless world.</summary>
internal sealed class TrackDriving : IDisposable
{
    public const float Step = 0.02f;

    public TrackDriving(int flyingControlEnabled = 0, bool withSpline = true)
    {
        World = new World();
        Track = TestTrack.Build(World);
        Vehicle = Track.PlaceTruck(new Resources(), flyingControlEnabled, withSpline);
    }

    public World World { get; }

    public TestTrack Track { get; }

    public VehicleController Vehicle { get; }

    public Vector3 Position => Vehicle.Transform.Position;

    /// <summary>Steers towards a point a little way up the track, as a tidy driver would.</summary>
    public float AutopilotSteer(float lookAhead = 12f)
    {
        var here = Track.Spline.Project(Position);
        var ahead = Track.Spline.Spline!.EvaluateAtDistance(here.Distance + lookAhead);
        var target = Track.Spline.ToWorld(ahead).Position - Position;
        var local = Vehicle.Transform.InverseTransformDirection(target);
        return Math.Clamp(MathF.Atan2(local.X, local.Z) * 2f, -1f, 1f);
    }

    /// <summary>Runs one frame of one physics step with the given inputs, as the input source would.</summary>
    public void Drive(float throttle, float steer)
    {
        Vehicle.UpdateInputs(throttle, 0f, steer, 0f);
        World.Step(Step);
    }

    public void Dispose() => World.Dispose();
}
