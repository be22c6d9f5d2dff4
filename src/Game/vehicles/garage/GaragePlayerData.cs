namespace Halvrick.PlayerDataSystem;

/// <summary>The garage screen's rewarded button: grants taken since it came back and when it is offered again. Writes do not save.</summary>
[InitPlayerData]
public sealed partial class GaragePlayerData : PlayerDataBase<GaragePlayerData.Data, GaragePlayerData>
{
    public int RewardsCount
    {
        get => data.RewardsCount;
        set => data.RewardsCount = value;
    }

    /// <summary>Unix time in milliseconds from which the button is offered again.</summary>
    public long NextAvailableTime
    {
        get => data.NextAvailableTime;
        set => data.NextAvailableTime = value;
    }

    public sealed class Data
    {
        public int RewardsCount;
        public long NextAvailableTime;
    }
}
