using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>One particle cube: its world matrix (unit cube scaled, turned and placed) and colour.</summary>
public readonly record struct ParticleInstance(Matrix4x4 World, Color32 Color);
