using Halvrick.PlayerDataSystem;

namespace Game.Tests.Foundation.PlayerData;

/// <summary>A small record whose defaults are all different from what the tests store.</summary>
[InitPlayerData]
public sealed class ProfileRecord : PlayerDataBase<ProfileRecord.Data, ProfileRecord>
{
    public Data Values => data;

    public sealed class Data
    {
        public int Coins = 5;
        public string Name = "Rex";
        public List<int> Levels = [1, 2];
    }
}
