using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// One particle as read and written with <see cref="ParticleSystem.GetParticles"/> and
/// <see cref="ParticleSystem.SetParticles"/>. Positions are in the system's simulation space; rotations
/// are Euler degrees applied as everywhere in the game.
/// </summary>
public struct Particle
{
    public Vector3 Position { get; set; }

    public Vector3 Velocity { get; set; }

    public Color32 StartColor { get; set; }

    public Vector3 StartSize3D { get; set; }

    /// <summary>The size on x; setting it sets all three axes.</summary>
    public float StartSize
    {
        readonly get => StartSize3D.X;
        set => StartSize3D = new Vector3(value);
    }

    public Vector3 Rotation3D { get; set; }

    /// <summary>Degrees per second about each axis.</summary>
    public Vector3 AngularVelocity3D { get; set; }

    /// <summary>Seconds left; a particle written back with none left is removed.</summary>
    public float RemainingLifetime { get; set; }

    public float StartLifetime { get; set; }

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime <= 0f ? 1f : Math.Clamp(1f - (RemainingLifetime / StartLifetime), 0f, 1f);
}
