using Engine.Core;
using Engine.Di;
using Engine.Tasks;
using Halvrick.Commands;
using Halvrick.Core.Levels;
using Halvrick.Core.Levels.Commands;
using Halvrick.Meta.Offers;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.UISystem;
using Halvrick.Utils;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>
/// The screen before every race: the level, its progress and the coins over the waiting vehicle, the
/// vehicle's tier and upgrades, the offer of the next vehicle once this one is fully upgraded, the shop
/// button and the offer buttons. After coming in it may open one popup. The tap to start goes through the
/// screen to the game below it (only its buttons take taps); the level flow hides it at the launch. Hiding
/// it also ends any held-back coin display, so the counter shows the real balance again.
/// </summary>
public sealed class StartScreenUIWindow : UIWindowBase
{
    /// <summary>How long the new-vehicle offer waits after it is proposed, in game time.</summary>
    public const int ProposeDelayMs = 400;

    private VehicleDataProvider? _vehicleDataProvider;
    private BossLevelWatcher? _bossLevelWatcher;
    private UIWindowsProvider? _windowsProvider;
    private LevelsPlayerData? _levelsPlayerData;
    private CommandExecutor? _commandExecutor;
    private OffersController? _offers;
    private PlayerSoftCurrencyData _softCurrencyData = null!;
    private IRemoteGameConfigProvider? _remote;
    private WindowParameters? _windowParameters;
    private bool _subscribed;

    /// <summary>Raised for the window's feedback: a tier reached, a step bought, a vehicle proposed, a vehicle bought.</summary>
    public event Action? VehicleUpgraded;

    public event Action? StepUpgraded;

    public event Action? VehiclePurchaseProposed;

    public event Action? VehiclePurchaseCompleted;

    /// <summary>Heard with the vehicle the screen shows, at every show and whenever it changes; the upgrade panel follows it.</summary>
    public event Action<string>? ShownVehicleChanged;

    /// <summary>Heard with the back action once the boss popup has been opened.</summary>
    public event Action<Action>? BossPopupRequested;

    public int UpgradeDelayMs { get; set; } = 600;

    public int StepDelayMs { get; set; } = 250;

    public VehicleUpgradeProgress? UpgradeProgress { get; set; }

    public MainScreenVehiclePurchasePanel? PurchasePanel { get; set; }

    public GameObject? UpgradePanelObj { get; set; }

    public GameObject? NewVehiclePanelObj { get; set; }

    public AnimatedButton? ShopButton { get; set; }

    public OfferButton? NoAdsButton { get; set; }

    public OfferButton? TankOfferButton { get; set; }

    public OfferButton? SoftOfferButton { get; set; }

    public GameObject? BossReturnButton { get; set; }

    public FightButton? FightButton { get; set; }

    /// <summary>The vehicle the screen shows.</summary>
    public string CurrentVehicleId { get; private set; } = string.Empty;

    /// <summary>The popup the last show opened after it came in.</summary>
    public StartScreenPopup OpenedPopup { get; private set; }

    /// <summary>Whether the show asked to open no popup after its animation (a return from an offer window).</summary>
    public bool SkipPopups => _windowParameters?.SkipPopups ?? false;

    /// <summary>The parameters of the last show, or null when it had none of this kind.</summary>
    public WindowParameters? Parameters => _windowParameters;

    [Inject]
    internal void Construct(
        PlayerSoftCurrencyData softCurrencyData,
        VehicleDataProvider? vehicleDataProvider = null,
        BossLevelWatcher? bossLevelWatcher = null,
        UIWindowsProvider? windowsProvider = null,
        LevelsPlayerData? levelsPlayerData = null,
        CommandExecutor? commandExecutor = null,
        OffersController? offers = null,
        IRemoteGameConfigProvider? remote = null)
    {
        _softCurrencyData = softCurrencyData;
        _vehicleDataProvider = vehicleDataProvider;
        _bossLevelWatcher = bossLevelWatcher;
        _windowsProvider = windowsProvider;
        _levelsPlayerData = levelsPlayerData;
        _commandExecutor = commandExecutor;
        _offers = offers;
        _remote = remote;
    }

    public override void Show(UIWindowParameters? windowParameters)
    {
        base.Show(windowParameters);
        _windowParameters = windowParameters as WindowParameters;
        Init();
    }

    public override void OnWindowShownAnimationCallback()
    {
        base.OnWindowShownAnimationCallback();
        TryShowPopups();
    }

    public override void Hide()
    {
        base.Hide();
        Unsubscribe();
        _softCurrencyData.ResetDisplayCount();
    }

    public void OpenNoAdsOffer() => OpenOffer<NoAdsScreenUIWindow>();

    public void OpenTankOffer() => OpenOffer<TankOfferScreenUIWindow>();

    public void OpenSoftOffer() => OpenOffer<SoftScreenUIWindow>();

    /// <summary>The boss popup in front of everything; back from it the screen may open its popup again.</summary>
    public void OpenBossPopup()
    {
        var back = CreatePopUpWindowBackButtonCallback(false);
        _windowsProvider?.ShowWindowSafe<BossPopupUIWindow>(true, new BossPopupUIWindow.WindowParameters(back));
        BossPopupRequested?.Invoke(back);
    }

    public void OpenShop() => _commandExecutor?.Execute<OpenShopCommand>();

    /// <summary>
    /// The way back from a popup: the start screen in front again, with the bonuses screen when that was up
    /// as the popup opened. Back from an offer the screen opens no further popup.
    /// </summary>
    public Action CreatePopUpWindowBackButtonCallback(bool skipPopUps)
    {
        var provider = _windowsProvider;
        var bonusesWereShowing = provider?.TryGetShowingWindow<BonusesScreenUIWindow>(out _) ?? false;
        return () =>
        {
            provider?.ShowWindowSafe<StartScreenUIWindow>(true, new WindowParameters(skipPopUps));
            if (bonusesWereShowing)
            {
                provider?.ShowWindowSafe<BonusesScreenUIWindow>(false, null);
            }
        };
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Init()
    {
        Unsubscribe();
        if (_vehicleDataProvider?.GetCurrentVehicleConfig() is { } current)
        {
            CurrentVehicleId = current.Id;
            ShownVehicleChanged?.Invoke(CurrentVehicleId);
            UpdateVehicleProgress(CurrentVehicleId, animateChange: false);
            CheckAndUpdatePanelsState(CurrentVehicleId, useDelay: false);
            _vehicleDataProvider.OnStepUpgrade += OnStepUpgrade;
            _vehicleDataProvider.OnVehicleUpgrade += OnVehicleUpgrade;
            _vehicleDataProvider.CurrentVehicleChanged += HandleVehicleChange;
        }

        BossReturnButton?.SetActive(_bossLevelWatcher?.IsCurrentBossLevel ?? false);
        if (ShopButton is not null)
        {
            ShopButton.onClick.AddListener(OpenShop);
            ShopButton.GameObject.SetActive((_levelsPlayerData?.FinishedLevelsCount ?? 0) >= (_remote?.GetGameConfig().ShowShopButtonAfterLevel ?? 0));
        }

        if (TankOfferButton is not null)
        {
            TankOfferButton.Clicked += OpenTankOffer;
        }

        if (NoAdsButton is not null)
        {
            NoAdsButton.Clicked += OpenNoAdsOffer;
        }

        if (SoftOfferButton is not null)
        {
            SoftOfferButton.Clicked += OpenSoftOffer;
        }

        if (FightButton is not null)
        {
            FightButton.Clicked += OpenBossPopup;
        }

        _subscribed = true;
        ChooseOfferButton();
    }

    /// <summary>Of the three offer buttons, only the one of the highest-ranking offer shows, when one of them has it.</summary>
    private void ChooseOfferButton()
    {
        if (_offers?.GetHighestPriorityActiveOffer() is not { } highest)
        {
            return;
        }

        var buttons = new[] { NoAdsButton, SoftOfferButton, TankOfferButton };
        if (!buttons.Any(b => b is not null && b.OfferId == highest.Def.Id))
        {
            return;
        }

        foreach (var button in buttons)
        {
            button?.GameObject.SetActive(button.OfferId == highest.Def.Id);
        }
    }

    private void TryShowPopups()
    {
        OpenedPopup = StartScreenPopup.None;
        if (SkipPopups || IsHiding || !IsAlive)
        {
            return;
        }

        var highest = _offers?.GetHighestPriorityActiveOffer();
        var popup = StartScreenPopups.Choose(
            SkipPopups,
            highest?.Def.Id,
            highest is not null && IsActiveAndDue(highest),
            ButtonOffer(NoAdsButton),
            ButtonOffer(TankOfferButton),
            ButtonOffer(SoftOfferButton),
            _bossLevelWatcher?.NeedShowBossPopupNotification ?? false);
        OpenedPopup = popup;
        switch (popup)
        {
            case StartScreenPopup.NoAds:
                OpenNoAdsOffer();
                break;
            case StartScreenPopup.Tank:
                OpenTankOffer();
                break;
            case StartScreenPopup.Soft:
                OpenSoftOffer();
                break;
            case StartScreenPopup.Boss:
                OpenBossPopup();
                break;
        }
    }

    private (string Id, bool Due) ButtonOffer(OfferButton? button)
    {
        if (button is null)
        {
            return (string.Empty, false);
        }

        // A button naming no configured offer never opens a popup.
        var offer = _offers?.FindOfferData(button.OfferId);
        return (button.OfferId, offer is not null && IsActiveAndDue(offer));
    }

    private bool IsActiveAndDue(OfferData offer) => _offers is not null && _offers.IsOfferActive(offer) && _offers.IsNeedToShow(offer);

    private void OpenOffer<T>()
        where T : BaseOfferScreenUIWindow =>
        _windowsProvider?.ShowWindowSafe<T>(true, new BaseOfferScreenUIWindow.WindowParameters(CreatePopUpWindowBackButtonCallback(true)));

    private void UpdateVehicleProgress(string vehicleId, bool animateChange)
    {
        if (_vehicleDataProvider is not { } vehicles || UpgradeProgress is null)
        {
            return;
        }

        var moreToBuy = vehicles.GetVehicleConfigs().Any(c => !c.IsNotAvailableByDefault && !vehicles.IsVehicleOwned(c.Id));
        UpgradeProgress.SetGrades(vehicles.GetVehicleTier(vehicleId), vehicles.GetVehicleMaxTier(vehicleId), moreToBuy);
        var count = 0;
        var total = 0;
        foreach (var upgrade in vehicles.GetUpgrades(vehicleId))
        {
            count += vehicles.GetCurrentTier(upgrade.UpgradeType, vehicleId);
            total += vehicles.GetMaxTier(upgrade.UpgradeType, vehicleId);
        }

        UpgradeProgress.SetUpgrades(count, total, animateChange);
    }

    private void CheckAndUpdatePanelsState(string vehicleId, bool useDelay)
    {
        if (_vehicleDataProvider is not { } vehicles)
        {
            return;
        }

        if (!vehicles.IsVehicleMaxed(vehicleId))
        {
            UpdatePanelsState(string.Empty);
            return;
        }

        var proposed = vehicles.GetVehicleConfigs().FirstOrDefault(c => !c.IsNotAvailableByDefault && !vehicles.IsVehicleOwned(c.Id))?.Id ?? string.Empty;
        if (!useDelay)
        {
            UpdatePanelsState(proposed);
            return;
        }

        VehiclePurchaseProposed.SafeInvoke();
        MakeDelay(ProposeDelayMs, () => UpdatePanelsState(proposed));
    }

    private void UpdatePanelsState(string purposeVehicleId)
    {
        if (_vehicleDataProvider is not { } vehicles)
        {
            return;
        }

        var maxed = vehicles.IsVehicleMaxed(CurrentVehicleId);
        UpgradePanelObj?.SetActive(!maxed && (_levelsPlayerData?.FinishedLevelsCount ?? 0) >= (_remote?.GetGameConfig().LevelToOpenUpgrades ?? 1));
        NewVehiclePanelObj?.SetActive(false);
        if (maxed && !string.IsNullOrEmpty(purposeVehicleId) && vehicles.HasBuyTokens())
        {
            NewVehiclePanelObj?.SetActive(true);
            PurchasePanel?.SetVehicleId(purposeVehicleId);
        }
    }

    private void OnStepUpgrade(string carId, VehicleUpgradeType upgradeType, int result, bool carUpgraded)
    {
        if (carId != CurrentVehicleId || _vehicleDataProvider is not { } vehicles)
        {
            return;
        }

        if (!carUpgraded)
        {
            StepUpgraded.SafeInvoke();
            MakeDelay(StepDelayMs, () => UpdateVehicleProgress(CurrentVehicleId, animateChange: true));
            CheckAndUpdatePanelsState(carId, useDelay: true);
        }

        if (vehicles.IsVehicleMaxed(carId))
        {
            vehicles.AccureBuyToken();
        }
    }

    private void OnVehicleUpgrade(string carId, int result)
    {
        if (carId != CurrentVehicleId)
        {
            return;
        }

        VehicleUpgraded.SafeInvoke();
        MakeDelay(UpgradeDelayMs, () => UpdateVehicleProgress(CurrentVehicleId, animateChange: true));
    }

    private void HandleVehicleChange(string vehicleId)
    {
        CurrentVehicleId = vehicleId;
        VehiclePurchaseCompleted.SafeInvoke();
        ShownVehicleChanged?.Invoke(vehicleId);
        UpdateVehicleProgress(vehicleId, animateChange: true);
        UpdatePanelsState(string.Empty);
    }

    /// <summary>Runs the action once after the delay in game time, unless the window is gone by then.</summary>
    private void MakeDelay(int milliseconds, Action action)
    {
        var token = LifetimeToken;
        Run().Forget();

        async Task Run()
        {
            try
            {
                await FrameScheduler.Of(World).Delay(milliseconds / 1000f, DelayKind.Scaled, token);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            if (!token.IsCancellationRequested && !IsDestroyed)
            {
                action();
            }
        }
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
        {
            return;
        }

        _subscribed = false;
        if (_vehicleDataProvider is not null)
        {
            _vehicleDataProvider.OnStepUpgrade -= OnStepUpgrade;
            _vehicleDataProvider.OnVehicleUpgrade -= OnVehicleUpgrade;
            _vehicleDataProvider.CurrentVehicleChanged -= HandleVehicleChange;
        }

        ShopButton?.onClick.RemoveListener(OpenShop);
        if (TankOfferButton is { IsAlive: true })
        {
            TankOfferButton.Clicked -= OpenTankOffer;
        }

        if (NoAdsButton is { IsAlive: true })
        {
            NoAdsButton.Clicked -= OpenNoAdsOffer;
        }

        if (SoftOfferButton is { IsAlive: true })
        {
            SoftOfferButton.Clicked -= OpenSoftOffer;
        }

        if (FightButton is { IsAlive: true })
        {
            FightButton.Clicked -= OpenBossPopup;
        }
    }

    /// <summary>What the start screen is shown with.</summary>
    public sealed class WindowParameters(bool skipPopups) : UIWindowParameters
    {
        public bool SkipPopups { get; } = skipPopups;
    }
}
