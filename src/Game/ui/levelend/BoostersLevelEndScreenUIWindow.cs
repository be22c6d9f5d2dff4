using Engine.Di;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The level-end screen of the booster modes: in place of the reward figure it is the home of the level
/// end's booster offers, and its Next button hides it and runs the Next action once. It can close from the
/// moment it shows.
/// </summary>
public sealed class BoostersLevelEndScreenUIWindow : UIWindowBase
{
    [Inject]
    private UIWindowsProvider _windowsProvider = null!;

    private WindowParameters? _parameters;
    private Action? _nextLevelButtonCallback;

    /// <summary>Authored: the Next button's caption, brought back in when the offers are all taken.</summary>
    public Engine.Core.GameObject? ContinueText { get; set; }

    public bool CanClose { get; private set; }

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
        if (ContinueText is { IsAlive: true } continueText)
        {
            continueText.SetActive(true);
        }
    }

    /// <summary>Bound to the Next button.</summary>
    public void OnNextLevelButtonClick()
    {
        if (!CanClose)
        {
            return;
        }

        _windowsProvider.HideWindowSafe<BoostersLevelEndScreenUIWindow>();
        var callback = _nextLevelButtonCallback;
        _nextLevelButtonCallback = null;
        callback?.Invoke();
    }

    /// <summary>The back key goes on to the next level, as the Next button does.</summary>
    protected override void OnBackButtonClicked()
    {
        if (AreButtonsLive)
        {
            OnNextLevelButtonClick();
        }
    }

    /// <summary>What the boosters level-end window is shown with.</summary>
    public sealed class WindowParameters(Action? nextLevelButtonCallback) : UIWindowParameters
    {
        public Action? NextLevelButtonCallback { get; } = nextLevelButtonCallback;
    }
}
