using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>One corner of a user-interface triangle: screen pixels (y up from the bottom-left), texture coordinates (v down from the top row) and colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, ColorF Color);
