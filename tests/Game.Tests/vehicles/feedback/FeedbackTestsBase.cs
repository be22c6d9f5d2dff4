using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Tests.Vehicles.Assembly;
using Game.Tests.Vehicles.Driving;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Feedback;

/// <summary>Helpers of the feedback tests: frames of 0.02 s and walls that the spawned vehicle touches at once.</summary>
internal static class FeedbackScene
{
    public const float Frame = 0.02f;

    public static void Seconds(this VehicleRig rig, float seconds) => rig.World.Frames((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>A wall overlapping the vehicle for two frames, then gone again, so the next wall is a new contact.</summary>
    public static void Touch(this VehicleRig rig, Vehicle vehicle, int layer)
    {
        var wall = new GameObject("Wall") { Layer = layer };
        wall.Transform.Position = vehicle.Position + new Vector3(0.9f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = Vector3.One;
        rig.World.Frames(2, Frame);
        GameObject.Destroy(wall);
        rig.World.Frames(1, Frame);
    }

    /// <summary>The speed the driving component reads from its stand-in body, taken at the next physics step.</summary>
    public static void SetVelocity(this Vehicle vehicle, Vector3 velocity) => ((RecordingVehicleBody)vehicle.VehicleController.Body).LinearVelocity = velocity;

    public static GameObject Root(this Vehicle vehicle) => vehicle.VehicleController.Transform.GameObject;

    public static FakeCluster Part(this Vehicle vehicle) => vehicle.Root().Transform.Children[0].GameObject.GetComponent<FakeCluster>()!;
}
