namespace Engine.Rendering;

/// <summary>The space a virtual camera's follow offset is measured in.</summary>
public enum VirtualCameraFollowSpace
{
    /// <summary>The follow target's own axes: the camera stays behind a target that turns.</summary>
    Target = 0,

    /// <summary>The world's axes around the target's position.</summary>
    World = 1,
}
