namespace Engine.Backend;

/// <summary>The display's refresh rate as the platforms report it.</summary>
public static class PlatformRates
{
    /// <summary>What a display is taken to show when nothing says otherwise.</summary>
    public const int DefaultRefreshRate = 60;

    /// <summary>
    /// The display's own rate when it gives one; else the rate aimed at, and <see cref="DefaultRefreshRate"/>
    /// while frames are not limited. A virtual display (a test server) reports nought.
    /// </summary>
    public static int RefreshOrTarget(int displayHertz, int targetFrameRate) =>
        displayHertz > 0 ? displayHertz : targetFrameRate > 0 ? targetFrameRate : DefaultRefreshRate;
}
