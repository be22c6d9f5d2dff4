/*
 * Runs the main screen's rewarded-coins button from quota check to payout. Start reads the remote
 * config and fills the amount, then Enable subscribes to shown advertisements and calls
 * UpdateState, the one place that decides visibility and readiness. A tap goes through OnClick to
 * the ads service, whose result comes back to OnAdResult; that grants the coins, counts the grant
 * and updates the state again. The counters live in the stored player record, and RewardedMoney
 * holds the rules for quota and amount.
 */
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Di;
using Engine.UI;
using Halvrick.Meta.Ads;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Sound;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>
/// Soft currency for a rewarded advertisement on the main screen, within the remote quota per try and per
/// level. The granted coins fly to the counter. The button is live only where the remote placement key
/// equals its own setting, so one screen can carry a button for each placement.
/// </summary>
/// <remarks>
/// The readiness poll runs only while the advertisement is not ready and stops with the button's object,
/// so it never touches a destroyed screen.
/// </remarks>
public sealed class MainScreenRewardedButton : Behaviour
{
    public const string Source = "ad_rewarded_mainmenu_money";

    private VehicleDataProvider? _vehicleDataProvider;
    private MainScreenRewardedPlayerData _playerData = null!;
    private LevelsPlayerData _levelsPlayerData = null!;
    private IAdsService _adsService = null!;
    private PlayerSoftCurrencyData _softCurrencyData = null!;
    private IRemoteGameConfigProvider? _remote;
    private IAudioEngine? _audio;
    private readonly RewardedAdReadiness _ad = new();
    private bool _isConstructed;
    /// <summary>
    /// Set once Start has read the config. OnEnable does nothing before that, since the quota would
    /// be judged by the defaults; Start calls Enable itself.
    /// </summary>
    private bool _created;

    public EAdPlacement Placement { get; set; } = EAdPlacement.RewardedMainmenuMoney;

    /// <summary>
    /// Compared with the remote placement key. Without a remote provider the key is 0, so only
    /// buttons left at 0 can be eligible.
    /// </summary>
    public int RewardedButtonBottomSetting { get; set; }

    public Text? AmountText { get; set; }

    public bool UseSpritesForText { get; set; } = true;

    public CurrencyAnimator? CurrencyAnimator { get; set; }

    public PlayerPointsUIPanel? CurrencyCounter { get; set; }

    public GameObject? AdsIcon { get; set; }

    public GameObject? SpinnerIcon { get; set; }

    /// <summary>What the button's face shows and takes taps through; the whole object when not set.</summary>
    public GameObject? ButtonObject { get; set; }

    public MainScreenRewardedConfig Config { get; private set; } = MainScreenRewardedConfig.Defaults();

    public bool IsDynamicAmount { get; private set; }

    public bool IsEligible { get; private set; }

    public bool IsReady { get; private set; }

    internal bool IsPolling => _ad.IsPolling;

    /// <summary>
    /// Giving a child object as ButtonObject lets the face be hidden while this component stays
    /// active and keeps its subscriptions.
    /// </summary>
    private GameObject Face => ButtonObject ?? GameObject;

    [Inject(Optional = true)]
    internal void Construct(
        MainScreenRewardedPlayerData playerData,
        LevelsPlayerData levelsPlayerData,
        IAdsService adsService,
        PlayerSoftCurrencyData softCurrencyData,
        VehicleDataProvider? vehicleDataProvider = null,
        IRemoteGameConfigProvider? remote = null,
        IAudioEngine? audio = null)
    {
        _playerData = playerData;
        _levelsPlayerData = levelsPlayerData;
        _adsService = adsService;
        _softCurrencyData = softCurrencyData;
        _vehicleDataProvider = vehicleDataProvider;
        _remote = remote;
        _audio = audio;
        // The service fields are declared non-null but stay null until this method runs, so
        // methods that use them check this flag or run only after Start has.
        _isConstructed = true;
    }

    /// <summary>Bound to the button.</summary>
    public void OnClick()
    {
        // Asks the service again rather than trusting IsReady, which only reflects the last
        // UpdateState.
        if (!_isConstructed || !IsEligible || !_adsService.IsRewardedReady(Placement))
        {
            return;
        }

        _adsService.ShowRewarded(OnAdResult, Placement);
    }

    /// <summary>Re-evaluates the quota, the visibility and the advertisement's readiness.</summary>
    public void UpdateState()
    {
        if (!_isConstructed || IsDestroyed)
        {
            return;
        }

        // Must come before the quota check, or counts from an earlier try or level could still
        // hide the button.
        RewardedMoney.ResetQuota(_playerData, _levelsPlayerData);
        var placementKey = _remote?.GetGameConfig().RewardedButtonAtTheBottom ?? 0;
        // Both counts must be below their limits. With the defaults of 2 per try and 3 per level,
        // a per-try count of 2 hides the button even if the level count is still 2.
        IsEligible = RewardedMoney.IsWithinQuota(Config, _playerData) && placementKey == RewardedButtonBottomSetting;
        Face.SetActive(IsEligible);
        if (!IsEligible)
        {
            _ad.Stop();
            return;
        }

        // UpdateState is also the ready callback, so when the poll finds an advertisement the
        // quota and icons are judged afresh. An inactive object starts no poll, and destruction
        // cancels a running one.
        IsReady = _ad.Refresh(this, _adsService, Placement, AdsIcon, SpinnerIcon, UpdateState, poll: GameObject.ActiveInHierarchy, DestroyCancellationToken);
    }

    public void UpdateAmount()
    {
        if (_vehicleDataProvider is not null)
        {
            // The current amount is the fallback, so it stays when no upgrade has a next step. A
            // cheapest step of 248 gives 744, cut to 740.
            Config.amount = RewardedMoney.DynamicAmount(_vehicleDataProvider, Config.amount);
        }
    }

    public void FillAmount()
    {
        if (AmountText is null)
        {
            return;
        }

        var digits = Config.amount.ToString(CultureInfo.InvariantCulture);
        if (!UseSpritesForText)
        {
            AmountText.Value = digits;
            return;
        }

        // One sprite tag per digit, the digit being the sprite index: 370 becomes
        // <sprite=3><sprite=7><sprite=0>.
        var tags = new StringBuilder();
        foreach (var digit in digits)
        {
            tags.Append(CultureInfo.InvariantCulture, $"<sprite={digit}>");
        }

        AmountText.Value = tags.ToString();
    }

    /// <summary>
    /// The placement is ignored: a rewarded advertisement shown for any placement can change
    /// readiness here.
    /// </summary>
    public void HandleRewardShow(EAdPlacement placement) => UpdateState();

    protected override void Start()
    {
        if (!_isConstructed)
        {
            // A screen built without the advertising services (a lean test rig) simply has no rewarded coins.
            Face.SetActive(false);
            return;
        }

        Config = RewardedMoney.ConfigOf(_remote, _vehicleDataProvider);
        IsDynamicAmount = RewardedMoney.IsDynamic(_remote);
        // These subscriptions last until OnDestroy, not OnDisable, so the amount keeps following
        // upgrades while the button is disabled. OnDestroy repeats this condition to detach them.
        if (IsDynamicAmount && _vehicleDataProvider is not null)
        {
            _vehicleDataProvider.OnStepUpgrade += OnStepUpgrade;
            _vehicleDataProvider.OnVehicleUpgrade += OnVehicleUpgrade;
        }

        FillAmount();
        _created = true;
        Enable();
    }

    protected override void OnEnable()
    {
        if (_created)
        {
            Enable();
        }
    }

    protected override void OnDisable()
    {
        if (_isConstructed)
        {
            _adsService.RewardedShown -= HandleRewardShow;
        }

        _ad.Stop();
    }

    protected override void OnDestroy()
    {
        _ad.Stop();
        if (IsDynamicAmount && _vehicleDataProvider is not null)
        {
            _vehicleDataProvider.OnStepUpgrade -= OnStepUpgrade;
            _vehicleDataProvider.OnVehicleUpgrade -= OnVehicleUpgrade;
        }
    }

    private void Enable()
    {
        // Removing first keeps a single subscription when Enable runs twice without an OnDisable
        // between.
        _adsService.RewardedShown -= HandleRewardShow;
        _adsService.RewardedShown += HandleRewardShow;
        UpdateState();
    }

    private void OnStepUpgrade(string carId, VehicleUpgradeType upgradeType, int result, bool carUpgraded)
    {
        UpdateAmount();
        FillAmount();
    }

    private void OnVehicleUpgrade(string carId, int result)
    {
        UpdateAmount();
        FillAmount();
    }

    private void OnAdResult(EAdViewResult result)
    {
        // Only a fully viewed advertisement pays out, and only while this button still exists.
        if (result != EAdViewResult.Viewed || IsDestroyed)
        {
            return;
        }

        var amount = Config.amount;
        // Grant adds and saves the whole amount at once; the coins only move the displayed count.
        // At 100, each of the ten coins accounts for 10.
        RewardedCoinFlight.Grant(_softCurrencyData, amount, Source, CurrencyAnimator, CurrencyCounter, _audio ?? SoundEngineAudio.Of(World), GameObject, null);
        // Counted before UpdateState, so the grant that uses up the quota hides the button
        // straight away.
        _playerData.CountGrant();
        UpdateState();
    }

    /// <summary>The remote quota and amount; fields by name, a missing one reads as 0.</summary>
    public sealed class MainScreenRewardedConfig
    {
#pragma warning disable SA1300, IDE1006 // The remote text names the members so, and the reader goes by exact names.
        /// <summary>
        /// A limit of 0 keeps the button hidden, because even a count of 0 is not below it.
        /// </summary>
        public int countPerTry { get; set; }

        public int countPerLevel { get; set; }

        public int amount { get; set; }
#pragma warning restore SA1300, IDE1006

        public static MainScreenRewardedConfig Defaults() => new() { countPerTry = 2, countPerLevel = 3, amount = 100 };
    }
}
