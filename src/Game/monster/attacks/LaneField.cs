using System.Numerics;
using Engine.Mathematics;

namespace Halvrick.Monster;

/// <summary>Where the rows and lanes of a pattern lie in a level's attack area.</summary>
public static class LaneField
{
    /// <summary>Row <paramref name="index"/> of <paramref name="rows"/>: the first one step past the area's near edge, the last on its far edge.</summary>
    public static float RowZ(Bounds area, int rows, int index) => area.Min.Z + ((index + 1) * (area.Size.Z / rows));

    /// <summary>The lanes' x in the order left, centre, right, each with whether the row hits it.</summary>
    public static IEnumerable<float> HitLanes(Bounds area, FieldRow row)
    {
        if (row.LeftLane)
        {
            yield return area.Min.X;
        }

        if (row.CenterLane)
        {
            yield return area.Center.X;
        }

        if (row.RightLane)
        {
            yield return area.Max.X;
        }
    }

    /// <summary>A shift of up to half <paramref name="spread"/> either way on each axis, drawn x, y, z.</summary>
    public static Vector3 Spread(RandomSource random, Vector3 spread)
    {
        var r1 = random.Value;
        var r2 = random.Value;
        var r3 = random.Value;
        return new Vector3((r1 - 0.5f) * spread.X, (r2 - 0.5f) * spread.Y, (r3 - 0.5f) * spread.Z);
    }
}
