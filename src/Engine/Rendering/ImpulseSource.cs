using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Sends camera shakes from its object's position to every brain that listens.</summary>
public class ImpulseSource : Behaviour
{
    /// <summary>This source's own shake shape; copy authored settings into it.</summary>
    public ImpulseDefinition Definition { get; set; } = new();

    /// <summary>The velocity of a shake generated with no velocity, or scaled by a force.</summary>
    public Vector3 DefaultVelocity { get; set; } = new(0f, -1f, 0f);

    public void GenerateImpulse() => GenerateImpulseAt(Transform.Position, DefaultVelocity);

    public void GenerateImpulse(float force) => GenerateImpulseAt(Transform.Position, DefaultVelocity * force);

    public void GenerateImpulse(Vector3 velocity) => GenerateImpulseAt(Transform.Position, velocity);

    public void GenerateImpulseAt(Vector3 position, Vector3 velocity)
    {
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(velocity.Z))
        {
            Log.Warning($"{this}: an impulse with velocity {velocity} was ignored.");
            return;
        }

        CameraDirector.Of(World).AddImpulse(Definition, position, velocity);
    }
}
