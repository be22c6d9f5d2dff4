using Engine.Core;
using Engine.Di;
using Engine.Tween;
using Halvrick.Core.Levels;
using Halvrick.UISystem;
using Halvrick.Utils;

namespace Halvrick.UI;

/// <summary>
/// The screen of a won level: the reward shows at once, then the percent counts up to 100 while the ring
/// fills, and when the ring is full the rays, the confetti and the percent's finished look come on. Its
/// Next button hides the screen and runs the Next action it was shown with, once.
/// </summary>
public class LevelEndScreenUIWindow : UIWindowBase
{
    [Inject]
    private UIWindowsProvider _windowsProvider = null!;

    private WindowParameters? _parameters;
    private Action? _nextLevelButtonCallback;
    private Tween? _percentTween;
    private Tween? _fillTween;

    /// <summary>Authored: the reward, the level's reward and its bonus together.</summary>
    public IntCounter? RewardCounter { get; set; }

    public IntCounter? PercentCounter { get; set; }

    /// <summary>Authored: seconds of game time the percent and the ring take.</summary>
    public float AnimationDuration { get; set; } = 0.5f;

    public FilledImage? Filler { get; set; }

    public SwitchableObject? WinRays { get; set; }

    /// <summary>Authored: the burst thrown when the ring is full.</summary>
    public GameObject? Particles { get; set; }

    public CompositeSwitchable PercentValueSwitchable { get; set; } = new();

    public WindowParameters? Parameters => _parameters;

    /// <summary>True once the ring is full and the win look is on.</summary>
    public bool IsWinUIActive { get; private set; }

    public override void Show(UIWindowParameters? windowParameters)
    {
        base.Show(windowParameters);
        _parameters = windowParameters as WindowParameters;
        if (_parameters is not null)
        {
            _nextLevelButtonCallback = _parameters.NextLevelButtonCallback;
        }
        else
        {
            Log.Error($"{GetType().Name} was shown without its reward and Next action");
        }

        SetWinUIActiveState(false);
        if (RewardCounter is not null && _parameters?.RewardData is { } reward)
        {
            RewardCounter.Value = reward.Reward + reward.BonusReward;
        }

        if (Filler is not null)
        {
            Filler.FillAmount = 0f;
        }

        if (PercentCounter is not null)
        {
            PercentCounter.Value = 0;
        }
    }

    public override void OnWindowShownAnimationCallback()
    {
        base.OnWindowShownAnimationCallback();
        _percentTween?.Kill();
        _fillTween?.Kill();
        _percentTween = PercentCounter?.AnimateValueTo(100, AnimationDuration, Ease.Linear);
        if (Filler is not null)
        {
            _fillTween = Filler.AnimateValueTo(1f, AnimationDuration, Ease.InOutQuad, () => SetWinUIActiveState(true));
        }
        else
        {
            SetWinUIActiveState(true);
        }
    }

    /// <summary>Bound to the Next button: hides the regular level-end window and runs the Next action once.</summary>
    public void OnNextLevelButtonClick()
    {
        _windowsProvider.HideWindowSafe<LevelEndScreenUIWindow>();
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

    protected void SetWinUIActiveState(bool state)
    {
        IsWinUIActive = state;
        PercentValueSwitchable.SetState(state);
        WinRays?.SetActive(state);
        if (Particles is { IsAlive: true } particles)
        {
            particles.SetActive(state);
        }
    }

    /// <summary>What the level-end windows with a reward are shown with.</summary>
    public class WindowParameters(IRewardData? rewardData, Action? nextLevelButtonCallback) : UIWindowParameters
    {
        public IRewardData? RewardData { get; } = rewardData;

        public Action? NextLevelButtonCallback { get; } = nextLevelButtonCallback;
    }
}
