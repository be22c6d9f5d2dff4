using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tasks;
using Halvrick.Core.Levels;
using Halvrick.Vehicles;
using VoxelEngine;

namespace Halvrick.Monster;

/// <summary>
/// Keeps the level's weapons target on the middle of what is left of the monster: the mean of the collider
/// centres of the parts still standing. The point moves when the level loads, 3 s of game time after a part
/// falls (once for every fall within that time), at a race start when a part fell since, and at each launch
/// when the target asks for it.
/// </summary>
public sealed class LevelMonsterTargeting : ILevelFlow
{
    /// <summary>Seconds of game time between a part's fall and the move it causes.</summary>
    public static readonly float RecalcDelay = 3f;

    private readonly FrameScheduler _frames;
    private RocketLauncherTarget? _target;
    private List<DestructableVoxels>? _targetParts;
    private bool _arePartsDirty;
    private bool _isRecalcScheduled;
    private CancellationTokenSource? _levelLifetimeCts;

    public LevelMonsterTargeting(FrameScheduler frames)
    {
        _frames = frames ?? throw new ArgumentNullException(nameof(frames));
    }

    public RocketLauncherTarget? Target => _target;

    public void OnLevelLoaded(LevelFacade level)
    {
        ArgumentNullException.ThrowIfNull(level);
        Watch(level.RootObject, level.Monster?.Parts ?? []);
    }

    /// <summary>Finds the level's target, watches the monster's standing parts and places the point.</summary>
    internal void Watch(GameObject levelRoot, IEnumerable<DestructableVoxels> parts)
    {
        _levelLifetimeCts = new CancellationTokenSource();
        _targetParts = [];
        _target = levelRoot.GetComponentInChildren<RocketLauncherTarget>();
        if (_target is null)
        {
            Log.Warning($"Level {levelRoot.Name} has no weapons target; the monster's targeting has nothing to move");
        }

        foreach (var part in parts)
        {
            if (part.IsCollapsed)
            {
                continue;
            }

            _targetParts.Add(part);
            part.IntegrityChanged += HandlePartIntegrityChanged;
        }

        ComputePoint();
    }

    public void OnLevelUnloaded() => StopWatch();

    public void OnRaceStart()
    {
        if (_arePartsDirty)
        {
            ComputePoint();
        }
    }

    public void OnRaceLaunch()
    {
        if (_target is { RecomputeOnRaceLaunch: true })
        {
            ComputePoint();
        }
    }

    public void OnFinishCross()
    {
    }

    public void OnRaceFinish(bool isFail)
    {
    }

    public void OnRacePostFinish(bool isLevelCompleted)
    {
        if (isLevelCompleted)
        {
            StopWatch();
        }
    }

    public void OnLevelComplete()
    {
    }

    public void OnLevelRestart()
    {
    }

    private void HandlePartIntegrityChanged(DestructableVoxels part)
    {
        if (!part.IsCollapsed)
        {
            return;
        }

        part.IntegrityChanged -= HandlePartIntegrityChanged;
        _targetParts?.Remove(part);
        _arePartsDirty = true;
        if (!_isRecalcScheduled && _levelLifetimeCts is { } lifetime)
        {
            var token = lifetime.Token;
            _frames.Run(() => RecalcLaterAsync(token)).Forget();
        }
    }

    private async Task RecalcLaterAsync(CancellationToken token)
    {
        _isRecalcScheduled = true;
        try
        {
            await _frames.Delay(RecalcDelay, DelayKind.Scaled, token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // The level is ending; the flag stays set, as nothing is to be scheduled any more.
            return;
        }

        if (_arePartsDirty)
        {
            ComputePoint();
        }

        _isRecalcScheduled = false;
    }

    private void ComputePoint()
    {
        var sum = Vector3.Zero;
        var count = 0;
        foreach (var part in _targetParts ?? [])
        {
            if (ColliderOf(part) is { } collider)
            {
                sum += collider.Bounds.Center;
                count++;
            }
        }

        if (count > 0 && _target is not null)
        {
            _target.Transform.Position = sum / count;
        }

        _arePartsDirty = false;
    }

    private static Collider? ColliderOf(DestructableVoxels part) =>
        part.GetComponent<VoxelsContainer>()?.MeshCollider;

    private void StopWatch()
    {
        if (_targetParts is null)
        {
            return;
        }

        foreach (var part in _targetParts)
        {
            part.IntegrityChanged -= HandlePartIntegrityChanged;
        }

        _targetParts.Clear();
        _targetParts = null;
        _levelLifetimeCts?.Cancel();
        _levelLifetimeCts?.Dispose();
        _levelLifetimeCts = null;
    }
}
