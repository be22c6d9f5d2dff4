using Engine.Core;
using Engine.Di;
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Boosters;
using Halvrick.UISystem;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>
/// The screen of a race that ended without the level: it closes on its button, and when its hide has played
/// it calls the level flow back once, which restarts the race. Hidden by code instead of by its button, it
/// calls back all the same. Its button reads "refuse" until an offer is taken, then "continue". The boosters
/// it offers lean on the shield when the player already owns one.
/// </summary>
public sealed class RaceFailScreenUIWindow : UIWindowBase
{
    [Inject]
    private UIWindowsProvider _windowsProvider = null!;

    private PlayerBonusesData? _playerBonusesData;
    private BoosterOffersPanel? _subscribedPanel;
    private WindowParameters? _parameters;
    private bool _invoked;

    /// <summary>Authored: the offered boosters, laid out at every show.</summary>
    public BoosterOffersPanel? OffersPanel { get; set; }

    public BoosterOffersConfig? HasNoShieldsBoostersConfig { get; set; }

    public BoosterOffersConfig? HasShieldsBoostersConfig { get; set; }

    /// <summary>Authored: the closing button's caption before any offer is taken.</summary>
    public GameObject? RefuseText { get; set; }

    /// <summary>Authored: the closing button's caption once an offer is taken.</summary>
    public GameObject? ContinueText { get; set; }

    public WindowParameters? Parameters => _parameters;

    public override void Show(UIWindowParameters? windowParameters)
    {
        base.Show(windowParameters);
        _parameters = windowParameters as WindowParameters;
        Initialize();
    }

    [Inject]
    public void Construct(PlayerBonusesData? playerBonusesData = null, BoosterOffersSettings? settings = null)
    {
        _playerBonusesData = playerBonusesData;
        HasNoShieldsBoostersConfig ??= settings?.RaceFail;
        HasShieldsBoostersConfig ??= settings?.RaceFailWithShields;
    }

    public void Initialize()
    {
        RefuseText?.SetActive(true);
        ContinueText?.SetActive(false);
        if (OffersPanel is not { } panel)
        {
            return;
        }

        panel.OffersConfig = _playerBonusesData?.HasBonus(BonusType.Shield) == true ? HasShieldsBoostersConfig : HasNoShieldsBoostersConfig;
        panel.SpawnItems();
        Dispose();
        _subscribedPanel = panel;
        panel.ItemConsumed += HandleItemConsume;
    }

    public void HandleItemConsume(BoosterOfferItem item)
    {
        RefuseText?.SetActive(false);
        ContinueText?.SetActive(true);
    }

    public override void Hide()
    {
        base.Hide();
        Dispose();
    }

    /// <summary>Bound to the closing button.</summary>
    public void OnContinueClick() => _windowsProvider.HideWindowSafe<RaceFailScreenUIWindow>();

    /// <summary>The back key closes the screen, as its closing button does.</summary>
    protected override void OnBackButtonClicked()
    {
        if (AreButtonsLive)
        {
            OnContinueClick();
        }
    }

    public override void OnWindowHiddenAnimationCallback()
    {
        base.OnWindowHiddenAnimationCallback();
        if (_invoked)
        {
            return;
        }

        _invoked = true;
        _parameters?.OnCloseCallback?.Invoke();
    }

    private void Dispose()
    {
        if (_subscribedPanel is { } panel)
        {
            panel.ItemConsumed -= HandleItemConsume;
            _subscribedPanel = null;
        }
    }

    /// <summary>What the race-fail screen is shown with: what to do once it has gone.</summary>
    public sealed class WindowParameters : UIWindowParameters
    {
        public Action? OnCloseCallback { get; set; }
    }
}
