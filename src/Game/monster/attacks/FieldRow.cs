using Engine.Mathematics;

namespace Halvrick.Monster;

/// <summary>One row of a lane pattern: which of the three lanes it hits.</summary>
public sealed record FieldRow(bool LeftLane, bool CenterLane, bool RightLane)
{
    public FieldRow()
        : this(false, false, false)
    {
    }

    /// <summary>Any row but the one that closes every lane, so a random row always leaves a way through.</summary>
    public static FieldRow CreateRandom(RandomSource? random = null) =>
        MineRows.AllRows[(random ?? RandomSource.Shared).Range(0, MineRows.AllRows.Count - 1)];
}
