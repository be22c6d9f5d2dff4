using Halvrick.Meta.Ads;
using Halvrick.Meta.Boosters;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The level-end screen of a won boss level: the regular screen with the boss's reward items, which a
/// watched advertisement doubles. Next grants the reward (once) and runs the Next action; the inherited
/// hide looks for the regular window only and so leaves this one up, for the next level's transition
/// screen to take down with every other window.
/// </summary>
public sealed class LevelBossEndScreenUIWindow : LevelEndScreenUIWindow
{
    private DoubleRewardButton? _subscribedButton;

    /// <summary>Authored: "Claim x2".</summary>
    public DoubleRewardButton? DoubleRewardButton { get; set; }

    /// <summary>Authored: the boss's reward items.</summary>
    public BoosterRewardOfferPanel? RewardOfferPanel { get; set; }

    public override void Show(UIWindowParameters? windowParameters)
    {
        base.Show(windowParameters);
        Subscribe();

        // Now, while the won boss is still the next one: the level end counts it right after this show.
        RewardOfferPanel?.ReadReward();
    }

    public override void OnNextLevelButtonClick()
    {
        if (RewardOfferPanel is { IsClaimed: false } panel)
        {
            // The boss's coins go into the balance now, and fly from their item while the next level comes in.
            var before = Balance;
            panel.ClaimReward();
            var coins = panel.Items.FirstOrDefault(i => i.Data is SoftOfferData);
            FlyCoins(before, coins is null ? null : Engine.UI.RectTransform.Of(coins.GameObject));
        }

        base.OnNextLevelButtonClick();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_subscribedButton is { } button)
        {
            button.DoubleApproved -= OnDoubleApproved;
            _subscribedButton = null;
        }
    }

    private void Subscribe()
    {
        if (DoubleRewardButton is { } button && _subscribedButton is null)
        {
            button.DoubleApproved += OnDoubleApproved;
            _subscribedButton = button;
        }
    }

    private void OnDoubleApproved(EAdPlacement placement) => RewardOfferPanel?.DoubleReward(placement);
}
