namespace Engine.UI;

/// <summary>Clips drawing and pointer hits of everything below to this object's rectangle (the viewport of a scroll list).</summary>
public sealed class RectMask2D : UiBehaviour
{
}
