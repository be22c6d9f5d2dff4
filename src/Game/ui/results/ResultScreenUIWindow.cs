/*
 * Fills a result window from its parameters and plays the reward into the coin counter. Show
 * checks the parameters through the subclass, attaches the button and writes the old balance;
 * OnWindowShownAnimationCallback then starts the coins, and the last one sets the new balance.
 * Hide detaches the button. The numbers are display only: nothing here changes the player's stored
 * currency.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The plain result windows (a won level, a lost race): the reward, the level, the counter, coins that fly
/// into it after the show, and one button that runs the window's action without hiding it. No flow of
/// the game shows them today.
/// </summary>
public abstract class ResultScreenUIWindow : UIWindowBase
{
    private ResultScreenParameters? _parameters;
    /// <summary>
    /// The button actually subscribed to. It keeps a second Show from adding the listener twice,
    /// and lets Hide detach from that same button even if ActionButton was replaced meanwhile.
    /// </summary>
    private Button? _listened;

    /// <summary>Authored: the window's one button (next level or retry).</summary>
    public Button? ActionButton { get; set; }

    public Text? RewardPointsAmountTextField { get; set; }

    public Text? CurrentLevelTextField { get; set; }

    public string CurrentLevelTextFormat { get; set; } = "Level {0}";

    public PlayerPointsUIPanel? PlayerPointsUIPanel { get; set; }

    public CurrencyAnimator? CurrencyAnimator { get; set; }

    /// <summary>
    /// Both the number of coins requested and the arrival count that triggers the final balance.
    /// </summary>
    public int CurrencyAnimationSpritesAmount { get; set; } = 8;

    /// <summary>Coins arrived so far.</summary>
    public int CurrentPointsAmount { get; private set; }

    public ResultScreenParameters? Parameters => _parameters;

    public override void Show(UIWindowParameters? windowParameters)
    {
        base.Show(windowParameters);
        _parameters = AcceptParameters(windowParameters);
        // The base Show has already run, so the window is up, but its texts stay as they were and
        // this call attaches no listener.
        if (_parameters is null)
        {
            Log.Error($"{GetType().Name} was shown without its parameters");
            return;
        }

        if (ActionButton is { IsAlive: true } button && _listened is null)
        {
            button.OnClick.AddListener(OnActionButtonClicked);
            _listened = button;
        }

        if (RewardPointsAmountTextField is { IsAlive: true } reward)
        {
            reward.Value = _parameters.RewardPointsAmount.ToString(CultureInfo.InvariantCulture);
        }

        if (CurrentLevelTextField is { IsAlive: true } level)
        {
            level.Value = LevelLabel.FillNumber(CurrentLevelTextFormat, _parameters.FinishedLevelsCount, this);
        }

        // The balance before the reward; the reward is added to the display only after the flight.
        PlayerPointsUIPanel?.UpdateValue(_parameters.PlayerPointsAmountToDisplay);
    }

    public override void OnWindowShownAnimationCallback()
    {
        base.OnWindowShownAnimationCallback();
        if (_parameters is not { } parameters || CurrencyAnimator is not { IsAlive: true } animator)
        {
            return;
        }

        // The callback runs per arriving coin and uses the captured parameters, so a later change
        // of the field does not alter the sum. With 500 shown and a reward of 120, the counter
        // stays at 500 until the arrival count equals the coin count, then shows 620.
        animator.PlayCurrency(CurrencyAnimationSpritesAmount, () =>
        {
            CurrentPointsAmount++;
            if (CurrentPointsAmount == CurrencyAnimationSpritesAmount)
            {
                PlayerPointsUIPanel?.UpdateValue(parameters.RewardPointsAmount + parameters.PlayerPointsAmountToDisplay);
            }
        });
    }

    public override void Hide()
    {
        _listened?.OnClick.RemoveListener(OnActionButtonClicked);
        _listened = null;
        base.Hide();
    }

    /// <summary>
    /// Returns the parameters if they are of the subclass's own type, otherwise null.
    /// </summary>
    protected abstract ResultScreenParameters? AcceptParameters(UIWindowParameters? windowParameters);

    private void OnActionButtonClicked() => _parameters?.OnScreenFinished?.Invoke();
}

/// <summary>What a result window is shown with.</summary>
public abstract class ResultScreenParameters(Action? onScreenFinished, int rewardPointsAmount, int playerPointsAmountToDisplay, int finishedLevelsCount) : UIWindowParameters
{
    public Action? OnScreenFinished { get; } = onScreenFinished;

    public int RewardPointsAmount { get; } = rewardPointsAmount;

    public int PlayerPointsAmountToDisplay { get; } = playerPointsAmountToDisplay;

    public int FinishedLevelsCount { get; } = finishedLevelsCount;
}
