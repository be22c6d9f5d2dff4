namespace Engine.Tween;

/// <summary>When a tween linked to an object ends because of that object.</summary>
public enum LinkBehaviour
{
    /// <summary>Only when the object is destroyed.</summary>
    KillOnDestroy,

    /// <summary>
    /// Also when the object leaves the active hierarchy, as a pooled copy does when it goes back to its pool;
    /// a copy put away and taken again in the same frame counts as having left.
    /// </summary>
    KillOnDisable,
}
