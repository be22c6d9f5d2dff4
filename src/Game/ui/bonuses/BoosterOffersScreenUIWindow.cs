using Engine.Core;
using Engine.Di;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The booster offer shown between races every so many tries. Its closing button hides it and then
/// continues the level flow through the close action it was shown with. With no free booster that must be
/// taken first, it can be closed from the start.
/// </summary>
public sealed class BoosterOffersScreenUIWindow : UIWindowBase
{
    [Inject]
    private UIWindowsProvider _windowsProvider = null!;

    private BoosterOffersScreenUIWindowParameters? _parameters;

    /// <summary>Authored: the closing button's caption while nothing is taken.</summary>
    public GameObject? RefuseText { get; set; }

    /// <summary>Authored: the closing button's caption once an offer is taken.</summary>
    public GameObject? ContinueText { get; set; }

    public bool CanClose { get; private set; }

    public BoosterOffersScreenUIWindowParameters? Parameters => _parameters;

    public override void Show(UIWindowParameters? windowParameters)
    {
        base.Show(windowParameters);
        _parameters = windowParameters as BoosterOffersScreenUIWindowParameters;
        CanClose = true;
        RefuseText?.SetActive(CanClose);
        ContinueText?.SetActive(false);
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

    /// <summary>What the booster offer is shown with: what to do once it is closed.</summary>
    public sealed class BoosterOffersScreenUIWindowParameters(Action? onClose) : UIWindowParameters
    {
        public Action? OnClose { get; } = onClose;
    }
}
