using Engine.Core;
using Engine.Di;
using Halvrick.PlayerDataSystem;
using Halvrick.Sound;
using Halvrick.UISystem;
using Halvrick.Utils;

namespace Halvrick.UI;

/// <summary>
/// The screen over a running race. While the vehicle carves the monster, the race reward raises the shown
/// balance silently; once the monster has lost no voxel for <see cref="DropDelay"/> seconds, a handful of
/// coins fly into the counter and it steps up coin by coin to the new balance. It also flashes red when
/// the vehicle is wrecked.
/// </summary>
public sealed class GamePlayScreenUIWindow : UIWindowBase
{
    [Inject]
    private PlayerSoftCurrencyData _softCurrencyData = null!;

    [Inject(Optional = true)]
    private ILevelScreensSource? _levelChanger = null;

    [Inject(Optional = true)]
    private IAudioEngine? _audio = null;

    private IRxValueRO<int>? _monsterHealth;
    private CompositeDisposable? _subscriptions;
    private bool _checkBurnRunning;
    private int _checkBurnStartFrame = -1;
    private int _lastDropReward;
    private int _lastVoxelsCount;
    private float _dropTimer;

    /// <summary>Authored: the wreck flash.</summary>
    public DamageScreenUIEffect? DamageScreenUIEffect { get; set; }

    /// <summary>Authored: the coins that fly into the counter.</summary>
    public CurrencyAnimator? CurrencyAnimator { get; set; }

    /// <summary>Authored: the race's coin counter.</summary>
    public PlayerPointsUIPanel? CurrencyCounter { get; set; }

    /// <summary>Seconds without a lost voxel before the coins drop.</summary>
    public float DropDelay { get; set; } = 1f;

    public int MaxCoinsDrop { get; set; } = 10;

    public int RewardPerCoin { get; set; } = 5;

    /// <summary>The shown balance the counter has already counted up to.</summary>
    public int LastDropReward => _lastDropReward;

    /// <summary>True while the countdown to the next coin drop runs.</summary>
    public bool IsWaitingForDrop => _checkBurnRunning;

    public override void Show(UIWindowParameters? windowParameters)
    {
        base.Show(windowParameters);
        _subscriptions?.Dispose();
        _subscriptions = new CompositeDisposable();
        _monsterHealth = _levelChanger?.MonsterVoxelsCount;
        if (_monsterHealth is not null)
        {
            _subscriptions.Add(_monsterHealth.Subscribe(HandleProgressChange));
            _lastVoxelsCount = _monsterHealth.Value;
        }

        _lastDropReward = _softCurrencyData.DisplayCount;
        CurrencyCounter?.UpdateValue();
    }

    public override void Hide()
    {
        base.Hide();
        _subscriptions?.Dispose();
    }

    public void PlayDamageEffect() => DamageScreenUIEffect?.Play();

    protected override void Update()
    {
        if (_checkBurnRunning && _checkBurnStartFrame != World.Time.FrameCount)
        {
            CheckBurn();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _subscriptions?.Dispose();
    }

    private void HandleProgressChange(int voxelsCount)
    {
        if (voxelsCount == _lastVoxelsCount)
        {
            return;
        }

        _lastVoxelsCount = voxelsCount;
        _dropTimer = DropDelay;

        // One countdown at a time: a change while it runs only winds it back. A new one takes its first step now.
        if (!_checkBurnRunning)
        {
            _checkBurnRunning = true;
            _checkBurnStartFrame = World.Time.FrameCount;
            CheckBurn();
        }
    }

    /// <summary>One frame of the countdown: game time comes off the timer until it runs out, and the frame after that drops the coins.</summary>
    private void CheckBurn()
    {
        if (_dropTimer >= 0f)
        {
            _dropTimer -= World.Time.DeltaTime;
            return;
        }

        _checkBurnRunning = false;
        PlayDropAnimation();
    }

    private void PlayDropAnimation()
    {
        if (CurrencyAnimator is not { IsAlive: true } animator || animator.IsPlaying)
        {
            return;
        }

        var gain = _softCurrencyData.DisplayCount - _lastDropReward;
        var coins = Math.Min((int)Math.Ceiling(gain / (double)Math.Max(1, RewardPerCoin)), MaxCoinsDrop);
        if (coins <= 0)
        {
            return;
        }

        var startValue = _lastDropReward;
        _lastDropReward = _softCurrencyData.DisplayCount;
        var step = Math.Max(1, (int)Math.Floor(gain / (double)coins));
        var arrived = 0;
        animator.PlayCurrency(coins, () =>
        {
            arrived++;
            if (arrived == coins)
            {
                CurrencyCounter?.UpdateValue();
            }
            else
            {
                CurrencyCounter?.UpdateValue(startValue + (arrived * step));
            }

            (_audio ?? SoundEngineAudio.Of(World)).PostEvent(SoundIds.EVENTS.UI_CURRENCY_UP, GameObject);
        });
    }

    /// <summary>A tip over the race that comes and goes once per change of state; the screen keeps it for templates that carry one.</summary>
    public sealed class WrongDriftAngleTip
    {
        private bool _isEnabled;

        public GameObject? Tip { get; set; }

        public bool IsEnabled => _isEnabled;

        public void Enable()
        {
            if (!_isEnabled)
            {
                Tip?.SetActive(true);
                _isEnabled = true;
            }
        }

        public void Disable()
        {
            if (_isEnabled)
            {
                Tip?.SetActive(false);
                _isEnabled = false;
            }
        }
    }
}
