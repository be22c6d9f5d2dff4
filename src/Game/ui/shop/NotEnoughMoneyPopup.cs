/*
 * Offers coins for a rewarded ad, and a way to the shop, when money runs short. Show reads the
 * reward settings and calls UpdateState, which works out eligibility, refreshes the ad readiness
 * and arranges the buttons; the readiness poll gets UpdateState as its callback. A click on the
 * rewarded button goes through GetRewarded to the ads service and comes back in OnAdResult, which
 * grants the coins, counts the grant and closes the popup once the coin flight ends.
 */
using System.Globalization;
using Engine.Core;
using Engine.Di;
using Engine.UI;
using Halvrick.Commands;
using Halvrick.Core.Levels.Commands;
using Halvrick.Meta.Ads;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Sound;
using Halvrick.UISystem;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>
/// Shown when the player cannot pay for a vehicle or an upgrade step: coins for a rewarded advertisement,
/// within the same quota as the main screen's rewarded button, and the way to the shop.
/// </summary>
/// <remarks>The readiness poll lives no longer than the popup, so it never updates a destroyed window.</remarks>
public sealed class NotEnoughMoneyPopup : UIWindowBase
{
    public const string Source = "ad_rewarded_not_enough_money";

    private MainScreenRewardedPlayerData? _playerData;
    private IAdsService? _adsService;
    private PlayerSoftCurrencyData? _softCurrencyData;
    private UIWindowsProvider? _windowsProvider;
    private LevelsPlayerData? _levelsPlayerData;
    private VehicleDataProvider? _vehicleDataProvider;
    private CommandExecutor? _commandExecutor;
    private IRemoteGameConfigProvider? _remote;
    private IAudioEngine? _audio;
    private readonly RewardedAdReadiness _ad = new();
    /// <summary>
    /// Set from a viewed ad until the coin flight reports its end. Meanwhile GetRewarded starts no
    /// second ad and the back button does not close the popup.
    /// </summary>
    private bool _granting;

    public CurrencyAnimator? CurrencyAnimator { get; set; }

    public PlayerPointsUIPanel? CurrencyCounter { get; set; }

    public AnimatedButton? RewardedButton { get; set; }

    public GameObject? AdsIcon { get; set; }

    public GameObject? SpinnerIcon { get; set; }

    public Text? AmountText { get; set; }

    public GameObject? ShopButton { get; set; }

    /// <summary>How far right of the middle the shop button stands beside the rewarded one.</summary>
    public float ShopButtonOffset { get; set; } = 140f;

    /// <summary>
    /// Read again at each Show and then kept, so the amount on the button is the amount OnAdResult
    /// grants. The defaults apply until the first Show.
    /// </summary>
    public MainScreenRewardedButton.MainScreenRewardedConfig Config { get; private set; } = MainScreenRewardedButton.MainScreenRewardedConfig.Defaults();

    /// <summary>
    /// As of the last UpdateState: within the quota and switched on remotely. Ad readiness is kept
    /// apart in IsReady, so the button can be visible before an ad is ready.
    /// </summary>
    public bool IsEligible { get; private set; }

    public bool IsReady { get; private set; }

    internal bool IsPolling => _ad.IsPolling;

    [Inject]
    internal void Construct(
        MainScreenRewardedPlayerData playerData,
        IAdsService adsService,
        PlayerSoftCurrencyData softCurrencyData,
        UIWindowsProvider windowsProvider,
        LevelsPlayerData levelsPlayerData,
        VehicleDataProvider? vehicleDataProvider = null,
        CommandExecutor? commandExecutor = null,
        IRemoteGameConfigProvider? remote = null,
        IAudioEngine? audio = null)
    {
        _playerData = playerData;
        _adsService = adsService;
        _softCurrencyData = softCurrencyData;
        _windowsProvider = windowsProvider;
        _levelsPlayerData = levelsPlayerData;
        _vehicleDataProvider = vehicleDataProvider;
        _commandExecutor = commandExecutor;
        _remote = remote;
        _audio = audio;
    }

    public override void Show(UIWindowParameters? windowParameters)
    {
        base.Show(windowParameters);
        (_audio ?? SoundEngineAudio.Of(World)).PostEvent(SoundIds.EVENTS.UI_DENY, GameObject);
        Config = RewardedMoney.ConfigOf(_remote, _vehicleDataProvider);

        if (AmountText is not null)
        {
            AmountText.Value = Config.amount.ToString(CultureInfo.InvariantCulture);
        }

        UpdateState();
    }

    public void UpdateState()
    {
        if (_playerData is null || _levelsPlayerData is null || _adsService is null || IsDestroyed)
        {
            return;
        }

        // The reset comes first, since the quota check below reads the same player data.
        RewardedMoney.ResetQuota(_playerData, _levelsPlayerData);
        var remote = _remote?.GetGameConfig();
        // Without a remote config the flag counts as 0 and the button stays hidden; only the value
        // 1 turns it on.
        IsEligible = RewardedMoney.IsWithinQuota(Config, _playerData) && (remote?.RewardedButtonAtTheMoneypopup ?? 0) == 1;
        RewardedButton?.GameObject.SetActive(IsEligible);

        // With UpdateState as the callback, the poll brings the whole state up to date, quota
        // included. The lifetime token ties the poll to this window.
        IsReady = _ad.Refresh(this, _adsService, EAdPlacement.RewardedNotEnoughMoney, AdsIcon, SpinnerIcon, UpdateState, lifetime: LifetimeToken);

        // A click does something only when ready and eligible: GetRewarded asks both again.
        ShopButton?.SetActive(_levelsPlayerData.FinishedLevelsCount >= (remote?.ShowShopButtonAfterLevel ?? 0));

        // Alone, the shop button takes the middle of the card.
        if (ShopButton is not null && RectTransform.Of(ShopButton) is { } shopRect)
        {
            // Only X changes; Y keeps the template's value. With the default offset the button
            // stands at 140 beside the rewarded one and at 0 when alone.
            shopRect.AnchoredPosition = shopRect.AnchoredPosition with { X = IsEligible ? ShopButtonOffset : 0f };
        }
    }

    /// <summary>Bound to the rewarded button.</summary>
    public void GetRewarded()
    {
        // Eligibility comes from the last UpdateState, but readiness is asked afresh, because it
        // can change between the last refresh and the click.
        if (_adsService is null || _granting || !IsEligible || !_adsService.IsRewardedReady(EAdPlacement.RewardedNotEnoughMoney))
        {
            return;
        }

        _adsService.ShowRewarded(OnAdResult, EAdPlacement.RewardedNotEnoughMoney);
    }

    /// <summary>Bound to the close button.</summary>
    public void OnClose()
    {
        _ad.Stop();
        _windowsProvider?.HideWindowSafe<NotEnoughMoneyPopup>();
    }

    /// <summary>Bound to the shop button.</summary>
    public void OpenShop() => _commandExecutor?.Execute<OpenShopCommand>();

    protected override void OnBackButtonClicked()
    {
        if (AreButtonsLive && !_granting)
        {
            OnClose();
        }
    }

    protected override void OnDestroy()
    {
        _ad.Stop();
        base.OnDestroy();
    }

    private void OnAdResult(EAdViewResult result)
    {
        if (result != EAdViewResult.Viewed || IsDestroyed || _softCurrencyData is null || _playerData is null)
        {
            return;
        }

        // Set before Grant: if the flight ended within that call, the callback would clear the
        // flag first, and setting it afterwards would leave it stuck on.
        _granting = true;
        RewardedCoinFlight.Grant(_softCurrencyData, Config.amount, Source, CurrencyAnimator, CurrencyCounter, _audio ?? SoundEngineAudio.Of(World), GameObject, () =>
        {
            _granting = false;
            if (!IsDestroyed)
            {
                OnClose();
            }
        });
        // Counted before UpdateState, so the quota check there comes after this grant and can hide
        // the button.
        _playerData.CountGrant();
        UpdateState();
    }
}
