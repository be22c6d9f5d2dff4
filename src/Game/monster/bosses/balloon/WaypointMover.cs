using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.Mathematics;
using Engine.Tasks;
using Engine.Tween;
using Halvrick.Core.Levels;
using VoxelEngine;

namespace Halvrick.Monster;

/// <summary>
/// Floats the balloon from one waypoint of its level to another, drawn at random, resting at each, and
/// tips it toward where it goes until half way, righting it on arrival. Whatever hangs under it (the
/// monster is placed under its object) goes along.
/// </summary>
public sealed class WaypointMover : Behaviour
{
    /// <summary>Below this distance to its goal the balloon has no direction to lean in.</summary>
    public const float LeanDeadZone = 1e-3f;

    private Tween? _currentMove;
    private bool _isActive = true;
    private Quaternion _startRotation = Quaternion.Identity;
    private CancellationTokenSource? _roaming;
    private LevelEventsProcessor? _levelEvents;
    private DestructableVoxels[] _carried = [];
    private int _carriedChildCount = -1;

    /// <summary>World units per second of a float.</summary>
    public float Speed { get; set; } = 3f;

    public Ease MoveEase { get; set; } = Ease.InOutSine;

    /// <summary>Seconds of rest at each waypoint.</summary>
    public float DelayAtPoints { get; set; } = 1.5f;

    /// <summary>How far, 0..1, the balloon leans toward the direction of travel.</summary>
    public float LeanFactor { get; set; } = 0.12f;

    public bool IsRoamingOnStart { get; set; } = true;

    /// <summary>The points to float to; when not set, every waypoint of the loaded scenes, looked up at the first draw.</summary>
    public Waypoint[]? Waypoints { get; set; }

    /// <summary>The draws of the next waypoint; seeded by a test for draws it can foresee.</summary>
    public RandomSource Random { get; set; } = new();

    public Waypoint? NextWaypoint { get; private set; }

    /// <summary>Index of the last waypoint drawn; −1 before the first.</summary>
    public int CurrentIndex { get; private set; } = -1;

    public bool IsActive => _isActive;

    public bool IsMoving => _currentMove is { IsPlaying: true };

    public Tween? CurrentMove => _currentMove;

    public Quaternion StartRotation => _startRotation;

    /// <summary>The level's events: a won level stops the float, so the wreck comes down where it is.</summary>
    [Inject]
    public void Construct(LevelEventsProcessor? levelEvents = null)
    {
        if (_levelEvents is not null)
        {
            _levelEvents.LevelComplete -= OnLevelComplete;
        }

        _levelEvents = levelEvents;
        if (_levelEvents is not null)
        {
            _levelEvents.LevelComplete += OnLevelComplete;
        }
    }

    /// <summary>
    /// The next index for <paramref name="count"/> waypoints after <paramref name="current"/>: drawn over every
    /// waypoint but the current one, so each other waypoint is equally likely and none is left out; with one
    /// waypoint it is always 0. −1 when there is none.
    /// </summary>
    public static int DrawNextIndex(int count, int current, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (count <= 0)
        {
            return -1;
        }

        if (count == 1)
        {
            return 0;
        }

        if (current < 0 || current >= count)
        {
            return random.Range(0, count);
        }

        // Draw among the others and step over the current one.
        var index = random.Range(0, count - 1);
        return index >= current ? index + 1 : index;
    }

    /// <summary>The waypoint after <paramref name="index"/>, wrapping to the first.</summary>
    public int GetNextIndex(int index) => Count() is var n && index + 1 >= n ? 0 : index + 1;

    /// <summary>Draws the next waypoint and floats there; does nothing when the level has no waypoint.</summary>
    public void MoveToNextWaypoint()
    {
        var waypoints = Waypoints ?? FindWaypoints();
        var index = DrawNextIndex(waypoints.Length, CurrentIndex, Random);
        if (index < 0 || waypoints[index] is not { IsAlive: true } next)
        {
            return;
        }

        CurrentIndex = index;
        StopMove();
        NextWaypoint = next;
        _currentMove = Transform.TweenMove(next.Transform.Position, MathF.Max(Speed, 0.01f))
            .SetSpeedBased()
            .SetEase(MoveEase)
            .SetLink(GameObject);
    }

    /// <summary>The rotation that tips the balloon toward its goal, or the start rotation when it is at the goal.</summary>
    public static Quaternion Lean(Quaternion start, Vector3 toGoal, float leanFactor)
    {
        if (!(toGoal.LengthSquared() > LeanDeadZone * LeanDeadZone))
        {
            return start;
        }

        var tip = MathX.FromToRotation(MathX.Up, toGoal);
        return Quaternion.Normalize(Quaternion.Lerp(start, tip, Math.Clamp(leanFactor, 0f, 1f)));
    }

    /// <summary>How far the lean goes at <paramref name="elapsedFraction"/> of the float: up to half way, then back.</summary>
    public static float LeanWeight(float elapsedFraction)
    {
        var p = 2f * elapsedFraction;
        return p <= 1f ? p : 2f - p;
    }

    protected override void OnEnable()
    {
        _startRotation = Transform.LocalRotation;
        _isActive = true;
        if (IsRoamingOnStart)
        {
            _roaming?.Cancel();
            _roaming = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
            RoamAsync(_roaming.Token).Forget();
        }
    }

    protected override void OnDisable()
    {
        _isActive = false;
        StopMove();
        _roaming?.Cancel();
        _roaming?.Dispose();
        _roaming = null;
    }

    protected override void Update()
    {
        DropFallenParts();
        if (_currentMove is not { IsPlaying: true } move || NextWaypoint is not { IsAlive: true } goal)
        {
            return;
        }

        var lean = Lean(_startRotation, goal.Transform.Position - Transform.Position, LeanFactor);
        Transform.LocalRotation = MathX.Slerp(_startRotation, lean, LeanWeight(move.ElapsedPercentage(includeLoops: true)));
    }

    protected override void OnDestroy()
    {
        if (_levelEvents is not null)
        {
            _levelEvents.LevelComplete -= OnLevelComplete;
            _levelEvents = null;
        }
    }

    private void OnLevelComplete() => Enabled = false;

    /// <summary>
    /// A part that has broken off falls as a body of its own: left under the balloon it would be carried along
    /// as the balloon floats on, so it is set down in the balloon's parent where it is.
    /// </summary>
    private void DropFallenParts()
    {
        if (Transform.ChildCount != _carriedChildCount)
        {
            _carriedChildCount = Transform.ChildCount;
            _carried = GetComponentsInChildren<DestructableVoxels>();
        }

        foreach (var part in _carried)
        {
            if (part is { IsAlive: true, IsCollapsed: true } && part.Transform.IsChildOf(Transform))
            {
                part.Transform.SetParent(Transform.Parent, worldPositionStays: true);
            }
        }
    }

    private int Count() => Waypoints?.Length ?? 0;

    /// <summary>Every waypoint of the loaded scenes, kept once found: a level still being built may have none yet.</summary>
    private Waypoint[] FindWaypoints()
    {
        Waypoint[] found = [.. World.Scenes.FindAll<Waypoint>()];
        if (found.Length > 0)
        {
            Waypoints = found;
        }

        return found;
    }

    private void StopMove()
    {
        if (_currentMove is { IsActive: true } move)
        {
            move.Kill(complete: false);
        }

        _currentMove = null;
    }

    private async Task RoamAsync(CancellationToken token)
    {
        var frames = FrameScheduler.Of(World);
        try
        {
            // Enabled as its level is built: the waypoints placed after it are there a frame later.
            await frames.NextFrame(token);
            while (_isActive && !token.IsCancellationRequested)
            {
                MoveToNextWaypoint();
                await frames.WaitWhile(() => IsMoving, token);
                await frames.Delay(MathF.Max(DelayAtPoints, 0f), DelayKind.Scaled, token);

                // With no waypoint to go to there is nothing to wait for: look again a frame later.
                await frames.NextFrame(token);
            }
        }
        catch (OperationCanceledException)
        {
            // Disabled or destroyed while floating or resting.
        }
    }
}
