using Engine.Core;
using Engine.Di;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The screen of a race that ended without the level: it closes on its button, and when its hide has played
/// it calls the level flow back once, which restarts the race. Hidden by code instead of by its button, it
/// calls back all the same. Its button reads "refuse" until an offer is taken, then "continue".
/// </summary>
public sealed class RaceFailScreenUIWindow : UIWindowBase
{
    [Inject]
    private UIWindowsProvider _windowsProvider = null!;

    private WindowParameters? _parameters;
    private bool _invoked;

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

    public void Initialize()
    {
        RefuseText?.SetActive(true);
        ContinueText?.SetActive(false);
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

    /// <summary>What the race-fail screen is shown with: what to do once it has gone.</summary>
    public sealed class WindowParameters : UIWindowParameters
    {
        public Action? OnCloseCallback { get; set; }
    }
}
