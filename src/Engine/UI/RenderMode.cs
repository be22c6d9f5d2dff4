namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3-D scene in screen pixels.</summary>
    ScreenSpaceOverlay,
}
