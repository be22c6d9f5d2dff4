namespace Halvrick.PlayerDataSystem;

/// <summary>How many flying tutorials the player has been shown. Writes do not save.</summary>
[InitPlayerData]
public sealed partial class FlyingModePlayerData : PlayerDataBase<FlyingModePlayerData.Data, FlyingModePlayerData>
{
    public int TutorialShowCount
    {
        get => data.TutorialShowCount;
        set => data.TutorialShowCount = value;
    }

    public sealed class Data
    {
        public int TutorialShowCount;
    }
}
