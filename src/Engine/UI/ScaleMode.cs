namespace Engine.UI;

public enum ScaleMode
{
    /// <summary>A fixed number of screen pixels per canvas pixel.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps a reference resolution, fitted to the screen by width, height or a blend.</summary>
    ScaleWithScreenSize,
}
