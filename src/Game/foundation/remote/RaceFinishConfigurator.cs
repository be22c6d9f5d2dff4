namespace Halvrick.Remote;

/// <summary>Reads the race-end screen settings; without a readable remote record the screen keeps its plain behaviour (false, 0, 0).</summary>
public sealed class RaceFinishConfigurator(IRemoteGameConfigProvider remote)
{
    private readonly RemoteRecordCache<RaceFinishConfigData> _remoteData =
        new(remote, RemoteConfigKeys.RaceEndScreenConfig, static c => c.RaceEndScreenConfig);

    public bool ShowScreenOnlyOnAd => _remoteData.Get()?.ShowScreenOnlyOnAd ?? false;

    public int ScreenVariant => _remoteData.Get()?.ScreenVariant ?? 0;

    public int ShowLevelsCount => _remoteData.Get()?.ShowLevelsCount ?? 0;
}
