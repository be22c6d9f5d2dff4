using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tween;
using Halvrick.Core.Levels;
using Halvrick.Inputs;

namespace Halvrick.Monster;

/// <summary>
/// Turns a turret of the balloon toward the player's vehicle once it comes within range, pulling its laser
/// sight onto it, and lets the turret sweep idly from side to side from each race start until then. After
/// the finish line the turret stays where it points; the next race start turns it back to where it began.
/// It deals no damage: the balloon's attacks fire from origins on the turret.
/// </summary>
public sealed class TurretSeeker : Behaviour
{
    /// <summary>Seconds of the turn back to the start rotation at a race start.</summary>
    public const float ToStartSeconds = 0.4f;

    /// <summary>Degrees of the widest idle turn to each side.</summary>
    public const float IdleSweepDegrees = 25f;

    private const int IdleSweepPairs = 5;

    private PlayerVehicleController? _playerController;
    private LevelEventsProcessor? _levelEvents;
    private Sequence? _idle;
    private Tween? _toStart;
    private Quaternion _startRotation = Quaternion.Identity;
    private Vector3 _startSightPosition;
    private bool _isFinishCross;
    private bool _subscribed;
    private bool _created;

    /// <summary>Seconds of one idle turn.</summary>
    public float IdleRotationDuration { get; set; } = 0.2f;

    /// <summary>Seconds of the base pause after an idle turn.</summary>
    public float IdleRotationPause { get; set; } = 0.2f;

    /// <summary>The turret follows a vehicle nearer than this.</summary>
    public float StartFollowDistance { get; set; } = 200f;

    /// <summary>The share of the way to the vehicle the turret turns per second.</summary>
    public float FollowSpeed { get; set; } = 10f;

    /// <summary>The laser sight: a two-point line in its own object's space, from the muzzle to where it points.</summary>
    public LineRenderer? LaserSight { get; set; }

    /// <summary>The draws of the idle sweep's angles and pauses.</summary>
    public RandomSource Random { get; set; } = new();

    public bool IsFinishCross => _isFinishCross;

    public bool IsIdling => _idle is { IsPlaying: true };

    public Quaternion StartRotation => _startRotation;

    public Vector3 StartSightPosition => _startSightPosition;

    public Sequence? IdleSweep => _idle;

    [Inject]
    public void Construct(PlayerVehicleController? playerController = null, LevelEventsProcessor? levelEvents = null)
    {
        _playerController = playerController;
        _levelEvents = levelEvents;
    }

    /// <summary>For a turret made outside a container.</summary>
    public void SetServices(PlayerVehicleController? playerController, LevelEventsProcessor? levelEvents)
    {
        Unsubscribe();
        Construct(playerController, levelEvents);
        if (_created)
        {
            Subscribe();
        }
    }

    /// <summary>Turns the turret back to its start rotation.</summary>
    public Tween ToStart()
    {
        if (_toStart is { IsActive: true })
        {
            _toStart.Kill();
        }

        _toStart = Transform.TweenRotate(_startRotation, ToStartSeconds).SetLink(GameObject);
        return _toStart;
    }

    /// <summary>Sweeps idly, from the sweep's start, unless it already does; the sight points ahead again.</summary>
    public void Idle()
    {
        if (_idle is not { IsActive: true } idle || idle.IsPlaying)
        {
            return;
        }

        idle.Restart();
        if (LaserSight is { PositionCount: >= 2 } sight)
        {
            sight.SetPosition(1, _startSightPosition);
        }
    }

    /// <summary>Stops the sweep and turns the turret toward <paramref name="direction"/> by this frame's share.</summary>
    public void Follow(Vector3 direction)
    {
        _idle?.Pause();
        if (direction.LengthSquared() < 1e-8f)
        {
            return;
        }

        var look = MathX.LookRotation(Vector3.Normalize(direction), MathX.Up);
        var t = Math.Clamp(World.Time.DeltaTime * FollowSpeed, 0f, 1f);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, look, t));
    }

    protected override void Start()
    {
        _created = true;

        // The level's tuning, read once the monster stands under its start, before the sweep is laid out.
        GetComponentInParent<TurretSeekerSettings>()?.ApplyTo(this);
        _startRotation = Transform.Rotation;
        if (LaserSight is { PositionCount: >= 2 } sight)
        {
            _startSightPosition = sight.GetPosition(1);
        }

        _idle = BuildIdleSweep();
        _idle.Pause();
        Subscribe();
    }

    protected override void Update()
    {
        if (_playerController?.Vehicle is not { IsAlive: true } vehicle)
        {
            return;
        }

        var target = vehicle.Transform.Position;
        var d = target - Transform.Position;
        if (d.Length() >= StartFollowDistance || _isFinishCross)
        {
            return;
        }

        Follow(d);
        if (LaserSight is { PositionCount: >= 2 } sight)
        {
            var local = sight.UseWorldSpace ? target : sight.Transform.InverseTransformPoint(target);
            var t = Math.Clamp(World.Time.DeltaTime * FollowSpeed, 0f, 1f);
            sight.SetPosition(1, Vector3.Lerp(sight.GetPosition(1), local, t));
        }
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        _idle?.Kill();
        _idle = null;
    }

    private Sequence BuildIdleSweep()
    {
        var yaw = MathX.ToEuler(Transform.LocalRotation).Y;
        var sequence = TweenRunner.Of(World).Sequence();
        for (var i = 0; i < IdleSweepPairs; i++)
        {
            sequence.Append(Transform.TweenLocalRotate(new Vector3(0f, yaw + (Random.Value * IdleSweepDegrees), 0f), IdleRotationDuration).SetEase(Ease.Linear));
            sequence.AppendInterval(IdleRotationPause * (1f + Random.Value));
            sequence.Append(Transform.TweenLocalRotate(new Vector3(0f, yaw - (Random.Value * IdleSweepDegrees), 0f), IdleRotationDuration).SetEase(Ease.Linear));
            sequence.AppendInterval(IdleRotationPause * (1f + Random.Value));
        }

        return sequence.SetLoops(-1, LoopType.Yoyo).SetLink(GameObject);
    }

    private void OnRaceStart()
    {
        _isFinishCross = false;

        // The sweep waits while the turret turns back, so the two do not pull it both ways.
        _idle?.Pause();
        ToStart().OnComplete(Idle);
    }

    private void OnFinishCross() => _isFinishCross = true;

    private void OnLevelUnloaded()
    {
        Unsubscribe();
        _idle?.Kill();
        _idle = null;
    }

    private void Subscribe()
    {
        if (_subscribed || _levelEvents is null)
        {
            return;
        }

        _levelEvents.RaceStart += OnRaceStart;
        _levelEvents.FinishCross += OnFinishCross;
        _levelEvents.LevelUnloaded += OnLevelUnloaded;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed || _levelEvents is null)
        {
            return;
        }

        _levelEvents.RaceStart -= OnRaceStart;
        _levelEvents.FinishCross -= OnFinishCross;
        _levelEvents.LevelUnloaded -= OnLevelUnloaded;
        _subscribed = false;
    }
}
