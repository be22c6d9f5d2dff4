using Halvrick.Meta.Bonuses;

namespace Halvrick.Meta.Rewards;

/// <summary>Soft currency: <see cref="Value"/>, with <see cref="BonusValue"/> on top when <see cref="AddBonusValue"/> is set.</summary>
public sealed class SoftRewardData : IRewardData
{
    public int Value { get; set; }

    public int BonusValue { get; set; }

    public bool AddBonusValue { get; set; }

    public int Amount => AddBonusValue ? Value + BonusValue : Value;
}

/// <summary>Soft currency by the player's progress: one amount per finished level, the last repeating.</summary>
public sealed class VariableSoftRewardData : IRewardData
{
    public int[] Values { get; set; } = [];

    /// <summary>The finished levels when the offer that carries it started; kept in memory only.</summary>
    public int Index { get; set; }

    /// <summary>The amount after <paramref name="finishedLevels"/> finished levels; null when there is no amount at all.</summary>
    public int? AmountAt(int finishedLevels) =>
        Values is { Length: > 0 } values ? values[Math.Clamp(finishedLevels, 0, values.Length - 1)] : null;
}

public sealed class BonusRewardData : IRewardData
{
    public BonusType BonusType { get; set; }

    public int Amount { get; set; }

    public int BonusValue { get; set; }

    public bool AddBonusValue { get; set; }
}

public sealed class VehicleRewardData : IRewardData
{
    public string VehicleId { get; set; } = string.Empty;
}

/// <summary>The switch to the ad-free state.</summary>
public sealed class NoAdsRewardData : IRewardData
{
}
