namespace Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky gradient of the render settings.</summary>
    Skybox = 1,

    SolidColor = 2,

    /// <summary>Only depth: the camera draws over what earlier cameras drew.</summary>
    Depth = 3,

    Nothing = 4,
}
