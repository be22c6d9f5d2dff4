using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;

namespace Halvrick.Vehicles;

/// <summary>Rights a one-wheeled vehicle about the horizontal axis across its tilt.</summary>
public sealed class BalenceOneWheeler : Behaviour
{
    public Rigidbody? Bike { get; set; }

    public float LeanTorqueAmount { get; set; }

    /// <summary>Kept with the template; the torque does not use it.</summary>
    public AnimationCurve? BalanceTorqueCurve { get; set; }

    public Vector3 NormalDirection { get; private set; }

    protected override void FixedUpdate()
    {
        if (Bike is not { } bike)
        {
            return;
        }

        Transform.Position = bike.Transform.Position;
        NormalDirection = Vector3.Cross(bike.Transform.Up, Vector3.UnitY);
        if (NormalDirection.LengthSquared() > 1e-12f)
        {
            Transform.Rotation = MathX.LookRotation(NormalDirection);
        }

        bike.AddTorque(NormalDirection * LeanTorqueAmount, ForceMode.Force);
    }
}
