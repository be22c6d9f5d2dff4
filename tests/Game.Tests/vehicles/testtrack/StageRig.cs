using System.Numerics;
using Engine;
using Engine.Backend;
using Engine.Backend.Headless;
using Engine.Content;
using Engine.Core;
using Engine.Tasks;
using Game.Tests.Support;
using Game.Tests.Voxel.Jobs;
using Halvrick.Vehicles;
using Halvrick.Vehicles.TestTrack;
using VoxelEngine;

namespace Game.Tests.Vehicles.Tracks;

/// <summary>
/// The test-track stage driven by a script instead of the keys. Worker jobs are let finish before each
/// frame, so a carve's mesh and collider are as far along as frame time says, however busy the machine.
/// </summary>
internal sealed class StageRig : IDisposable
{
    public const float Step = 0.02f;

    private readonly FrameScheduler.ContextScope _scope;

    public StageRig(IPlatform? platform = null, bool playerInput = false)
    {
        World = EngineSetup.CreateWorld(platform ?? new HeadlessPlatform());
        _scope = FrameScheduler.Of(World).EnterContext();
        Stage = TestTrackStage.Build(World, new Resources(), playerInput);
        Assert.True(World.StepUntilSettled(() => Stage.IsReady, 5f, Step), "the walls never got their meshes and colliders");
    }

    public World World { get; }

    public TestTrackStage Stage { get; }

    public TestTrack Track => Stage.Track;

    public VehicleController Truck => Stage.Truck;

    public DestructableVoxels FirstWall => Stage.Walls[0];

    /// <summary>How far along the track the vehicle's origin is; just behind the line counts as a little below 0, not as a whole lap.</summary>
    public float Distance
    {
        get
        {
            var d = Track.Spline.Project(Truck.Transform.Position).Distance;
            return d > Track.Spline.Length - 30f ? d - Track.Spline.Length : d;
        }
    }

    /// <summary>How far along the track the vehicle's tail and nose are.</summary>
    public float Tail => Distance + Stage.VehicleBounds.Min.Z;

    public float Nose => Distance + Stage.VehicleBounds.Max.Z;

    /// <summary>Where the first wall's far face stands along the track.</summary>
    public float FirstWallFarFace => Track.DistanceOf(FirstWall) + (TestTrack.WallDepthVoxels * TestTrack.WallVoxelSize);

    /// <summary>
    /// Steers towards a point up the track, further ahead the faster it goes, as a tidy driver would:
    /// nothing pulls this vehicle to the line, so a short look would weave.
    /// </summary>
    public float AutopilotSteer()
    {
        var position = Truck.Transform.Position;
        var here = Track.Spline.Project(position);
        var lookAhead = 8f + (0.7f * Truck.Speed);
        var ahead = Track.Spline.ToWorld(Track.Spline.Spline!.EvaluateAtDistance(here.Distance + lookAhead));
        var local = Truck.Transform.InverseTransformDirection(ahead.Position - position);
        return Math.Clamp(MathF.Atan2(local.X, local.Z) * 1.5f, -1f, 1f);
    }

    /// <summary>One frame of one physics step with the given throttle, the autopilot on the wheel.</summary>
    public void Drive(float throttle)
    {
        Truck.UpdateInputs(throttle, 0f, AutopilotSteer(), 0f);
        World.StepSettled(Step);
    }

    /// <summary>Drives at full throttle until the condition holds; false when it did not within the time.</summary>
    public bool DriveUntil(Func<bool> condition, float seconds)
    {
        for (var t = 0f; t < seconds && !condition(); t += Step)
        {
            Drive(1f);
        }

        return condition();
    }

    /// <summary>The cell of the first wall's grid at a point given across the wall (from its middle) and up from the road, in the wall's first layer.</summary>
    public int FirstWallCell(float across, float up)
    {
        var x = (int)MathF.Floor((across / TestTrack.WallVoxelSize) + (TestTrack.WallWidthVoxels * 0.5f));
        var y = (int)MathF.Floor(up / TestTrack.WallVoxelSize);
        return FirstWall.Voxels[x, y, 0];
    }

    public void Dispose()
    {
        _scope.Dispose();
        World.Dispose();
    }
}
