/*
 * Holds a single flag, so tests can load and save a second record type beside ProfileRecord.
 */
using Halvrick.PlayerDataSystem;

namespace Game.Tests.Foundation.PlayerData;

[InitPlayerData]
public sealed class OtherRecord : PlayerDataBase<OtherRecord.Data, OtherRecord>
{
    public Data Values => data;

    public sealed class Data
    {
        public bool Flag;
    }
}
