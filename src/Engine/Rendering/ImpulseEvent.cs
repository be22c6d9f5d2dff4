/*
 * Keeps the start data of one shake and works out its offset on demand, from a time that must come
 * from the same clock as the start time.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>One shake in progress: a copy of its definition, where and when it started and how hard.</summary>
internal sealed class ImpulseEvent(ImpulseDefinition definition, Vector3 position, Vector3 velocity, float startTime, float phase)
{
    /// <summary>
    /// Copied, so later edits to the source's definition leave a running shake unchanged.
    /// </summary>
    public ImpulseDefinition Definition { get; } = new(definition);

    public Vector3 Position { get; } = position;

    public Vector3 Velocity { get; } = velocity;

    public float StartTime { get; } = startTime;

    public bool IsOver(float now) => now - StartTime >= Definition.Duration;

    public Vector3 DisplacementAt(Vector3 listener, float now)
    {
        var t = now - StartTime;
        var envelope = Definition.Envelope(t);
        if (envelope <= 0f)
        {
            return Vector3.Zero;
        }

        var distance = Vector3.Distance(listener, Position);
        var falloff = 1f;
        if (distance > Definition.ImpactRadius)
        {
            // The floor keeps a zero distance from dividing by zero.
            var dissipation = MathF.Max(Definition.DissipationDistance, 0.0001f);
            // With radius 100 and dissipation 1000, a listener 600 away gets 1 - 500 / 1000 = 0.5,
            // and from 1100 on nothing.
            falloff = MathF.Max(0f, 1f - ((distance - Definition.ImpactRadius) / dissipation));
        }

        var wave = MathF.Sin((2f * MathF.PI * Definition.Frequency * t) + phase);
        return Velocity * (Definition.AmplitudeGain * envelope * falloff * wave);
    }
}
