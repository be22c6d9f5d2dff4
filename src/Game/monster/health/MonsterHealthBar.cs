using System.Numerics;
using Engine.Core;
using Engine.Di;
using Halvrick.Core.Levels;
using Halvrick.UI;
using Halvrick.Utils;

namespace Halvrick.Monster;

/// <summary>
/// A bar above the monster showing how much of the level's goal is still to be destroyed: it follows the
/// level's progress, so it is empty once the level is won even though voxels remain. It is placed when the
/// monster is announced and goes with the monster.
/// </summary>
public sealed class MonsterHealthBar : Behaviour, IInitializable, IDisposable
{
    [Inject]
    private MonsterLoader _monsterLoader = null!;

    [Inject]
    private LevelChanger _levelChanger = null!;

    private CompositeDisposable? _subscriptions;
    private bool _subscribed;
    private bool _disposed;

    /// <summary>Added to the anchor point above the monster.</summary>
    public Vector3 Offset { get; set; }

    public BurnProgressBar? ProgressBar { get; set; }

    /// <summary>Where the bar stands before its offset; computed when the monster is announced.</summary>
    public Vector3 AnchorPoint { get; private set; }

    public void Initialize()
    {
        if (!_subscribed && !_disposed)
        {
            _monsterLoader.OnMonsterLoadedEvent += HandleMonsterLoaded;
            _subscribed = true;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_subscribed)
        {
            _monsterLoader.OnMonsterLoadedEvent -= HandleMonsterLoaded;
            _subscribed = false;
        }

        _subscriptions?.Dispose();

        // The bar stands under the level's monster start, not under the monster: it goes by itself.
        if (GameObject.IsAlive)
        {
            GameObject.Destroy(GameObject);
        }
    }

    /// <summary>Above the highest part, never below the ground, in line with the monster's start.</summary>
    internal static Vector3 AnchorOf(float monsterStartX, float monsterStartZ, IEnumerable<float> partHeights)
    {
        var top = 0f;
        foreach (var y in partHeights)
        {
            top = MathF.Max(top, y);
        }

        return new Vector3(monsterStartX, top, monsterStartZ);
    }

    private void HandleMonsterLoaded(MonsterFacade monster)
    {
        var level = _levelChanger.CurrentLevel;
        var monsterStart = monster.RootObject.Transform.Parent;

        // In line with the monster start rather than the level's root: on a curving track the monster
        // stands off the level's middle, and the bar belongs above the monster.
        var start = level?.Info.MonsterStartPosition ?? monsterStart;
        AnchorPoint = AnchorOf(
            start?.Position.X ?? level?.RootObject.Transform.Position.X ?? 0f,
            start?.Position.Z ?? 0f,
            monster.Parts.Select(p => p.Transform.Position.Y));

        _subscriptions = new CompositeDisposable();
        if (level is not null && level.FlowManager.TryGetLevelFlowComponent<LevelProgress>(out var levelProgress) && ProgressBar is { } bar)
        {
            bar.SetProgress(1f - levelProgress.Progress.Value, force: true);
            levelProgress.Progress.Subscribe(p => bar.SetProgress(1f - p)).AddTo(_subscriptions);
        }

        Transform.SetParent(monsterStart, worldPositionStays: true);
        Transform.Rotation = Quaternion.Identity;
        Transform.Position = AnchorPoint + Offset;
    }
}
