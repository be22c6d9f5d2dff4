using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>The frame's directional light; without one, surfaces get ambient light only.</summary>
public readonly record struct FrameLight(bool Enabled, Vector3 Direction, ColorF Color, float Intensity);
