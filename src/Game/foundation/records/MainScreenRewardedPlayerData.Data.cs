namespace Halvrick.PlayerDataSystem;

public sealed partial class MainScreenRewardedPlayerData
{
    public sealed class Data
    {
        public int Level;
        public int CountPerTry;
        public int CountPerLevel;
    }
}
