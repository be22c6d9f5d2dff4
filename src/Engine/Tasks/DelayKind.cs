namespace Engine.Tasks;

/// <summary>Which clock a delay counts on.</summary>
public enum DelayKind
{
    /// <summary>Game time: stops while the time scale is 0 and stretches with it.</summary>
    Scaled,

    /// <summary>Frame time without the time scale; still bounded by the frame loop's longest accounted frame.</summary>
    Unscaled,

    /// <summary>The wall clock: runs on through pauses and stalls.</summary>
    Realtime,
}
