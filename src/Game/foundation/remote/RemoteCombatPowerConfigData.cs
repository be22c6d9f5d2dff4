namespace Halvrick.Remote;

/// <summary>
/// A mapping from a combat-power difference to a multiplier, as points in ascending order of
/// <see cref="CombatPowerDiffMultiplier.Diff"/>: the first multiplier holds below the first point, the
/// mapping is linear between points and the last multiplier holds beyond the last point.
/// </summary>
public sealed class RemoteCombatPowerConfigData
{
    public CombatPowerDiffMultiplier[]? CombatPowerDiffMultSegments { get; set; }

    public float CombatPowerDiffToMultiplier(int diff)
    {
        var s = CombatPowerDiffMultSegments;
        if (s is null || s.Length == 0)
        {
            return 1f;
        }

        var i = Array.FindIndex(s, p => p.Diff >= diff);
        if (i < 0)
        {
            i = s.Length - 1;
        }

        if (i == 0)
        {
            return s[0].Multiplier;
        }

        var (from, to) = (s[i - 1], s[i]);
        // In double: the difference of two extreme ints does not fit an int.
        var span = (double)to.Diff - from.Diff;
        var t = span == 0d ? 0f : (float)Math.Clamp((diff - (double)from.Diff) / span, 0d, 1d);
        return from.Multiplier + ((to.Multiplier - from.Multiplier) * t);
    }

    public sealed class CombatPowerDiffMultiplier
    {
        public int Diff { get; set; }

        public float Multiplier { get; set; }
    }
}
