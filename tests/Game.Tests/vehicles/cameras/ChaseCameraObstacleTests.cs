/*
 * Checks that KeepClearOfTheMonster lifts a following camera out of solid ground, on the finish
 * ground layer and on the monster layer. One box serves as ground, and after a single frame the
 * camera's height is compared with the box's top.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Halvrick.Core.Levels;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Cameras;

public sealed class ChaseCameraObstacleTests
{
    /// <summary>
    /// At -70 degrees the offset alone would put the camera at about 0.5 + 5 cos 70 - 11 sin 70 =
    /// -8.1, deep under the ground. At 0 it stands at 5.5, clear already.
    /// </summary>
    [Theory]
    [InlineData(LevelLayers.FinishGround, -70f)]
    [InlineData(LevelLayers.Monster, -70f)]
    [InlineData(LevelLayers.FinishGround, 0f)]
    public void A_camera_behind_a_vehicle_thrown_nose_up_stays_above_the_ground_past_the_finish(int layer, float pitch)
    {
        using var world = new World();
        world.MakeCurrent();
        var ground = new GameObject("Ground") { Layer = layer };
        ground.Transform.Position = new Vector3(0f, -1.3f, 20f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(90f, 1f, 120f);
        var vehicle = new GameObject("Vehicle");
        vehicle.Transform.Position = new Vector3(0f, 0.5f, 10f);
        vehicle.Transform.Rotation = MathX.Euler(pitch, 0f, 0f);

        // The hit camera's own offset: beside, above and behind the vehicle, in its axes.
        var camera = new GameObject("Hit camera").AddComponent<VirtualCamera>();
        camera.Follow = vehicle.Transform;
        camera.LookAt = vehicle.Transform;
        camera.FollowOffset = new Vector3(3f, 5f, -11f);
        VehicleCameras.KeepClearOfTheMonster(camera);
        world.Step(1f / 60f);

        // Half the box's height of 1 above its centre: -1.3 + 0.5 = -0.8.
        var top = ground.Transform.Position.Y + 0.5f;
        Assert.True(camera.State.Position.Y > top, $"the camera stood at {camera.State.Position}, under the ground's top at {top}");
    }
}
