namespace Engine.UI;

/// <summary>Lets pointers hit the graphics of the canvas it sits on. Switched off (or missing), the canvas takes no pointer input.</summary>
public sealed class GraphicRaycaster : UiBehaviour
{
    /// <summary>Graphics drawn with no colour at all still take hits unless this is on.</summary>
    public bool IgnoreFullyTransparent { get; set; }
}
