using Halvrick.Meta.Offers;

namespace Halvrick.Core.Levels;

/// <summary>
/// The last level handler: it checks the offers again at the level load and at each race start, reports
/// race ends and completed levels to them, and saves them before it postpones those whose time is up.
/// Without the offers controller it does nothing.
/// </summary>
public sealed class LevelOffersChecker(OffersController? offers = null) : ILevelFlow
{
    public void OnLevelLoaded(LevelFacade level)
    {
        if (offers is null)
        {
            return;
        }

        offers.ValidateOffers();
        offers.TryPostponeOffers();
        offers.TryStartOffers(true);
    }

    public void OnRaceStart()
    {
        if (offers is null)
        {
            return;
        }

        offers.ValidateOffers();
        offers.TryStartOffers(false);
    }

    public void OnRaceFinish(bool isFail)
    {
        if (offers is null)
        {
            return;
        }

        offers.OnRaceFinish();
        offers.Save();
        offers.TryPostponeOffers();
    }

    public void OnLevelComplete() => offers?.OnLevelComplete();

    public void OnLevelUnloaded()
    {
    }

    public void OnRaceLaunch()
    {
    }

    public void OnFinishCross()
    {
    }

    public void OnRacePostFinish(bool isLevelCompleted)
    {
    }

    public void OnLevelRestart()
    {
    }
}
