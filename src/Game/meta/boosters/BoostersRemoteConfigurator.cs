using Halvrick.Remote;
using Halvrick.UI;

namespace Halvrick.Meta.Boosters;

/// <summary>
/// Reads the remote booster settings once they parse and keeps them for the run; while the text is missing
/// or unreadable the old mode applies, no tries between offers, and free boosters must be taken.
/// </summary>
public sealed class BoostersRemoteConfigurator(IRemoteGameConfigProvider remote) : IBoostersModeSource
{
    private readonly RemoteRecordCache<BoostersConfigData> _remoteDataCache =
        new(remote, RemoteConfigKeys.BoostersConfig, static c => c.BoostersConfig);

    public BoostersMode Mode => _remoteDataCache.Get()?.BoostersMode ?? BoostersMode.Old;

    public int ShowEveryTriesNum => _remoteDataCache.Get()?.ShowEveryTriesNum ?? 0;

    public bool GiveFreeForcibly => _remoteDataCache.Get()?.GiveFreeForcibly ?? true;
}
