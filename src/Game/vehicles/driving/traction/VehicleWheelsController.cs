using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Halvrick.Vehicles;

/// <summary>Spins the wheels with the forward speed and turns the front ones with the steering.</summary>
public sealed class VehicleWheelsController : BaseVehicleTractionController
{
    public const float WheelsTurnLerpSpeed = 10f;

    /// <summary>Degrees of full steering.</summary>
    public float TurnAngle { get; set; } = 15f;

    /// <summary>Wheels that spin about their own right axis.</summary>
    public Transform[] RotationRoots { get; set; } = [];

    /// <summary>Wheels that steer about their up axis.</summary>
    public Transform[] TurnRoots { get; set; } = [];

    public override void UpdateView(float accelerationAxis, float velocity, float steerAxis)
    {
        // The forward speed read as degrees per frame: a rough spin that still tells fast from slow.
        foreach (var root in RotationRoots)
        {
            root.RotateAround(root.Position, root.Right, velocity);
        }

        var steer = MathX.AngleAxis(TurnAngle * steerAxis, Vector3.UnitY);
        var f = Math.Clamp(World.Time.DeltaTime * WheelsTurnLerpSpeed, 0f, 1f);
        foreach (var root in TurnRoots)
        {
            root.LocalRotation = Quaternion.Slerp(root.LocalRotation, steer, f);
        }
    }
}
