/*
 * Runs one upgrade button as a loop of refresh, click and result. UpdateVisual derives
 * CurrentState from the provider, the shop and the ad buyer; OnClick acts on that stored state,
 * and OnBuyResult raises the tier or plays the refusal. Start, a new vehicle id, balance changes,
 * shown ads and upgrade steps lead back to UpdateVisual, as do a one-second loop and a per-frame
 * ad poll. Two cancellation sources bound the waiting work: _lifetimeCts for the loop and the
 * popup delay, _adCheckCts for the poll. Nothing works until Construct has run.
 */
using Engine.Core;
using Engine.Di;
using Engine.Tasks;
using Engine.UI;
using Halvrick.Meta.Ads;
using Halvrick.Meta.Store;
using Halvrick.PlayerDataSystem;
using Halvrick.Sound;
using Halvrick.UISystem;
using Halvrick.Vehicles;
using Publisher;

namespace Halvrick.UI;

/// <summary>
/// Buys the next step of one upgrade kind: with coins when the balance suffices, by a rewarded ad when it
/// does not and one is ready; otherwise it shows the look for missing coins or for the last step. Every
/// refresh works the state out afresh from the vehicle's data, the balance and the ad's readiness.
/// </summary>
/// <remarks>
/// The readiness poll runs only while the ad is not ready: a ready ad refreshes the button into its ad
/// state, so polling then would refresh again without end. The poll and the periodic refresh stop with
/// the button.
/// </remarks>
public sealed class UpgradeButton : Behaviour
{
    private readonly List<IntCounter> _priceCounters = [];
    private readonly List<UpgradeButtonAnimation> _buyAnimations = [];
    private readonly List<UpgradeButtonAnimation> _failAnimations = [];
    private IAudioEngine? _audio;
    private UIWindowsProvider? _windowsProvider;
    private VehicleDataProvider _vehicleDataProvider = null!;
    private BasicShop _shop = null!;
    private ITierAdBuyer _adTierShop = null!;
    private IAdsService _adsService = null!;
    private PlayerSoftCurrencyData _softCurrencyData = null!;
    private CancellationTokenSource? _lifetimeCts;
    private CancellationTokenSource? _adCheckCts;
    private bool _isConstructed;
    private bool _blocked;
    /// <summary>
    /// Set at the first ad offer and not cleared again, so one button reports its offer once
    /// however often its state changes.
    /// </summary>
    private bool _isRewardOfferShown;
    /// <summary>
    /// Lets OnEnable tell a later enabling from one that comes before Start, which starts the
    /// periodic loop itself.
    /// </summary>
    private bool _started;

    public enum State
    {
        /// <summary>
        /// The state before the first full refresh; OnClick has no case for it, so a click then
        /// does nothing.
        /// </summary>
        NotAssigned = 0,
        Enough = 1,
        NotEnough = 2,
        CanWatchAd = 3,
        MaxTier = 4,
    }

    public VehicleUpgradeType VehicleUpgrade { get; set; }

    /// <summary>
    /// When false, the button skips both the ownership rule and the hiding of kinds that have no
    /// steps.
    /// </summary>
    public bool CheckVehicle { get; set; } = true;

    public bool RewardedAvailable { get; set; } = true;

    public Button? ClickHandleButton { get; set; }

    public ButtonVisuals Visuals { get; } = new();

    public CompositeSwitchable? ItemBackground { get; set; }

    public CompositeSwitchable? TierCounterBackground { get; set; }

    public IntCounter? TierCounter { get; set; }

    public IList<IntCounter> PriceCounters => _priceCounters;

    public UpgradeProgress? UpgradeProgress { get; set; }

    /// <summary>Played from their start on every step bought.</summary>
    public IList<UpgradeButtonAnimation> BuyAnimations => _buyAnimations;

    /// <summary>Played from their start, each with the deny sound, on every refused click.</summary>
    public IList<UpgradeButtonAnimation> FailAnimations => _failAnimations;

    /// <summary>Whether a refused click short of coins brings up the not-enough-money popup.</summary>
    public bool ShowFailWindow { get; set; }

    /// <summary>The burst over the button for a step bought; started again each time.</summary>
    public GameObject? UpgradeUIParticles { get; set; }

    /// <summary>Whether clicks are held back after a refusal, while the popup comes up.</summary>
    public bool IsBlocked => _blocked;

    /// <summary>
    /// As of the last refresh, not live: a click acts on this value, so whatever changes its inputs
    /// has to lead to UpdateVisual.
    /// </summary>
    public State CurrentState { get; private set; }

    public string? VehicleId { get; private set; }

    /// <summary>How many readiness polls were started; a test watches it stay put while an ad is ready.</summary>
    internal int AdChecksStarted { get; private set; }

    internal bool IsPolling => _adCheckCts is not null;

    private bool CanAfford => _shop.CanAfford(_vehicleDataProvider.GetNextTierPrice(VehicleUpgrade, VehicleId));

    private bool CanBuyByAd => _adTierShop.CanBuyTierByAd(VehicleUpgrade);

    /// <summary>The state of a button from what it knows; the first rule that holds wins.</summary>
    public static State Evaluate(bool checkVehicle, bool owned, bool maxTier, bool canAfford, bool rewardedAvailable, bool canBuyByAd) =>
        checkVehicle && !owned ? State.NotEnough
        : maxTier ? State.MaxTier
        : canAfford ? State.Enough
        : rewardedAvailable && canBuyByAd ? State.CanWatchAd
        : State.NotEnough;

    /// <summary>
    /// Injection is optional, so this may not run at all; _isConstructed is set last and guards the
    /// members that use the services.
    /// </summary>
    [Inject(Optional = true)]
    internal void Construct(
        VehicleDataProvider vehicleDataProvider,
        BasicShop shop,
        ITierAdBuyer adTierShop,
        IAdsService adsService,
        PlayerSoftCurrencyData softCurrencyData,
        UIWindowsProvider? windowsProvider = null,
        IAudioEngine? audio = null)
    {
        _audio = audio;
        _vehicleDataProvider = vehicleDataProvider;
        _shop = shop;
        _adTierShop = adTierShop;
        _adsService = adsService;
        _softCurrencyData = softCurrencyData;
        _windowsProvider = windowsProvider;
        _isConstructed = true;
    }

    public void SetVehicleId(string? vehicleId)
    {
        VehicleId = vehicleId;
        InitializeProgress();
        UpdateVisual();
    }

    public void OnClick()
    {
        if (_blocked || !_isConstructed)
        {
            return;
        }

        switch (CurrentState)
        {
            case State.Enough:
                // The price is read again at the click, and TryBuy has the final word, so a
                // balance that has dropped since the refresh ends as a refusal.
                var price = _vehicleDataProvider.GetNextTierPrice(VehicleUpgrade, VehicleId);
                OnBuyResult(_shop.TryBuy(price, $"upgrade_{VehicleUpgrade}"), ItemSourceType.SoftCurrency);
                break;
            case State.NotEnough:
            case State.MaxTier:
                // The source is read only on success, so the one passed with a refusal has no
                // effect.
                OnBuyResult(false, ItemSourceType.Free);
                break;
            case State.CanWatchAd:
                // The ad may have gone since the last refresh; the button then only corrects its
                // look, without a refusal.
                if (!CanBuyByAd)
                {
                    UpdateVisual();
                    break;
                }

                // The tier rises only in the callback, when it reports the ad as viewed; otherwise
                // the refusal plays.
                _adTierShop.ShowAd(viewed => OnBuyResult(viewed, ItemSourceType.Ads));
                break;
        }
    }

    /// <summary>Refreshes the counters, the state and its look.</summary>
    public void UpdateVisual()
    {
        if (!_isConstructed || !IsAlive)
        {
            return;
        }

        if (CheckVehicle)
        {
            var max = _vehicleDataProvider.GetMaxTier(VehicleUpgrade, VehicleId);
            // A vehicle with no steps of this kind hides the whole button. The object is switched
            // on again here too, so a later vehicle that has such steps brings it back.
            GameObject.SetActive(max > 0);
            if (max <= 0)
            {
                return;
            }
        }

        UpdateCounters();
        var owned = VehicleId is not null && _vehicleDataProvider.IsVehicleOwned(VehicleId);
        var maxTier = _vehicleDataProvider.IsMaxTier(VehicleUpgrade, VehicleId);
        var canBuyByAd = RewardedAvailable && CanBuyByAd;
        // The balance is checked only below the last step, so no price is asked for beyond it. For
        // an owned vehicle with steps left and too few coins, a buyable ad gives CanWatchAd and a
        // missing one gives NotEnough. A vehicle that is not owned gives NotEnough even when the
        // coins would do.
        CurrentState = Evaluate(CheckVehicle, owned, maxTier, !maxTier && CanAfford, RewardedAvailable, canBuyByAd);

        // A button short of coins keeps the highlight while rewarded ads are allowed, since an ad
        // may still become ready; without them it loses it.
        var highlight = CurrentState is State.Enough or State.CanWatchAd || (CurrentState == State.NotEnough && RewardedAvailable);
        ItemBackground?.SetState(highlight);
        TierCounterBackground?.SetState(highlight);
        Visuals.Show(CurrentState);

        if (CurrentState == State.CanWatchAd && !_isRewardOfferShown)
        {
            _isRewardOfferShown = true;
            _adsService.OnRewardOfferShow(EAdPlacement.RewardedUpgrade, string.Empty);
        }

        // Each refresh that ends here replaces the running poll with a new one.
        if (CurrentState == State.NotEnough && RewardedAvailable && !canBuyByAd)
        {
            RunAdsCheckTask();
        }
    }

    protected override void Start()
    {
        if (!_isConstructed)
        {
            Log.Warning($"{GameObject.Name}: an upgrade button outside the game's services stays idle.");
            return;
        }

        InitializeProgress();
        UpdateVisual();
        ClickHandleButton?.OnClick.AddListener(OnClick);
        _softCurrencyData.CountChanged += HandleCountChanged;
        _adsService.RewardedShown += HandleRewardedShown;
        _vehicleDataProvider.OnStepUpgrade += HandleStepUpgrade;
        _started = true;
        // Comes after the first refresh, so a poll begun by that refresh is not linked to this
        // loop's source and is stopped through _adCheckCts alone.
        StartPeriodicRefresh();
    }

    protected override void OnEnable()
    {
        if (_isConstructed && _started)
        {
            StartPeriodicRefresh();
        }
    }

    protected override void OnDestroy()
    {
        if (!_isConstructed)
        {
            return;
        }

        // Safe to run even if Start never did, because removing a handler that was not added does
        // nothing.
        ClickHandleButton?.OnClick.RemoveListener(OnClick);
        _softCurrencyData.CountChanged -= HandleCountChanged;
        _adsService.RewardedShown -= HandleRewardedShown;
        _vehicleDataProvider.OnStepUpgrade -= HandleStepUpgrade;
        Cancel(ref _lifetimeCts);
        Cancel(ref _adCheckCts);
    }

    private static void Cancel(ref CancellationTokenSource? source)
    {
        source?.Cancel();
        source?.Dispose();
        // Clearing the field makes a second call harmless and lets IsPolling read false.
        source = null;
    }

    private void UpdateCounters()
    {
        if (!_vehicleDataProvider.IsMaxTier(VehicleUpgrade, VehicleId))
        {
            var price = _vehicleDataProvider.GetNextTierPrice(VehicleUpgrade, VehicleId);
            foreach (var counter in _priceCounters)
            {
                // Text is rewritten only when the number differs, because refreshes come at least
                // every second while the loop runs.
                if (counter.Value != price)
                {
                    counter.Value = price;
                    counter.UpdateText();
                }
            }
        }

        var step = _vehicleDataProvider.GetCurrentTier(VehicleUpgrade, VehicleId);
        // The counter shows the step from one, so step 0 reads 1, while the progress below takes
        // the raw step and the maximum.
        if (TierCounter is { } tierCounter && tierCounter.Value != step + 1)
        {
            tierCounter.Value = step + 1;
            tierCounter.UpdateText();
        }

        UpgradeProgress?.SetValues(step, _vehicleDataProvider.GetMaxTier(VehicleUpgrade, VehicleId));
    }

    private void InitializeProgress()
    {
        if (_isConstructed && UpgradeProgress is { } progress)
        {
            progress.SetValues(_vehicleDataProvider.GetCurrentTier(VehicleUpgrade, VehicleId), _vehicleDataProvider.GetMaxTier(VehicleUpgrade, VehicleId));
        }
    }

    private void OnBuyResult(bool result, ItemSourceType source)
    {
        if (result)
        {
            // The tier has to rise before UpdateVisual below, which reads the new step and the
            // next price from the provider.
            _vehicleDataProvider.IncreaseTier(VehicleUpgrade, VehicleId, source);
            if (UpgradeUIParticles is { } particles)
            {
                // Switching the object off first makes a burst that is still active start over.
                particles.SetActive(false);
                particles.SetActive(true);
            }

            foreach (var animation in _buyAnimations)
            {
                animation.Restart();
            }

            UpdateVisual();
            return;
        }

        foreach (var animation in _failAnimations)
        {
            animation.Restart();
            (_audio ?? SoundEngineAudio.Of(World)).PostEvent(SoundIds.EVENTS.UI_DENY, GameObject);
        }

        // Only NotEnough brings up the popup; a refusal at the last step or after an unfinished ad
        // in the CanWatchAd state does not.
        if (ShowFailWindow && CurrentState == State.NotEnough && _windowsProvider is not null)
        {
            ShowFailWindowAsync(_lifetimeCts?.Token ?? default).Forget();
        }
    }

    /// <summary>Holds clicks back for a moment, then brings up the popup over whatever shows.</summary>
    private async Task ShowFailWindowAsync(CancellationToken token)
    {
        // Set before the first await, so a second click in the same frame is already turned away.
        // The finally clears it on cancellation too, in which case no popup follows.
        _blocked = true;
        try
        {
            await FrameScheduler.Of(World).Delay(0.25f, DelayKind.Scaled, token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return;
        }
        finally
        {
            _blocked = false;
        }

        if (IsAlive)
        {
            _windowsProvider?.ShowWindowSafe<NotEnoughMoneyPopup>(false, null);
        }
    }

    private void RunAdsCheckTask()
    {
        Cancel(ref _adCheckCts);
        // Linked to the loop's source, so restarting or ending the periodic refresh also cancels
        // this poll.
        _adCheckCts = CancellationTokenSource.CreateLinkedTokenSource(_lifetimeCts?.Token ?? default);
        AdChecksStarted++;
        CheckAdsStateAsync(_adCheckCts).Forget();
    }

    private async Task CheckAdsStateAsync(CancellationTokenSource source)
    {
        var token = source.Token;
        try
        {
            // Readiness is tested before any wait, so an ad that is already ready leads straight
            // to the refresh without a frame passing.
            while (!_adsService.IsRewardedReady(EAdPlacement.RewardedUpgrade))
            {
                await FrameScheduler.Of(World).NextFrame(token);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return;
        }

        // A newer poll may have replaced this one, and its source must not be disposed here. The
        // field is cleared before UpdateVisual, because that call may start another poll and store
        // a new source.
        if (ReferenceEquals(_adCheckCts, source))
        {
            _adCheckCts.Dispose();
            _adCheckCts = null;
        }

        UpdateVisual();
    }

    private void StartPeriodicRefresh()
    {
        // The old loop is cancelled first, so enabling the button again does not leave two loops
        // running.
        Cancel(ref _lifetimeCts);
        _lifetimeCts = new CancellationTokenSource();
        CheckAdsAsync(_lifetimeCts.Token).Forget();
    }

    private async Task CheckAdsAsync(CancellationToken token)
    {
        try
        {
            // The loop ends for good once RewardedAvailable is false; setting it back to true
            // takes effect here only when the button is next enabled. The wait uses scaled time,
            // so it slows and stops with the game's clock.
            while (RewardedAvailable && !token.IsCancellationRequested)
            {
                await FrameScheduler.Of(World).Delay(1f, DelayKind.Scaled, token);
                UpdateVisual();
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
    }

    private void HandleCountChanged(int count) => UpdateVisual();

    private void HandleRewardedShown(EAdPlacement placement) => UpdateVisual();

    private void HandleStepUpgrade(string carId, VehicleUpgradeType upgradeType, int result, bool carUpgraded) => UpdateVisual();

    /// <summary>The four looks of the button, one per state that has one.</summary>
    public sealed class ButtonVisuals
    {
        public GameObject? MaxTierObject { get; set; }

        public GameObject? CanBuyObject { get; set; }

        public GameObject? CanNotBuyObject { get; set; }

        public GameObject? CanWatchAdToBuyObject { get; set; }

        internal void Show(State state)
        {
            var own = state switch
            {
                State.MaxTier => MaxTierObject,
                State.Enough => CanBuyObject,
                State.NotEnough => CanNotBuyObject,
                State.CanWatchAd => CanWatchAdToBuyObject,
                _ => null,
            };
            // The state's own look is left out of the switching off, so it does not flicker on
            // each refresh, and one object may serve several states. NotAssigned has no look, so
            // all of them go dark.
            foreach (var look in new[] { MaxTierObject, CanBuyObject, CanNotBuyObject, CanWatchAdToBuyObject })
            {
                if (look is { IsAlive: true } && look != own)
                {
                    look.SetActive(false);
                }
            }

            own?.SetActive(true);
        }
    }
}
