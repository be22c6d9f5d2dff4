using Halvrick.PlayerDataSystem;
using Newtonsoft.Json;

namespace Game.Tests.Foundation.PlayerData;

/// <summary>Every kind of member a stored record holds, to pin the exact stored text.</summary>
[InitPlayerData]
public sealed class FixtureRecord : PlayerDataBase<FixtureRecord.Data, FixtureRecord>
{
    public Data Values => data;

    public sealed class Data
    {
        public int Count = 42;
        public float Ratio = 0.1f;
        public string Name = "Rex \"the\" Ünïcode";
        public FixtureMode Mode = FixtureMode.Fast;
        public byte[] Blob = [1, 2, 3, 255];
        public List<int> Levels = [3, 1, 2];

        /// <summary>Computed values must not end up in the stored text.</summary>
        public int Doubled => Count * 2;

        public int AutoProperty { get; set; } = 9;

        public Part Inner = new();
        public Part? Spare;
        public DateTime When = new(2024, 5, 1, 12, 30, 0, DateTimeKind.Utc);

        [JsonProperty("best_time")]
        public double BestTime = 2;
    }

    public sealed class Part
    {
        public string Id = "wheel";
        public long Hits = 3;
    }
}
