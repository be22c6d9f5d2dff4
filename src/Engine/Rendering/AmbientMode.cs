namespace Engine.Rendering;

/// <summary>Where ambient light comes from. The numbers are the ones authored content stores.</summary>
public enum AmbientMode
{
    /// <summary>From the sky colours: sky from above, horizon from the side, ground from below.</summary>
    Skybox = 0,

    /// <summary>Sky, equator and ground colours by the direction a surface faces.</summary>
    Trilight = 1,

    /// <summary>One colour from everywhere.</summary>
    Flat = 3,

    Custom = 4,
}
