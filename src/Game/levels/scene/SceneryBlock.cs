using System.Numerics;
using Engine.Mathematics;

namespace Halvrick.Core.Levels;

/// <summary>One piece of scenery: a shape at a place, turned and sized, in a colour, solid unless told otherwise.</summary>
public sealed record SceneryBlock
{
    public SceneryShape Shape { get; init; }

    /// <summary>Where the piece's centre (a cylinder's base centre) lies, in the scenery object's space.</summary>
    public Vector3 Position { get; init; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; init; }

    public Vector3 Size { get; init; } = Vector3.One;

    public Color32 Color { get; init; } = new(160, 160, 160);

    /// <summary>A cylinder's top and bottom; its side colour when not given.</summary>
    public Color32? CapColor { get; init; }

    public bool Collider { get; init; } = true;

    /// <summary>Sides of a cylinder.</summary>
    public int Sides { get; init; } = 12;
}
