using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A corner of a drawn line in world space with its width and colour.</summary>
public readonly record struct LinePoint(Vector3 Position, float Width, Color32 Color);
