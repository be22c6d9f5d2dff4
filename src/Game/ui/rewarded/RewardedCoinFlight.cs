using Engine.Core;
using Halvrick.PlayerDataSystem;
using Halvrick.Sound;

namespace Halvrick.UI;

/// <summary>
/// A granted amount shown as ten coins: the balance changes and is saved at once, the shown count stays at
/// the old value and each arriving coin moves it on; the tenth shows the true balance.
/// </summary>
public static class RewardedCoinFlight
{
    public static void Grant(PlayerSoftCurrencyData currency, int amount, string source, CurrencyAnimator? animator, PlayerPointsUIPanel? counter, IAudioEngine audio, GameObject soundSource, Action? afterLast)
    {
        ArgumentNullException.ThrowIfNull(currency);
        var perCoin = amount / RewardedMoney.CoinsPerReward;
        var startValue = currency.DisplayCount;
        currency.Add(amount, autoSave: true, silent: false, source);
        currency.SetDisplayCount(startValue);
        var delivered = 0;
        void Arrived()
        {
            delivered++;
            if (soundSource.IsAlive)
            {
                audio.PostEvent(SoundIds.EVENTS.UI_CURRENCY_UP, soundSource);
            }

            if (delivered < RewardedMoney.CoinsPerReward)
            {
                counter?.UpdateValue(startValue + (delivered * perCoin));
                return;
            }

            currency.ResetDisplayCount();
            counter?.UpdateValue(currency.Count);
            afterLast?.Invoke();
        }

        if (animator is null || animator.PlayCurrency(RewardedMoney.CoinsPerReward, Arrived) is null)
        {
            // Nothing to fly with: the grant still lands and the counter shows it.
            delivered = RewardedMoney.CoinsPerReward - 1;
            Arrived();
        }
    }
}
