using System.Numerics;
using Engine.Mathematics;

namespace Halvrick.Monster;

/// <summary>Where the rows and lanes of a pattern lie in a level's attack area.</summary>
public static class LaneField
{
    /// <summary>Row <paramref name="index"/> of <paramref name="rows"/>: the first one step past the area's near edge, the last on its far edge.</summary>
    public static float RowZ(Bounds area, int rows, int index) => area.Min.Z + ((index + 1) * (area.Size.Z / rows));

    /// <summary>The x of the lanes the row hits, in the order left, centre, right; a value, so a volley's walk makes no garbage.</summary>
    public static Lanes HitLanes(Bounds area, FieldRow row)
    {
        var lanes = default(Lanes);
        if (row.LeftLane)
        {
            lanes.Add(area.Min.X);
        }

        if (row.CenterLane)
        {
            lanes.Add(area.Center.X);
        }

        if (row.RightLane)
        {
            lanes.Add(area.Max.X);
        }

        return lanes;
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

/// <summary>Up to three lane positions of one row.</summary>
public struct Lanes
{
    private float _a;
    private float _b;
    private float _c;

    public int Count { get; private set; }

    public readonly float this[int index] => index switch
    {
        0 when Count > 0 => _a,
        1 when Count > 1 => _b,
        2 when Count > 2 => _c,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public readonly Enumerator GetEnumerator() => new(this);

    internal void Add(float x)
    {
        switch (Count)
        {
            case 0: _a = x; break;
            case 1: _b = x; break;
            default: _c = x; break;
        }

        Count++;
    }

    public struct Enumerator(Lanes lanes)
    {
        private int _index = -1;

        public readonly float Current => lanes[_index];

        public bool MoveNext() => ++_index < lanes.Count;
    }
}
