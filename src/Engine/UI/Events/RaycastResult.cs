using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>A graphic under a screen point; <see cref="Depth"/> counts from the front (0 is the topmost hit).</summary>
public readonly record struct RaycastResult(Graphic? Graphic, Vector2 ScreenPosition, int Depth)
{
    public GameObject? GameObject => Graphic?.GameObject;

    public bool IsValid => Graphic is not null;
}
