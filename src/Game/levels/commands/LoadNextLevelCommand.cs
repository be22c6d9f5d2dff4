using Engine.Core;
using Halvrick.Commands;
using Halvrick.Meta.Ads;
using Halvrick.Remote;
using Halvrick.UISystem;

namespace Halvrick.Core.Levels.Commands;

/// <summary>
/// The level end's Next: offers the rate-app prompt, then behind the transition screen unloads the level,
/// turns the banner on, asks for the level interstitial and loads the next level. Whatever fails on the
/// way is logged, and the transition screen goes and the command completes all the same, so the player
/// is never left behind the cover.
/// </summary>
public sealed class LoadNextLevelCommand(
    LevelChanger levelChanger,
    UIWindowsProvider windowsProvider,
    IAdsService? adsService = null,
    RateUsController? rateUs = null) : AsyncCommand
{
    protected override async Task ExecuteAsync()
    {
        try
        {
            rateUs?.TryShowRateUsPopup();
        }
        catch (Exception e)
        {
            Log.Exception(e, "The rate-app prompt failed");
        }

        await TransitionCover.Run(windowsProvider, () =>
        {
            levelChanger.UnloadCurrentLevel();
            adsService?.ToggleBannerAd(true);
            adsService?.ShowInterstitial(null);
            return levelChanger.LoadLevel();
        });
    }
}
