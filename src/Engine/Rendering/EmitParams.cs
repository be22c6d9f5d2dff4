using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Overrides for particles emitted by hand; what is left unset comes from the system's settings.</summary>
public struct EmitParams
{
    /// <summary>In the simulation space; replaces the shape's start position.</summary>
    public Vector3? Position { get; set; }

    public Vector3? Velocity { get; set; }

    public Color32? StartColor { get; set; }

    public Vector3? StartSize3D { get; set; }

    public float? StartSize
    {
        readonly get => StartSize3D?.X;
        set => StartSize3D = value is { } s ? new Vector3(s) : null;
    }

    public Vector3? Rotation3D { get; set; }

    public float? StartLifetime { get; set; }

    /// <summary>With a position given, the shape's offset is still added when this is set.</summary>
    public bool ApplyShapeToPosition { get; set; }
}
