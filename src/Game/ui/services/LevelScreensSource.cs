using Engine.Di;
using Halvrick.Core.Levels;
using Halvrick.Utils;

namespace Halvrick.UI;

/// <summary>
/// The level service's answer to the race screens. The screens subscribe once and live across levels, so
/// what they get are relays that this source re-points at each newly loaded level's progress handler and
/// monster health; a subscription made on the first level still moves on the tenth. Both read null until
/// a level has loaded, and keep the last level's values while the next one loads.
/// </summary>
public sealed class LevelScreensSource(LevelChanger levelChanger) : ILevelScreensSource, ITickable, IDisposable
{
    private readonly RxValue<float> _progress = new(0f);
    private readonly RxValue<int> _voxelsCount = new(0);
    private LevelFacade? _level;
    private Halvrick.Monster.MonsterFacade? _monster;
    private IDisposable? _progressLink;
    private IDisposable? _voxelsLink;
    private bool _hasProgress;
    private bool _hasMonster;

    public IRxValueRO<int>? MonsterVoxelsCount
    {
        get
        {
            Follow();
            return _hasMonster ? _voxelsCount : null;
        }
    }

    public IRxValueRO<float>? LevelProgress
    {
        get
        {
            Follow();
            return _hasProgress ? _progress : null;
        }
    }

    public IReadOnlyList<Halvrick.Meta.Boosters.IBoosterOfferContentData?> NextBossReward => levelChanger.GetNextBossLevelConfig()?.Reward ?? [];

    public void Tick() => Follow();

    public void Dispose() => Unlink();

    private void Follow()
    {
        // A level still loading has no flow yet; asking for it would build it before its time.
        if (levelChanger.IsLoading || levelChanger.CurrentLevel is not { IsDestroyed: false } level)
        {
            if (_level is { IsDestroyed: true })
            {
                Unlink();
                _level = null;
                _monster = null;
            }

            return;
        }

        // The monster may come after its level; it is picked up when it does.
        if (ReferenceEquals(level, _level) && ReferenceEquals(level.Monster, _monster))
        {
            return;
        }

        Unlink();
        _level = level;
        _monster = level.Monster;
        if (level.FlowManager.TryGetLevelFlowComponent<Core.Levels.LevelProgress>(out var progress))
        {
            _hasProgress = true;
            _progress.Value = progress.Progress.Value;
            _progressLink = progress.Progress.Subscribe(v => _progress.Value = v);
        }

        if (_monster?.MonsterHealth.VoxelsCount is { } voxels)
        {
            _hasMonster = true;
            _voxelsCount.Value = voxels.Value;
            _voxelsLink = voxels.Subscribe(v => _voxelsCount.Value = v);
        }
    }

    private void Unlink()
    {
        _progressLink?.Dispose();
        _progressLink = null;
        _voxelsLink?.Dispose();
        _voxelsLink = null;
    }
}
