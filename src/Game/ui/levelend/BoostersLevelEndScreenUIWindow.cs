using Engine.Di;
using Engine.Tasks;
using Engine.UI;
using Halvrick.Meta.Boosters;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The level-end screen of the booster modes: in place of the reward figure it is the home of the level
/// end's booster offers, and its Next button hides it and runs the Next action once. It can close from the
/// moment it shows. Going on takes every free offer left; when one of them was coins, Next waits a moment
/// so that they can be seen flying.
/// </summary>
public sealed class BoostersLevelEndScreenUIWindow : UIWindowBase
{
    [Inject]
    private UIWindowsProvider _windowsProvider = null!;

    private WindowParameters? _parameters;
    private Action? _nextLevelButtonCallback;
    private IBoosterOffersPanel? _subscribedPanel;

    /// <summary>Authored: the Next button's caption, brought back in when the offers are all taken.</summary>
    public Engine.Core.GameObject? ContinueText { get; set; }

    /// <summary>Authored: the booster offers of the level end; none in a template without them.</summary>
    public IBoosterOffersPanel? OffersPanel { get; set; }

    /// <summary>Authored: seconds of game time Next waits after taking free coins.</summary>
    public float ConsumeAllDelay { get; set; } = 1f;

    public CurrencyAnimator? CurrencyAnimator { get; set; }

    /// <summary>Authored: where flying coins head for.</summary>
    public RectTransform? CurrencyCounter { get; set; }

    public bool CanClose { get; private set; }

    /// <summary>True from Next until the window has gone.</summary>
    public bool IsClosing { get; private set; }

    public WindowParameters? Parameters => _parameters;

    public override void Show(UIWindowParameters? windowParameters)
    {
        base.Show(windowParameters);
        _parameters = windowParameters as WindowParameters;
        if (_parameters is not null)
        {
            _nextLevelButtonCallback = _parameters.NextLevelButtonCallback;
        }

        CanClose = true;
        if (OffersPanel is { } panel && _subscribedPanel is null)
        {
            panel.ItemConsumed += HandleItemConsume;
            panel.AllItemsConsumed += HandleAllItemsConsume;
            _subscribedPanel = panel;
        }

        if (ContinueText is { IsAlive: true } continueText)
        {
            continueText.SetActive(true);
        }
    }

    public override void Hide()
    {
        Unsubscribe();
        base.Hide();
    }

    /// <summary>Bound to the Next button.</summary>
    public void OnNextLevelButtonClick()
    {
        if (!CanClose || IsClosing)
        {
            return;
        }

        IsClosing = true;
        FrameScheduler.Of(World).Run(GoToNextLevel).Forget();
    }

    /// <summary>The back key goes on to the next level, as the Next button does.</summary>
    protected override void OnBackButtonClicked()
    {
        if (AreButtonsLive)
        {
            OnNextLevelButtonClick();
        }
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private async Task GoToNextLevel()
    {
        var taken = OffersPanel?.ConsumeFreeItems() ?? [];
        if (taken.Any(item => item.Content is SoftOfferData))
        {
            try
            {
                await FrameScheduler.Of(World).Delay(ConsumeAllDelay, DelayKind.Scaled, LifetimeToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }

        _windowsProvider.HideWindowSafe<BoostersLevelEndScreenUIWindow>();
        var callback = _nextLevelButtonCallback;
        _nextLevelButtonCallback = null;
        callback?.Invoke();
    }

    private void HandleItemConsume(IBoosterOfferItemView item)
    {
        if (item.IsFree)
        {
            ContinueText?.SetActive(true);
            CanClose = true;
        }

        if (item.Content is SoftOfferData soft && soft.Amount / 10 is var coins and > 0
            && CurrencyAnimator is { IsAlive: true } animator && CurrencyCounter is { IsAlive: true } counter)
        {
            animator.PlayCurrency(coins, item.Rect, counter, null);
        }
    }

    private void HandleAllItemsConsume()
    {
        if (ContinueText is { IsAlive: true } continueText)
        {
            // Off and on again, so its appearance plays once more.
            continueText.SetActive(false);
            continueText.SetActive(true);
        }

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

    /// <summary>What the boosters level-end window is shown with.</summary>
    public sealed class WindowParameters(Action? nextLevelButtonCallback) : UIWindowParameters
    {
        public Action? NextLevelButtonCallback { get; } = nextLevelButtonCallback;
    }
}
