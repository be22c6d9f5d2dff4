namespace Halvrick.PlayerDataSystem;

public sealed partial class MainScreenRewardedPlayerData
{
    public sealed class Data
    {
        public int Level;
        public int CountPerTry;
        public int CountPerLevel;

        // The tries count the per-try counter belongs to: kept with it, so a new main screen does not start the try's quota again.
        public int TryCount;
    }
}
