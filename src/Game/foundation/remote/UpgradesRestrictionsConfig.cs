namespace Halvrick.Remote;

/// <summary>When the idle upgrade buttons may show: after enough started races, and only while the remote flag allows them.</summary>
public readonly record struct UpgradesRestrictionsConfig(int RequiredTries)
{
    public bool IsPasses(ITriesCountSource levelsPlayerData, IRemoteGameConfigProvider remote) =>
        levelsPlayerData.TotalTriesCount >= RequiredTries && remote.GetGameConfig().ShowIdlerButtons == 1;
}
