namespace Halvrick.Remote;

/// <summary>Offers the rate-app popup each time the player goes on to the next level, from the remote rate_us_level on.</summary>
public sealed class RateUsController(IRemoteGameConfigProvider remote, ILevelIndexSource levelsPlayerData, IRateAppPopup popup)
{
    public void TryShowRateUsPopup()
    {
        if (levelsPlayerData.CurrentLevelIndex >= remote.GetGameConfig().RateUsLevel)
        {
            popup.ShowRateAppPopup();
        }
    }
}
