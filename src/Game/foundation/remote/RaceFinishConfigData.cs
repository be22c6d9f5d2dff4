namespace Halvrick.Remote;

/// <summary>The race-end screen settings carried by race_end_screen_config.</summary>
public sealed class RaceFinishConfigData
{
    public bool ShowScreenOnlyOnAd { get; init; }

    public int ScreenVariant { get; init; }

    public int ShowLevelsCount { get; init; }
}
