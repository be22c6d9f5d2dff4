using Halvrick.PlayerDataSystem;

namespace Game.Tests.Foundation.PlayerData;

/// <summary>
/// Record classes for the assembly scan, declared out of name order so the scan's order is seen to be
/// the declaration order.
/// </summary>
public static class ScannedRecords
{
    [InitPlayerData]
    public sealed class Zebra : PlayerDataBase<OtherRecord.Data, Zebra>
    {
    }

    /// <summary>Carries the marker for its subclasses; being abstract, it is never made itself.</summary>
    [InitPlayerData]
    public abstract class MarkedBase<TSelf> : PlayerDataBase<OtherRecord.Data, TSelf>
        where TSelf : MarkedBase<TSelf>
    {
    }

    public sealed class Apple : MarkedBase<Apple>
    {
    }

    public sealed class Unmarked : PlayerDataBase<OtherRecord.Data, Unmarked>
    {
    }

    [InitPlayerData]
    public sealed class Mango : PlayerDataBase<OtherRecord.Data, Mango>
    {
    }
}
