/*
 * Keeps a baseline voxel count and reports how far the monster's current count has dropped below
 * it. Initialize hooks the loader events that set the baseline once a monster's health is ready,
 * race ends move it to the current count, and Dispose unhooks the events.
 */
using Engine.Di;
using Halvrick.Monster;
using Halvrick.Utils;

namespace Halvrick.Core.Levels;

/// <summary>
/// Counts the monster's voxels removed since the last race end. No installer binds it; it is there for
/// the race-end hooks that want the figure.
/// </summary>
public sealed class VoxelsDestroyed(MonsterLoader monsterLoader) : IInitializable, IDisposable, IRaceFinishHandler
{
    private int _lastCount;
    private IDisposable? _buildAwaiter;

    /// <summary>
    /// A zero baseline or health that is not ready gives 0; a baseline of 1000 with 940 voxels left
    /// gives 60.
    /// </summary>
    public int VoxelsRemoved =>
        monsterLoader.Monster?.MonsterHealth is { IsReady.Value: true } health && _lastCount != 0 ? _lastCount - health.VoxelsCount.Value : 0;

    public void Initialize()
    {
        monsterLoader.OnMonsterLoadedEvent += HandleMonsterLoaded;
        monsterLoader.OnMonsterUnloadedEvent += HandleMonsterUnloaded;
    }

    public void OnRaceFinish()
    {
        if (monsterLoader.Monster?.MonsterHealth is { } health)
        {
            _lastCount = health.VoxelsCount.Value;
        }
    }

    public void Dispose()
    {
        monsterLoader.OnMonsterLoadedEvent -= HandleMonsterLoaded;
        monsterLoader.OnMonsterUnloadedEvent -= HandleMonsterUnloaded;
        HandleMonsterUnloaded();
    }

    private void HandleMonsterLoaded(MonsterFacade monster)
    {
        var health = monster.MonsterHealth;
        if (health.IsReady.Value)
        {
            _lastCount = health.VoxelsCount.Value;
            return;
        }

        // The first notification ends this subscription, so later ones cannot move the baseline.
        _buildAwaiter = health.IsReady.Subscribe(_ =>
        {
            _buildAwaiter?.Dispose();
            _buildAwaiter = null;
            _lastCount = health.VoxelsCount.Value;
        });
    }

    private void HandleMonsterUnloaded()
    {
        _buildAwaiter?.Dispose();
        _buildAwaiter = null;
    }
}
