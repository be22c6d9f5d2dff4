namespace Halvrick.PlayerDataSystem;

/// <summary>Counters of stored records stop at the largest value instead of wrapping to a negative one.</summary>
internal static class RecordCounters
{
    public static int Increment(int value) => value == int.MaxValue ? value : value + 1;

    public static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
