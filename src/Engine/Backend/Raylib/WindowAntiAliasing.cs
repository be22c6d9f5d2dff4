namespace Engine.Backend.Raylib;

/// <summary>How the window smooths edges.</summary>
public enum WindowAntiAliasing
{
    /// <summary>Multisampling where the renderer is a graphics card; none on a software renderer, where it costs more than the scene.</summary>
    Auto,

    /// <summary>Four samples a pixel, whatever the renderer.</summary>
    Multisample,

    /// <summary>No smoothing.</summary>
    Off,
}
