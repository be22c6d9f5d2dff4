using Engine.Core;
using Engine.Di;
using Halvrick.PlayerDataSystem;
using Halvrick.Utils;

namespace Halvrick.UI;

/// <summary>
/// The level road at the top of the race screens: this level's number, the next level's number, and
/// between them a bar that follows the level's progress. Finishing a level while it shows moves both
/// numbers on.
/// </summary>
public sealed class LevelProgressBox : Behaviour
{
    [Inject(Optional = true)]
    private ILevelScreensSource? _levelLoader = null;

    private LevelsPlayerData? _levelsData;
    private IDisposable? _subscriptions;

    public IntCounter? CurrentLevelLabel { get; set; }

    public IntCounter? NextLevelLabel { get; set; }

    public FilledImage? ProgressFilledImage { get; set; }

    public void SetValue(int levelsFinished)
    {
        if (CurrentLevelLabel is { IsAlive: true } current)
        {
            current.Value = levelsFinished + 1;
        }

        if (NextLevelLabel is { IsAlive: true } next)
        {
            next.Value = levelsFinished + 2;
        }
    }

    public void OnProgressChanged(float progress)
    {
        if (ProgressFilledImage is { IsAlive: true } fill)
        {
            fill.FillAmount = progress;
        }
    }

    protected override void Start()
    {
        _levelsData = LevelsPlayerData.Get();
        _levelsData.OnFinishedLevelsCountChangedEvent += SetValue;
        var progress = _levelLoader?.LevelProgress;
        if (progress is not null)
        {
            _subscriptions = progress.Subscribe(OnProgressChanged);
            OnProgressChanged(progress.Value);
        }

        SetValue(_levelsData.FinishedLevelsCount);
    }

    protected override void OnDestroy()
    {
        if (_levelsData is not null)
        {
            _levelsData.OnFinishedLevelsCountChangedEvent -= SetValue;
        }

        _subscriptions?.Dispose();
        _subscriptions = null;
    }
}
