using Engine.Core;
using Engine.Di;
using Engine.Tween;
using Engine.UI;
using Halvrick.Core.Levels;
using Halvrick.PlayerDataSystem;
using Halvrick.Sound;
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

    [Inject(Optional = true)]
    private PlayerSoftCurrencyData? _softCurrencyData = null;

    [Inject(Optional = true)]
    private IAudioEngine? _audio = null;

    private int _balanceAtShow;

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

    /// <summary>Authored: the coins that fly from the reward into the counter once the ring is full.</summary>
    public CurrencyAnimator? CurrencyAnimator { get; set; }

    /// <summary>Authored: the counter the coins land on; it counts from the balance before the level's pay to the balance after.</summary>
    public PlayerPointsUIPanel? CurrencyCounter { get; set; }

    /// <summary>Authored: where the coins set off (the reward figure).</summary>
    public Engine.UI.RectTransform? CoinsStart { get; set; }

    /// <summary>Authored: the most coins that fly.</summary>
    public int MaxCoins { get; set; } = 10;

    public WindowParameters? Parameters => _parameters;

    /// <summary>True once the coins of the reward have all landed, or when there were none to fly.</summary>
    public bool AreCoinsDelivered { get; private set; }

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

        // The level pays right after its end screen opens; the counter starts from the balance before it.
        AreCoinsDelivered = false;
        _balanceAtShow = _softCurrencyData?.Count ?? 0;
        if (CurrencyCounter is { IsAlive: true } counter)
        {
            counter.AutoUpdate = false;
            counter.UpdateValue(_balanceAtShow);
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
            _fillTween = Filler.AnimateValueTo(1f, AnimationDuration, Ease.InOutQuad, OnFilled);
        }
        else
        {
            OnFilled();
        }
    }

    /// <summary>Bound to the Next button: hides the regular level-end window and runs the Next action once.</summary>
    public virtual void OnNextLevelButtonClick()
    {
        if (_nextLevelButtonCallback is not null)
        {
            Audio.PostEvent(SoundIds.EVENTS.UI_SCREEN_WIN_DISABLE, GameObject);
        }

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

    private IAudioEngine Audio => _audio ?? SoundEngineAudio.Of(World);

    private void OnFilled()
    {
        SetWinUIActiveState(true);
        Audio.PostEvent(SoundIds.EVENTS.UI_SCREEN_WIN_ENABLE, GameObject);
        FlyCoins(_balanceAtShow, CoinsStart);
    }

    /// <summary>The balance as the stored record holds it; the counter shows it once the coins have landed.</summary>
    protected int Balance => _softCurrencyData?.Count ?? _balanceAtShow;

    /// <summary>The coins already sit in the balance; flying, they only count the counter up from <paramref name="from"/> to it.</summary>
    protected void FlyCoins(int from, RectTransform? start)
    {
        var end = Balance;
        var gain = end - from;
        var coins = Math.Min(MaxCoins, gain);
        if (coins <= 0 || CurrencyAnimator is not { IsAlive: true } animator || CurrencyCounter is not { IsAlive: true } counter)
        {
            CurrencyCounter?.UpdateValue(end);
            AreCoinsDelivered = true;
            return;
        }

        var arrived = 0;
        var played = animator.PlayCurrency(coins, start ?? animator.CurrencyStart, counter.Target, () =>
        {
            arrived++;
            counter.UpdateValue(arrived >= coins ? end : from + (int)((long)gain * arrived / coins));
            Audio.PostEvent(SoundIds.EVENTS.UI_CURRENCY_UP, GameObject);
            AreCoinsDelivered = arrived >= coins;
        });
        if (played is null)
        {
            counter.UpdateValue(end);
            AreCoinsDelivered = true;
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
