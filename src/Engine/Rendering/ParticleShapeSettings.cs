using System.Numerics;

namespace Engine.Rendering;

/// <summary>The volume particles start in and the direction they fly, in the system's local space.</summary>
public sealed class ParticleShapeSettings
{
    /// <summary>Off: particles start at the system's origin and fly along +z.</summary>
    public bool Enabled { get; set; } = true;

    public ParticleShapeType ShapeType { get; set; } = ParticleShapeType.Cone;

    public float Radius { get; set; } = 1f;

    /// <summary>The cone's half-angle in degrees.</summary>
    public float Angle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;
}
