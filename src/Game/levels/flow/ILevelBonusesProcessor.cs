using Halvrick.Vehicles;

namespace Halvrick.Core.Levels;

/// <summary>
/// What the level flow and the vehicle change ask of the level's bonus handler; the level flow and the
/// commands reach it as the first handler that offers it.
/// </summary>
public interface ILevelBonusesProcessor
{
    /// <summary>
    /// When the booster offer is due, shows the booster offers screen, whose close runs
    /// <paramref name="onOffersClose"/>, and answers true; otherwise counts one more try and answers false.
    /// </summary>
    bool TryShowBoostersOffer(Action onOffersClose);

    /// <summary>Offers every bonus applied in this level again, to <paramref name="vehicle"/>; nothing for none.</summary>
    void ReApplyBonuses(VehicleController? vehicle);

    /// <summary>Takes every bonus off the vehicles; with <paramref name="clearAppliedBonuses"/> false they are still remembered, to be applied again.</summary>
    void DisposeBonuses(bool clearAppliedBonuses);
}
