using System.Globalization;
using Engine.Core;
using Engine.Di;
using Engine.Tasks;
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
    private CancellationTokenSource? _adCheckCts;
    private bool _isRewardOfferShown;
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

    public MainScreenRewardedButton.MainScreenRewardedConfig Config { get; private set; } = MainScreenRewardedButton.MainScreenRewardedConfig.Defaults();

    public bool IsEligible { get; private set; }

    public bool IsReady { get; private set; }

    internal bool IsPolling => _adCheckCts is not null;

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
        var config = _remote?.GetGameConfig();
        Config = RewardedMoney.ParseConfig(config?.MainScreenRewarded ?? RemoteGameConfig.DefaultMainScreenRewarded);
        if (config?.MainScreenRewardMode == 1 && _vehicleDataProvider is not null)
        {
            Config.amount = RewardedMoney.DynamicAmount(_vehicleDataProvider, Config.amount);
        }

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

        RewardedMoney.ResetQuota(_playerData, _levelsPlayerData);
        var remote = _remote?.GetGameConfig();
        IsEligible = RewardedMoney.IsWithinQuota(Config, _playerData) && (remote?.RewardedButtonAtTheMoneypopup ?? 0) == 1;
        RewardedButton?.GameObject.SetActive(IsEligible);

        IsReady = _adsService.IsRewardedReady(EAdPlacement.RewardedNotEnoughMoney);
        AdsIcon?.SetActive(IsReady);
        SpinnerIcon?.SetActive(!IsReady);
        if (!IsReady)
        {
            RunAdsCheckTask();
        }
        else if (!_isRewardOfferShown)
        {
            _isRewardOfferShown = true;
            _adsService.OnRewardOfferShow(EAdPlacement.RewardedNotEnoughMoney, string.Empty);
        }

        // A click does something only when ready and eligible: GetRewarded asks both again.
        ShopButton?.SetActive(_levelsPlayerData.FinishedLevelsCount >= (remote?.ShowShopButtonAfterLevel ?? 0));

        // Alone, the shop button takes the middle of the card.
        if (ShopButton is not null && RectTransform.Of(ShopButton) is { } shopRect)
        {
            shopRect.AnchoredPosition = shopRect.AnchoredPosition with { X = IsEligible ? ShopButtonOffset : 0f };
        }
    }

    /// <summary>Bound to the rewarded button.</summary>
    public void GetRewarded()
    {
        if (_adsService is null || _granting || !IsEligible || !_adsService.IsRewardedReady(EAdPlacement.RewardedNotEnoughMoney))
        {
            return;
        }

        _adsService.ShowRewarded(OnAdResult, EAdPlacement.RewardedNotEnoughMoney);
    }

    /// <summary>Bound to the close button.</summary>
    public void OnClose()
    {
        CancelPoll();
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
        CancelPoll();
        base.OnDestroy();
    }

    private void OnAdResult(EAdViewResult result)
    {
        if (result != EAdViewResult.Viewed || IsDestroyed || _softCurrencyData is null || _playerData is null)
        {
            return;
        }

        _granting = true;
        RewardedCoinFlight.Grant(_softCurrencyData, Config.amount, Source, CurrencyAnimator, CurrencyCounter, _audio ?? SoundEngineAudio.Of(World), GameObject, () =>
        {
            _granting = false;
            if (!IsDestroyed)
            {
                OnClose();
            }
        });
        _playerData.CountGrant();
        UpdateState();
    }

    private void RunAdsCheckTask()
    {
        CancelPoll();
        var cts = CancellationTokenSource.CreateLinkedTokenSource(LifetimeToken);
        _adCheckCts = cts;
        Poll(cts).Forget();
    }

    private async Task Poll(CancellationTokenSource cts)
    {
        var frames = FrameScheduler.Of(World);
        while (!cts.IsCancellationRequested)
        {
            await frames.NextFrame();
            if (cts.IsCancellationRequested || IsDestroyed)
            {
                return;
            }

            if (_adsService!.IsRewardedReady(EAdPlacement.RewardedNotEnoughMoney))
            {
                if (ReferenceEquals(_adCheckCts, cts))
                {
                    _adCheckCts = null;
                    cts.Dispose();
                }

                UpdateState();
                return;
            }
        }
    }

    private void CancelPoll()
    {
        if (_adCheckCts is { } cts)
        {
            _adCheckCts = null;
            cts.Cancel();
            cts.Dispose();
        }
    }
}
