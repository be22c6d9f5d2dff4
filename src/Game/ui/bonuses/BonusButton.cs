/*
 * Shows one bonus as a button whose state decides how a click takes it. Init binds the player's
 * entry and UpdateButtonState picks the state; OnButtonClick then acts on the state last picked.
 * The takes end in ApplyBonus or SpendBonus, which run a command and then Taken, where the event
 * is raised and a last refresh starts the hide. While the button is enabled, coin changes and
 * shown rewarded advertisements also lead back to UpdateButtonState. Construct must have supplied
 * a command executor and Init a bonus before a click does anything.
 */
using System.Globalization;
using Engine.Core;
using Engine.Di;
using Engine.UI;
using Halvrick.Commands;
using Halvrick.Localization;
using Halvrick.Meta.Ads;
using Halvrick.Meta.Analytics;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Utils;
using Halvrick.Vehicles;
using Publisher;

namespace Halvrick.UI;

/// <summary>
/// One bonus of the old panel: taken free while the player has not been shown it, spent from the stock when
/// there is some, bought for coins when they cover it, else taken for a rewarded advertisement.
/// </summary>
public sealed class BonusButton : BaseBonusButton
{
    private PlayerSoftCurrencyData? _softCurrencyData;
    private IAdsService? _adsService;
    private CommandExecutor? _commandExecutor;
    private AnalyticsTracker? _analyticsTracker;
    private IRemoteGameConfigProvider? _remote;
    private PlayerBonusesData? _bonusesData;
    private readonly RewardedAdReadiness _ad = new();
    /// <summary>
    /// Kept apart from Data because base.Init replaces Data before the handler is taken off the
    /// previous entry.
    /// </summary>
    private PlayerBonusData? _amountSubscribed;

    public enum State : byte
    {
        Normal = 0,
        Ads = 1,
        Free = 2,
        Charged = 3,
        Disabled = 4,
    }

    /// <summary>
    /// Only UpdateButtonState sets this, so a change of IsShown or Amount shows here after the next
    /// refresh, not at once.
    /// </summary>
    public State CurrentState { get; private set; } = State.Normal;

    /// <summary>
    /// Stays true once Taken sets it, so every later refresh asks for the hide again.
    /// </summary>
    public bool IsApplied { get; private set; }

    /// <summary>Whether the readiness poll of the advertisement runs.</summary>
    public bool IsPolling => _ad.IsPolling;

    public Image? Icon { get; set; }

    public Image? Back { get; set; }

    public BonusLook? Look { get; set; }

    public GameObject? AdLoader { get; set; }

    public GameObject? AdIcon { get; set; }

    public Text? Header { get; set; }

    public Text? AmountLabel { get; set; }

    public BonusEnumLocalizationToUITextBinder? HeaderLocalizer { get; set; }

    public List<Text> Prices { get; } = [];

    public GameObject? NormalStyle { get; set; }

    public GameObject? AdsStyle { get; set; }

    public GameObject? DisabledStyle { get; set; }

    public GameObject? FreeStyle { get; set; }

    public GameObject? ChargedStyle { get; set; }

    /// <summary>Played, in order, from their start at every take; a failed take plays <see cref="FailAnimations"/>.</summary>
    public List<Action> BuyAnimations { get; } = [];

    public List<Action> FailAnimations { get; } = [];

    public GameObject? BuyParticles { get; set; }

    /// <summary>Plays the button's "Hide"; without one the button's own <see cref="BonusHideAnimation"/> plays, and without that the hide ends at once.</summary>
    public Action<Action>? HideAnimation { get; set; }

    /// <summary>
    /// Counts as 0 without a config provider, and at 0 the panel hides itself after the first take.
    /// </summary>
    private int MultipleBonuses => _remote?.GetGameConfig().MultipleBonuses ?? 0;

    [Inject]
    public void Construct(
        PlayerSoftCurrencyData? softCurrencyData = null,
        IAdsService? adsService = null,
        CommandExecutor? commandExecutor = null,
        AnalyticsTracker? analyticsTracker = null,
        IRemoteGameConfigProvider? remote = null,
        PlayerBonusesData? bonusesData = null)
    {
        _softCurrencyData = softCurrencyData;
        _adsService = adsService;
        _commandExecutor = commandExecutor;
        _analyticsTracker = analyticsTracker;
        _remote = remote;
        _bonusesData = bonusesData;
        // If the button was enabled before injection, OnEnable found no services and Listen did
        // nothing, so the subscription is made here. An inactive button gets it from OnEnable
        // later.
        if (IsActiveAndEnabled)
        {
            Listen(true);
        }
    }

    public override void Init(PlayerBonusData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        base.Init(data);
        var def = data.Def;
        Header?.Value = def.NameKey;
        HeaderLocalizer?.SetBonus(def.BonusType, def.NameKey, def.Id);
        Back?.Color = new Engine.Mathematics.ColorF(def.UIColor.X, def.UIColor.Y, def.UIColor.Z, def.UIColor.W);
        Look?.Show(def);
        foreach (var price in Prices)
        {
            price.Value = def.Cost.ToString(CultureInfo.InvariantCulture);
        }

        UpdateButtonState();
        // Initialising again, even with the same entry, leaves one handler: the old one goes
        // before the new one is added.
        if (_amountSubscribed is not null)
        {
            _amountSubscribed.AmountChanged -= UpdateAmount;
        }

        _amountSubscribed = data;
        data.AmountChanged += UpdateAmount;
    }

    public void UpdateButtonState()
    {
        if (Data is not { } data)
        {
            return;
        }

        if (IsApplied)
        {
            PlayHide();
        }

        var def = data.Def;
        // The order sets the priority. An unshown bonus with Amount 2 is Free; once shown it is
        // Charged even if coins cover the cost; at Amount 0 it is Normal when they do and Ads when
        // they don't. Missing currency data also ends in Ads, since null is not true.
        if (!data.IsShown)
        {
            CurrentState = State.Free;
        }
        else if (data.Amount > 0)
        {
            CurrentState = State.Charged;
            UpdateAmount();
        }
        else if (_softCurrencyData?.HasEnought(def.Cost) == true)
        {
            CurrentState = State.Normal;
        }
        else
        {
            CurrentState = State.Ads;
            if (_adsService is { } ads)
            {
                _ad.Refresh(this, ads, def.AdPlacement, AdIcon, AdLoader, UpdateButtonState);
            }
            else
            {
                // Without an advertisement service the loader stands in for the icon, and no poll
                // is started here.
                AdIcon?.SetActive(false);
                AdLoader?.SetActive(true);
            }
        }

        NormalStyle?.SetActive(CurrentState == State.Normal);
        AdsStyle?.SetActive(CurrentState == State.Ads);
        DisabledStyle?.SetActive(CurrentState == State.Disabled);
        FreeStyle?.SetActive(CurrentState == State.Free);
        ChargedStyle?.SetActive(CurrentState == State.Charged);
    }

    /// <summary>Bound to the button.</summary>
    public void OnButtonClick()
    {
        if (Data is not { } data || _commandExecutor is null)
        {
            return;
        }

        var def = data.Def;
        switch (CurrentState)
        {
            case State.Normal:
                // The state may be older than the balance, so the spend itself decides: unless it
                // returns true, nothing is reported or applied.
                if (_softCurrencyData?.TrySpend(def.Cost, true, false, "bonus_" + def.Id) != true)
                {
                    Play(BuyAnimations);
                    return;
                }

                _analyticsTracker?.SendBonusReceive(def.Id, 1, ItemSourceType.SoftCurrency, string.Empty);
                ApplyBonus();
                Play(BuyAnimations);
                break;
            case State.Ads:
                // The bonus is not applied here but in OnAdResult, and only for a Viewed result.
                _adsService?.ShowRewarded(result => OnAdResult(result, def), def.AdPlacement);
                break;
            case State.Free:
                // Taken free once: marked shown and stored now, so this button never offers it free again.
                data.IsShown = true;
                _bonusesData?.SaveData();
                _analyticsTracker?.SendBonusReceive(def.Id, 1, ItemSourceType.Free, string.Empty);
                // Taken refreshes the state inside this call, so IsShown has to be true already or
                // the button would come out Free again.
                ApplyBonus();
                Play(BuyAnimations);
                break;
            case State.Charged:
                SpendBonus();
                Play(BuyAnimations);
                break;
            case State.Disabled:
                Play(FailAnimations);
                break;
        }
    }

    /// <summary>The end of the button's "Hide".</summary>
    public void OnHideAnimationCallback()
    {
        // Only a setting of 1 switches the button off and frees its place in the column; at other
        // values it stays active. The hide may end after a rebuild has destroyed the button, hence
        // the IsAlive check.
        if (MultipleBonuses == 1 && IsAlive)
        {
            SetActive(false);
        }
    }

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    protected override void OnDestroy()
    {
        _ad.Stop();
        // The amount handler lives from Init to destruction, regardless of enabling. The player's
        // entry outlasts the panel's button copies, so it would otherwise keep calling a destroyed
        // button.
        if (_amountSubscribed is not null)
        {
            _amountSubscribed.AmountChanged -= UpdateAmount;
            _amountSubscribed = null;
        }
    }

    private static void Play(List<Action> animations)
    {
        foreach (var animation in animations)
        {
            animation();
        }
    }

    private void OnAdResult(EAdViewResult result, BonusDef def)
    {
        // The advertisement can finish after the panel has rebuilt its buttons and destroyed this
        // one.
        if (!IsAlive)
        {
            return;
        }

        if (result == EAdViewResult.Viewed)
        {
            _analyticsTracker?.SendBonusReceive(def.Id, 1, ItemSourceType.Ads, AdsService.PlacementText(def.AdPlacement));
            ApplyBonus();
            return;
        }

        UpdateButtonState();
    }

    private void ApplyBonus()
    {
        // The null-forgiving marks rest on OnButtonClick, which starts each take and returns early
        // without data or an executor.
        _commandExecutor!.Execute(new ApplyBonusCommand(Data!.Def));
        Taken();
    }

    private void SpendBonus()
    {
        _commandExecutor!.Execute(new SpendBonusCommand(Data!));
        Taken();
    }

    private void Taken()
    {
        // Set before the refresh below, because UpdateButtonState plays the hide only when it
        // finds this true. Listeners of the event run in between, so a panel that allows one bonus
        // starts its own hide first.
        IsApplied = true;
        BuyParticles?.SetActive(true);
        OnBonusApplied();
        UpdateButtonState();
    }

    private void PlayHide()
    {
        BonusHideAnimation.Hide(this, HideAnimation, OnHideAnimationCallback);
    }

    private void UpdateAmount() => AmountLabel?.Value = (Data?.Amount ?? 0).ToString(CultureInfo.InvariantCulture);

    private void Listen(bool listen)
    {
        if (_softCurrencyData is null || _adsService is null)
        {
            return;
        }

        // Removing before adding keeps one handler each when both Construct and OnEnable ask to
        // listen.
        _softCurrencyData.CountChanged -= HandleCountChanged;
        _adsService.RewardedShown -= HandleRewardedShown;
        if (listen)
        {
            _softCurrencyData.CountChanged += HandleCountChanged;
            _adsService.RewardedShown += HandleRewardedShown;
        }
    }

    private void HandleCountChanged(int count) => UpdateButtonState();

    private void HandleRewardedShown(EAdPlacement placement)
    {
        // At 0 a rewarded advertisement shown anywhere leaves the state as it was.
        if (MultipleBonuses != 0)
        {
            UpdateButtonState();
        }
    }
}
