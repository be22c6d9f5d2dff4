/*
 * Eases two angles, shared by all the wheels, towards the throttle and steering inputs, then
 * writes them to each wheel's root. The angles carry over from call to call, and the velocity
 * argument plays no part.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Halvrick.Vehicles;

/// <summary>Tilts jet wheels with the throttle and leans them with the steering, easing towards each.</summary>
public sealed class VehicleJetWheelsController : BaseVehicleTractionController
{
    private float _targetVelocityAngle;
    private float _targetTurnAngle;

    public JetWheelData[] JetWheels { get; set; } = [];

    public float VelocityMaxAngle { get; set; } = 15f;

    public float TurnMaxAngle { get; set; } = 15f;

    public float LerpSpeed { get; set; } = 10f;

    public float TargetVelocityAngle => _targetVelocityAngle;

    public float TargetTurnAngle => _targetTurnAngle;

    public override void UpdateView(float accelerationAxis, float velocity, float steerAxis)
    {
        // Capped at 1 so a long frame lands on the target instead of overshooting. At speed 10 and
        // 0.02 s it is 0.2, moving 0 towards 15 by 3 degrees.
        var f = Math.Clamp(World.Time.DeltaTime * LerpSpeed, 0f, 1f);
        _targetVelocityAngle += ((VelocityMaxAngle * accelerationAxis) - _targetVelocityAngle) * f;
        _targetTurnAngle += ((TurnMaxAngle * steerAxis) - _targetTurnAngle) * f;
        foreach (var wheel in JetWheels)
        {
            if (wheel.Root is not { } root)
            {
                continue;
            }

            var tilt = wheel.VelocityLogic ? _targetVelocityAngle : 0f;
            var turn = wheel.TurnLogic ? _targetTurnAngle : 0f;
            // Replaces the root's whole local rotation; a wheel with neither flag gets identity.
            root.LocalRotation = MathX.AngleAxis(tilt, Vector3.UnitX) * MathX.AngleAxis(turn, -Vector3.UnitZ);
        }
    }
}
