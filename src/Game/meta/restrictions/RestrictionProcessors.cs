/*
 * Answers authored conditions from the player's progress, vehicles, no-ads state, bonuses and the
 * remote config. RestrictionsProcessor files each processor under its RestrictionType and hands it
 * definitions of exactly that runtime type, so the type a processor names and the type it tests
 * for must agree. The processors keep no answers: each call reads the state anew, so the same
 * definition can pass now and fail later.
 */
using Halvrick.Meta.Ads;
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Boosters;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.UI;
using Halvrick.Vehicles;

namespace Halvrick.Meta.Restrictions;

/// <summary>Decides the definitions of one kind; a definition of another kind fails.</summary>
public interface IRestrictionProcessor
{
    Type RestrictionType { get; }

    bool IsPasses(IRestrictionDef? restriction);
}

public sealed class FinishedLevelsRestrictionProcessor(LevelsPlayerData levels, LevelProgressData progress) : IRestrictionProcessor
{
    public Type RestrictionType => typeof(FinishedLevelsRestriction);

    public bool IsPasses(IRestrictionDef? restriction)
    {
        if (restriction is not FinishedLevelsRestriction finished)
        {
            return false;
        }

        var count = levels.FinishedLevelsCount;
        // With LevelsCount 3 and LevelTries 2, two finished levels fail, three pass only once
        // TriesCount reaches 2, and four pass whatever the tries.
        return count > finished.LevelsCount || (count == finished.LevelsCount && progress.TriesCount >= finished.LevelTries);
    }
}

/// <summary>Without the vehicle service (a game without its catalogue) no vehicle is owned.</summary>
public sealed class HasVehicleRestrictionProcessor(VehicleDataProvider? vehicles = null) : IRestrictionProcessor
{
    public Type RestrictionType => typeof(HasVehicleRestriction);

    /// <summary>
    /// The inequality flips the answer: Invert false passes for an owned vehicle, Invert true for
    /// one not owned, so without the service only inverted definitions pass.
    /// </summary>
    public bool IsPasses(IRestrictionDef? restriction) =>
        restriction is HasVehicleRestriction vehicle && (vehicles?.IsVehicleOwned(vehicle.VehicleId) ?? false) != vehicle.Invert;
}

public sealed class HasNoAdsRestrictionProcessor(NoAdsManager noAds) : IRestrictionProcessor
{
    public Type RestrictionType => typeof(HasNoAdsRestriction);

    public bool IsPasses(IRestrictionDef? restriction) =>
        restriction is HasNoAdsRestriction noAdsRestriction && noAds.IsNoAdsEnabled != noAdsRestriction.Invert;
}

/// <summary>Answers by the remote threshold alone, whatever definition it is given.</summary>
public sealed class ShopAvailabilityRestrictionProcessor(LevelsPlayerData levels, IRemoteGameConfigProvider remote) : IRestrictionProcessor
{
    public Type RestrictionType => typeof(ShopAvailabilityRestriction);

    public bool IsPasses(IRestrictionDef? restriction) => levels.FinishedLevelsCount >= remote.GetGameConfig().ShowShopButtonAfterLevel;
}

/// <summary>Without a bound bonus stock, in the old booster mode no bonus is open.</summary>
public sealed class BonusAvailableRestrictionProcessor(BoostersRemoteConfigurator boosters, IPlayerBonuses? bonuses = null) : IRestrictionProcessor
{
    public Type RestrictionType => typeof(BonusAvailableRestriction);

    public bool IsPasses(IRestrictionDef? restriction)
    {
        // Outside the old mode the definition is not looked at, so even null passes.
        if (boosters.Mode != BoostersMode.Old)
        {
            return true;
        }

        // The entry must be found first, since IsBonusAvailable is asked about that entry; a type
        // without one fails.
        return restriction is BonusAvailableRestriction available
            && bonuses is not null
            && bonuses.TryFindBonusData(available.Type, out var bonus)
            && bonuses.IsBonusAvailable(bonus);
    }
}

public sealed class ShowOnLevelInterstitialsRestrictionProcessor(LevelsPlayerData levels, NoAdsManager noAds, IRemoteGameConfigProvider remote) : IRestrictionProcessor
{
    public Type RestrictionType => typeof(ShowOnLevelInterstitialsRestriction);

    /// <summary>
    /// Only the remote value 1 opens the gate, and the level bound is inclusive: RequiredLevelIndex
    /// 5 passes from five finished levels on.
    /// </summary>
    public bool IsPasses(IRestrictionDef? restriction) =>
        restriction is ShowOnLevelInterstitialsRestriction gate
        && remote.GetGameConfig().OnLevelInterstitials == 1
        && !noAds.IsNoAdsEnabled
        && levels.FinishedLevelsCount >= gate.RequiredLevelIndex;
}
