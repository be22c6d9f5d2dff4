using Engine.Core;
using Engine.Di;
using Engine.UI;
using Halvrick.Meta.Boosters;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The booster offer shown between races every so many tries. Its closing button hides it and then
/// continues the level flow through the close action it was shown with. With no free booster that must be
/// taken first, it can be closed from the start; otherwise once a free booster, or every booster, is taken.
/// </summary>
public sealed class BoosterOffersScreenUIWindow : UIWindowBase
{
    [Inject]
    private UIWindowsProvider _windowsProvider = null!;

    private BoostersRemoteConfigurator? _boosters;
    private BoosterOffersPanel? _subscribedPanel;
    private BoosterOffersScreenUIWindowParameters? _parameters;

    /// <summary>Authored: the offered boosters.</summary>
    public BoosterOffersPanel? OffersPanel { get; set; }

    /// <summary>Authored: the coins that fly to the counter for a soft-currency booster.</summary>
    public CurrencyAnimator? CurrencyAnimator { get; set; }

    /// <summary>Authored: where the flying coins land.</summary>
    public RectTransform? CurrencyCounter { get; set; }

    /// <summary>Authored: the closing button's caption while nothing is taken.</summary>
    public GameObject? RefuseText { get; set; }

    /// <summary>Authored: the closing button's caption once an offer is taken.</summary>
    public GameObject? ContinueText { get; set; }

    public bool CanClose { get; private set; }

    public BoosterOffersScreenUIWindowParameters? Parameters => _parameters;

    [Inject]
    public void Construct(BoostersRemoteConfigurator? boostersRemoteConfigurator = null, BoosterOffersSettings? settings = null)
    {
        _boosters = boostersRemoteConfigurator;
        if (OffersPanel is { } panel && panel.OffersConfig is null)
        {
            panel.OffersConfig = settings?.BoosterOffersWindow;
        }
    }

    public override void Show(UIWindowParameters? windowParameters)
    {
        base.Show(windowParameters);
        _parameters = windowParameters as BoosterOffersScreenUIWindowParameters;
        CanClose = !(_boosters?.GiveFreeForcibly ?? false) || (OffersPanel?.OffersConfig?.FreeSelectionLength ?? 0) == 0;
        RefuseText?.SetActive(CanClose);
        ContinueText?.SetActive(false);
        Unsubscribe();
        if (OffersPanel is { } offers)
        {
            _subscribedPanel = offers;
            offers.ItemConsumed += HandleItemConsume;
            offers.AllItemsConsumed += HandleAllItemsConsume;
        }
    }

    public override void Hide()
    {
        base.Hide();
        Unsubscribe();
    }

    /// <summary>Bound to the closing button.</summary>
    public void OnCloseButtonClick()
    {
        if (!CanClose)
        {
            return;
        }

        _windowsProvider.HideWindowSafe<BoosterOffersScreenUIWindow>();

        // Once: the close action goes on with the level flow, and a second run would restart the race twice.
        var onClose = _parameters?.OnClose;
        _parameters = null;
        onClose?.Invoke();
    }

    /// <summary>The back key refuses the offer, as the closing button does.</summary>
    protected override void OnBackButtonClicked()
    {
        if (AreButtonsLive)
        {
            OnCloseButtonClick();
        }
    }

    private void HandleItemConsume(BoosterOfferItem item)
    {
        if (item.IsFree)
        {
            CanBeClosed();
        }

        if (item.Data?.Content is SoftOfferData soft && CurrencyAnimator is { } animator && item.GameObject.GetComponent<RectTransform>() is { } from)
        {
            animator.PlayCurrency(soft.Amount / 10, from, CurrencyCounter, null);
        }
    }

    private void HandleAllItemsConsume() => CanBeClosed();

    private void CanBeClosed()
    {
        RefuseText?.SetActive(false);
        ContinueText?.SetActive(true);
        CanClose = true;
    }

    private void Unsubscribe()
    {
        if (_subscribedPanel is { } panel)
        {
            panel.ItemConsumed -= HandleItemConsume;
            panel.AllItemsConsumed -= HandleAllItemsConsume;
            _subscribedPanel = null;
        }
    }

    /// <summary>What the booster offer is shown with: what to do once it is closed.</summary>
    public sealed class BoosterOffersScreenUIWindowParameters(Action? onClose) : UIWindowParameters
    {
        public Action? OnClose { get; } = onClose;
    }
}
