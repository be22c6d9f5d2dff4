using System.Numerics;

namespace Engine.Mathematics;

/// <summary>
/// The engine's random source. Float draws and float ranges include both ends; an integer range
/// excludes its upper bound.
/// </summary>
public sealed class RandomSource
{
    private static readonly RandomSource ProcessShared = new();

    [ThreadStatic]
    private static RepeatableDraws? _repeatable;

    private System.Random _random;

    public RandomSource(int? seed = null) => _random = (seed ?? _repeatable?.NextSeed()) is { } s ? new System.Random(s) : new System.Random();

    /// <summary>The process-wide source; the engine owns it like time and the frame loop.</summary>
    public static RandomSource Shared => _repeatable?.Shared ?? ProcessShared;

    /// <summary>
    /// Until disposed, the sources made on this thread without a seed take theirs from <paramref name="seed"/>
    /// in turn and <see cref="Shared"/> is one of the scope's own, so a run replayed frame by frame draws the
    /// same numbers each time (however many other runs share the process).
    /// </summary>
    public static IDisposable Repeatable(int seed)
    {
        var outer = _repeatable;
        _repeatable = new RepeatableDraws(seed);
        return new RepeatableScope(outer);
    }

    private sealed class RepeatableDraws(int seed)
    {
        private readonly System.Random _seeds = new(seed);

        public RandomSource Shared => field ??= new RandomSource(NextSeed());

        public int NextSeed() => _seeds.Next();
    }

    private sealed class RepeatableScope(RepeatableDraws? outer) : IDisposable
    {
        public void Dispose() => _repeatable = outer;
    }

    public void Reseed(int seed) => _random = new System.Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (float)(_random.Next(0, 16777217) / 16777216.0);

    public float Range(float min, float max) => min + ((max - min) * Value);

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var p = InsideUnitSphere();
            var l = p.LengthSquared();
            if (l > 1e-6f)
            {
                return p / MathF.Sqrt(l);
            }
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    public Quaternion Rotation() => Quaternion.Normalize(new Quaternion(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f)) is var q && q.LengthSquared() > 1e-6f ? q : Quaternion.Identity);
}
