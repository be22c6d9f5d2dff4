namespace Engine.UI;

/// <summary>How a window animation ended, as told to its end callback.</summary>
public enum WindowAnimationEnd
{
    /// <summary>It ran to its end.</summary>
    Completed,

    /// <summary>Another state was played before it ended.</summary>
    Interrupted,

    /// <summary>The animator was switched off (or its object deactivated) before it ended, or was off when asked to play.</summary>
    Disabled,

    /// <summary>The animator was destroyed before it ended.</summary>
    Destroyed,
}
