/*
 * Drives the garage screen through the window callbacks. Show builds the cards, starts two
 * background tasks and subscribes to vehicle changes; the shown-animation callback then reads the
 * current vehicle and fills in its details. Buying and selecting go through the shop and the
 * vehicle data provider, whose change event refreshes the details. A viewed advertisement leads to
 * Grant, which pays the coins, saves the reward count and hides the rewarded button at the limit.
 * Each background task has its own cancellation source: Show renews both, and the hidden-animation
 * callback or destruction cancels them.
 */
using System.Globalization;
using Engine.Core;
using Engine.Di;
using Engine.Tasks;
using Engine.UI;
using Halvrick.Commands;
using Halvrick.Core.Levels.Commands;
using Halvrick.Meta.Ads;
using Halvrick.Meta.Store;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Sound;
using Halvrick.UISystem;
using Halvrick.Vehicles;
using Halvrick.Vehicles.Garage;
using Publisher;

namespace Halvrick.UI;

/// <summary>
/// The garage screen over the garage scene: the vehicles as cards, the shown vehicle's title, stars and
/// specification, a buy button for one not owned, the back button, and a rewarded button granting coins
/// twice per cooldown. It sets itself up only when the garage shows it with its own parameters.
/// </summary>
/// <remarks>
/// A grant with no coins to fly puts the shown balance back at once: otherwise nothing would ever bring the
/// held-back display count up to the real balance.
/// </remarks>
public sealed class GarageScreenUIWindow : UIWindowBase
{
    /// <summary>
    /// Grants counted before the rewarded button is hidden: the first makes the saved count 1 and
    /// leaves the button, the second makes it 2 and hides it.
    /// </summary>
    public const int RewardsCountLimit = 2;
    /// <summary>
    /// Length of the cooldown in milliseconds. Grant adds it to the Unix time in milliseconds, and
    /// ShowRewardedButton divides it by 1000 to wait 60 seconds.
    /// </summary>
    public const int DelayMs = 60000;

    private readonly List<GarageVehiclePanel> _vehicleItems = [];

    /// <summary>
    /// This and the other injected services may be absent, so each use checks for null or has a
    /// fallback; keep that when adding a use.
    /// </summary>
    [Inject(Optional = true)]
    private CommandExecutor? _commands = null;

    [Inject(Optional = true)]
    private Garage? _garage = null;

    [Inject(Optional = true)]
    private GarageConfig? _garageConfig = null;

    [Inject(Optional = true)]
    private VehicleDataProvider? _vehicleDataProvider = null;

    [Inject(Optional = true)]
    private BasicShop? _shop = null;

    [Inject(Optional = true)]
    private IAdsService? _adsService = null;

    [Inject(Optional = true)]
    private IInstantiator? _instantiator = null;

    [Inject(Optional = true)]
    private PlayerSoftCurrencyData? _softCurrencyData = null;

    [Inject(Optional = true)]
    private GaragePlayerData? _garageData = null;

    [Inject(Optional = true)]
    private IRemoteGameConfigProvider? _remote = null;

    [Inject(Optional = true)]
    private IAudioEngine? _audio = null;

    /// <summary>
    /// Used for the stored cooldown time, with the system clock as fallback. The waits themselves
    /// run on the frame scheduler, not on this clock.
    /// </summary>
    [Inject(Optional = true)]
    private TimeProvider? _clock = null;

    private WindowParameters? _windowParameters;
    /// <summary>
    /// Owns the advertisement polling; being non-null is also what IsPolling reports, so it must go
    /// back to null when cancelled.
    /// </summary>
    private CancellationTokenSource? _cts;
    /// <summary>
    /// Owns the one pending wait that clears the reward count and shows the button. Renewing it
    /// drops the earlier wait, so two never compete.
    /// </summary>
    private CancellationTokenSource? _rewardedCts;
    /// <summary>
    /// Keeps repeated Show calls from adding the handler twice, which would refresh the screen
    /// twice per change.
    /// </summary>
    private bool _subscribed;
    private bool _closing;

    /// <summary>
    /// AnyCar keeps a timed cooldown in the player data. Outside it no time is stored: the button
    /// hidden at the limit returns with the next Show.
    /// </summary>
    public enum Mode
    {
        Disabled = 0,
        AnyCar = 1,
        CarByCar = 2,
    }

    public GameObject? RewardedButton { get; set; }

    public GameObject? RewardedAvailable { get; set; }

    public GameObject? RewardedUnavailable { get; set; }

    public Template? VehicleItemTemplate { get; set; }

    public Transform? VehicleItemsRoot { get; set; }

    /// <summary>
    /// Number of empty cards added after the real ones; zero or less adds none.
    /// </summary>
    public int FakeItemsCount { get; set; }

    /// <summary>The gap from one card's top to the next one's, for cards the template does not lay out.</summary>
    public float VehicleItemPitch { get; set; } = 120f;

    public GameObject? BuyButton { get; set; }

    public GameObject? Rt { get; set; }

    public Text? PriceText { get; set; }

    public Text? VehicleTitleText { get; set; }

    public Text? RewardedValueText { get; set; }

    public CurrencyAnimator? CurrencyAnimator { get; set; }

    public PlayerPointsUIPanel? CurrencyCounter { get; set; }

    public VehicleSpecPanel? SpecPanel { get; set; }

    public IList<GameObject> Stars { get; } = [];

    public Mode CurrentMode { get; private set; }

    public VehicleConfig? CurrentVehicleConfig { get; private set; }

    public IReadOnlyList<GarageVehiclePanel> VehicleItems => _vehicleItems;

    /// <summary>
    /// Set when the offer is first reported as shown and not set back afterwards, so one window
    /// object reports it once.
    /// </summary>
    public bool IsRewardOfferShown { get; private set; }

    internal bool IsPolling => _cts is not null;

    private long Now => (_clock ?? TimeProvider.System).GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Bound to the back button; a second press while the garage closes does nothing.</summary>
    public void GoBack()
    {
        if (_closing || _commands is null)
        {
            return;
        }

        // Set before the command runs, so a press arriving during the close is already ignored.
        // Show clears it for the next opening.
        _closing = true;
        _commands.Execute<CloseGarageCommand>();
    }

    /// <summary>The old name of <see cref="GoBack"/>, kept for callers from before the cards.</summary>
    public void OnCloseClick() => GoBack();

    public override void Show(UIWindowParameters? windowParameters)
    {
        _closing = false;
        base.Show(windowParameters);
        // The exact type is compared, so null or another kind of parameters gives null and Show
        // stops before cards, tasks and subscription.
        _windowParameters = windowParameters?.GetType() == typeof(WindowParameters) ? (WindowParameters)windowParameters : null;
        CurrentMode = (Mode)(_remote?.GetGameConfig().GarageMode ?? (int)Mode.AnyCar);
        if (_windowParameters is null)
        {
            return;
        }

        BuildCards();

        Renew(ref _rewardedCts);
        if (CurrentMode == Mode.AnyCar)
        {
            // Time left in milliseconds. Opened 45 seconds into a 60 second cooldown this is
            // 15000: the button is hidden and returns after 15 seconds. With no stored time or one
            // already past it is zero or negative, the button shows at once and the delay is
            // clamped to 0.
            var wait = (_garageData?.NextAvailableTime ?? 0L) - Now;
            RewardedButton?.SetActive(wait <= 0);
            ShowRewardedButton(_rewardedCts!.Token, Math.Max(0L, wait)).Forget();
        }
        else
        {
            ShowRewardedButton(_rewardedCts!.Token, 0L).Forget();
        }

        Renew(ref _cts);
        CheckAds(_cts!.Token).Forget();
        if (!_subscribed && _vehicleDataProvider is not null)
        {
            _vehicleDataProvider.CurrentVehicleChanged += OnCurrentVehicleChanged;
            _subscribed = true;
        }
    }

    public override void Hide()
    {
        base.Hide();
        // The subscription ends as soon as hiding starts, while the two tasks run on until the
        // hide animation has finished.
        Unsubscribe();
    }

    public override void OnWindowShownAnimationCallback()
    {
        base.OnWindowShownAnimationCallback();
        CurrentVehicleConfig = _vehicleDataProvider?.GetCurrentVehicleConfig();
        // The vehicle is put into the scene only if the garage is open and has its view; the texts
        // below are refreshed either way.
        if (CurrentVehicleConfig is { } config && _garage is { IsOpen: true } garage && garage.View is not null)
        {
            garage.LoadVehicle(config, sendEvent: true);
        }

        UpdateVehicleUi();
        Rt?.SetActive(true);
    }

    public override void OnWindowHiddenAnimationCallback()
    {
        base.OnWindowHiddenAnimationCallback();
        Cancel(ref _cts);
        Cancel(ref _rewardedCts);
    }

    public void OnCurrentVehicleChanged(string vehicleId)
    {
        // The configuration is read again from the provider rather than looked up by the passed
        // id.
        CurrentVehicleConfig = _vehicleDataProvider?.GetCurrentVehicleConfig();
        UpdateVehicleUi();
    }

    /// <summary>Makes the shown vehicle the current one when it is owned.</summary>
    public void SelectVehicle()
    {
        if (CurrentVehicleConfig is { } config && _vehicleDataProvider is { } vehicles && vehicles.IsVehicleOwned(config.Id))
        {
            vehicles.SetCurrentVehicle(config.Id);
        }
    }

    public void BuyVehicle()
    {
        if (CurrentVehicleConfig is not { } config || _shop is null || _vehicleDataProvider is null)
        {
            return;
        }

        // Ownership is written only after the shop has taken the price.
        if (_shop.TryBuy(config.Price, $"buy_vehicle_{config.Id}"))
        {
            _vehicleDataProvider.SetVehicleOwned(config.Id, true, ItemSourceType.SoftCurrency);
        }

        // Runs after a failed purchase too, but SelectVehicle checks ownership, so a vehicle that
        // was not bought does not become current.
        SelectVehicle();
        UpdateVehicleUi();
    }

    public void GetRewarded()
    {
        // Readiness is asked again at the press, because the button's look comes from a poll that
        // can be about a second old.
        if (_adsService is not { } ads || !ads.IsRewardedReady(EAdPlacement.RewardedGarageMoney))
        {
            return;
        }

        ads.ShowRewarded(OnRewardedResult, EAdPlacement.RewardedGarageMoney);
    }

    protected override void OnBackButtonClicked()
    {
        if (AreButtonsLive)
        {
            GoBack();
        }
    }

    protected override void OnDestroy()
    {
        // Covers a window destroyed without completing its hide; after a normal hide these calls
        // find nothing left to release.
        Unsubscribe();
        Cancel(ref _cts);
        Cancel(ref _rewardedCts);
        base.OnDestroy();
    }

    private static void Cancel(ref CancellationTokenSource? source)
    {
        // Cancelling comes before disposing so that a task still holding the token sees the
        // request and ends quietly.
        source?.Cancel();
        source?.Dispose();
        source = null;
    }

    private static void Renew(ref CancellationTokenSource? source)
    {
        Cancel(ref source);
        source = new CancellationTokenSource();
    }

    private void Unsubscribe()
    {
        if (_subscribed && _vehicleDataProvider is not null)
        {
            _vehicleDataProvider.CurrentVehicleChanged -= OnCurrentVehicleChanged;
        }

        _subscribed = false;
    }

    private void BuildCards()
    {
        // Show can run again on the same window, so the earlier cards are destroyed first; those
        // already gone are skipped.
        foreach (var item in _vehicleItems)
        {
            if (item.IsAlive)
            {
                GameObject.DestroyImmediate(item.GameObject);
            }
        }

        _vehicleItems.Clear();
        if (VehicleItemTemplate is null || VehicleItemsRoot is null || _vehicleDataProvider is null)
        {
            return;
        }

        foreach (var config in _vehicleDataProvider.GetVehicleConfigs())
        {
            // A vehicle marked as not available by default gets a card only once the player owns
            // it.
            if (!config.IsNotAvailableByDefault || _vehicleDataProvider.IsVehicleOwned(config.Id))
            {
                AddCard(config);
            }
        }

        for (var i = 0; i < FakeItemsCount; i++)
        {
            AddCard(null);
        }

        // Unlocked first; a stable sort keeps the catalogue order inside each group.
        var ordered = _vehicleItems.OrderBy(static c => c.IsLocked).ToList();
        // ToList has already copied the sorted cards. With a lazy query, clearing the source here
        // would lose them all.
        _vehicleItems.Clear();
        _vehicleItems.AddRange(ordered);
        for (var i = 0; i < _vehicleItems.Count; i++)
        {
            var card = _vehicleItems[i];
            card.Transform.SetSiblingIndex(i);
            if (card.GameObject.GetComponent<RectTransform>() is { } rect)
            {
                // Cards run downwards from zero and keep their own X: with a pitch of 120 the
                // third card, index 2, sits at Y -240.
                rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, -i * VehicleItemPitch);
            }
        }
    }

    private void AddCard(VehicleConfig? config)
    {
        var copy = _instantiator is not null
            ? _instantiator.Instantiate(VehicleItemTemplate!, VehicleItemsRoot)
            : VehicleItemTemplate!.Instantiate(VehicleItemsRoot);
        var card = copy.GetComponentInChildren<GarageVehiclePanel>(includeInactive: true);
        if (card is null)
        {
            Log.Error("The garage's card template has no vehicle card on it.");
            GameObject.DestroyImmediate(copy);
            return;
        }

        // Init settles IsLocked, which BuildCards sorts by, so it must run before the ordering. A
        // null configuration gives a locked, empty card.
        card.Init(config);
        _vehicleItems.Add(card);
    }

    private void UpdateVehicleUi()
    {
        if (RewardedValueText is { } rewarded)
        {
            rewarded.Value = "+" + (_garageConfig?.RewardedCount ?? 0).ToString(CultureInfo.InvariantCulture);
        }

        UpdateRewardedState();
        if (CurrentVehicleConfig is not { } config || _vehicleDataProvider is null)
        {
            return;
        }

        if (PriceText is { } price)
        {
            price.Value = config.Price.ToString(CultureInfo.InvariantCulture);
        }

        if (VehicleTitleText is { } title)
        {
            title.Value = config.Title;
        }

        var tier = _vehicleDataProvider.GetVehicleTier(config.Id);
        for (var i = 0; i < Stars.Count; i++)
        {
            // Tiers count from zero: tier 0 lights one star and tier 2 lights three.
            Stars[i].SetActive(i <= tier);
        }

        BuyButton?.SetActive(!_vehicleDataProvider.IsVehicleOwned(config.Id));
        SpecPanel?.SetVehicleId(config.Id);
    }

    private void UpdateRewardedState()
    {
        var ready = _adsService?.IsRewardedReady(EAdPlacement.RewardedGarageMoney) ?? false;
        RewardedAvailable?.SetActive(ready);
        RewardedUnavailable?.SetActive(!ready);
        if (ready && !IsRewardOfferShown)
        {
            IsRewardOfferShown = true;
            _adsService!.OnRewardOfferShow(EAdPlacement.RewardedGarageMoney, string.Empty);
        }
    }

    private async Task CheckAds(CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                // The delay comes first because UpdateVehicleUi covers the state at opening; after
                // that readiness is checked about once a second.
                await FrameScheduler.Of(World).Delay(1f, cancellationToken: token);
                UpdateRewardedState();
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
    }

    private async Task ShowRewardedButton(CancellationToken token, long delayMs)
    {
        try
        {
            await FrameScheduler.Of(World).Delay(delayMs / 1000f, cancellationToken: token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return;
        }

        // Catches a delay that ended normally although its token was cancelled meanwhile;
        // otherwise a replaced wait could clear the count and show the button too early.
        if (token.IsCancellationRequested)
        {
            return;
        }

        if (_garageData is { } data)
        {
            data.RewardsCount = 0;
            data.SaveData();
        }

        RewardedButton?.SetActive(true);
    }

    private void OnRewardedResult(EAdViewResult result)
    {
        if (result == EAdViewResult.Viewed && _softCurrencyData is { } balance)
        {
            Grant(balance);
        }

        // Refreshes after any result, since showing an advertisement can change whether another is
        // ready.
        UpdateVehicleUi();
    }

    private void Grant(PlayerSoftCurrencyData balance)
    {
        var coins = _garageConfig?.RewardedAnimationCount ?? 0;
        var amount = _garageConfig?.RewardedCount ?? 0;
        // Whole-number division: 100 over 8 coins gives 12 each, so seven landings show 84 more
        // and the last one jumps to the real balance, covering the remaining 16.
        var perCoin = coins > 0 ? amount / coins : 0;
        // Taken before the payment, so the display can be held at the old number while the real
        // balance is already raised and saved.
        var start = balance.DisplayCount;
        balance.Add(amount, autoSave: true, silent: false, "ad_rewarded_garage_money");
        balance.SetDisplayCount(start);
        if (coins <= 0 || CurrencyAnimator is not { IsAlive: true } animator)
        {
            balance.ResetDisplayCount();
            CurrencyCounter?.UpdateValue(balance.Count);
        }
        else
        {
            var delivered = 0;
            animator.PlayCurrency(coins, () =>
            {
                delivered++;
                (_audio ?? SoundEngineAudio.Of(World)).PostEvent(SoundIds.EVENTS.UI_CURRENCY_UP, GameObject);
                if (delivered < coins)
                {
                    CurrencyCounter?.UpdateValue(start + (delivered * perCoin));
                }
                else if (delivered == coins)
                {
                    // Exactly the last coin releases the held display; any further callback would
                    // play the sound but leave the counter alone.
                    balance.ResetDisplayCount();
                    CurrencyCounter?.UpdateValue(balance.Count);
                }
            });
        }

        if (_garageData is not { } data)
        {
            return;
        }

        data.RewardsCount++;
        data.SaveData();
        if (data.RewardsCount < RewardsCountLimit)
        {
            return;
        }

        if (CurrentMode == Mode.AnyCar)
        {
            // The end time is saved so that a reopened screen can work out the remaining wait,
            // while the task started below serves a screen that stays open.
            data.NextAvailableTime = Now + DelayMs;
            data.SaveData();
            Renew(ref _rewardedCts);
            ShowRewardedButton(_rewardedCts!.Token, DelayMs).Forget();
        }

        RewardedButton?.SetActive(false);
    }

    public sealed class WindowParameters : UIWindowParameters
    {
    }
}
