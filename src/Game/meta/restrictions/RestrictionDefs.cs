namespace Halvrick.Meta.Restrictions;

/// <summary>Passes after more finished levels than <see cref="LevelsCount"/>, or at that count with enough tries of the level in progress.</summary>
public sealed class FinishedLevelsRestriction : IRestrictionDef
{
    public int LevelsCount { get; set; }

    public int LevelTries { get; set; }
}

/// <summary>Passes when owning the vehicle differs from <see cref="Invert"/>.</summary>
public sealed class HasVehicleRestriction : IRestrictionDef
{
    public bool Invert { get; set; }

    public string VehicleId { get; set; } = string.Empty;
}

/// <summary>Passes when the no-ads state differs from <see cref="Invert"/>: inverted, it passes only while ads show.</summary>
public sealed class HasNoAdsRestriction : IRestrictionDef
{
    public bool Invert { get; set; }
}

/// <summary>Passes once the shop is open by the remote finished-levels threshold.</summary>
public sealed class ShopAvailabilityRestriction : IRestrictionDef
{
}

/// <summary>Passes in the new booster modes; in the old one when the bonus of <see cref="Type"/> is open.</summary>
public sealed class BonusAvailableRestriction : IRestrictionDef
{
    public Bonuses.BonusType Type { get; set; }
}

/// <summary>The gate of the interstitial before a race restarts.</summary>
public sealed class ShowOnLevelInterstitialsRestriction : IRestrictionDef
{
    public int RequiredLevelIndex { get; set; }
}
