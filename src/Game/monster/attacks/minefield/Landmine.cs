using System.Numerics;
using Engine.Core;
using Engine.Tween;
using Halvrick.Vehicles;

namespace Halvrick.Monster;

/// <summary>
/// A mine thrown onto a lane: it flies straight to its spot spinning, with a mark where it will lie, and
/// waits there as a live bomb. Its throw ends when it goes back to the pool, so a mine returned mid-throw
/// does not fly on into the next race.
/// </summary>
public sealed class Landmine : BaseMonsterAttack
{
    // Made once per mine and reused by every throw, as the pool hands the same mine out again and again.
    private Func<Vector3>? _getPosition;
    private Action<Vector3>? _setPosition;
    private Func<float>? _getSpin;
    private Action<float>? _setSpin;
    private Quaternion _spinStart;
    private float _spinValue;
    private Vector3 _target;
    private BarrageAim? _aim;
    private TweenHandle _move;
    private TweenHandle _spin;
    private VoxelBomb? _subscribed;
    private Action? _onExploded;
    private Action? _arm;

    public Template? AimPrefab { get; set; }

    public VoxelBomb? LandmineBomb { get; set; }

    public float PlaceAnimationDuration { get; set; } = 1f;

    public Ease Ease { get; set; } = Ease.OutQuad;

    public Vector3 RevolutionAngles { get; set; } = new(360f, 360f, 360f);

    public Ease RotationEase { get; set; } = Ease.Linear;

    public MinefieldSpawner? Owner { get; set; }

    public bool IsExploded { get; private set; }

    public bool IsThrown => _move.IsActive;

    public Vector3 Target => _target;

    public event Action<Landmine>? Returned;

    public void SetTarget(Vector3 target) => _target = target;

    public void Place()
    {
        EndThrow();
        var tweens = TweenRunner.Of(World);
        _getPosition ??= () => Transform.Position;
        _setPosition ??= p => Transform.Position = p;
        _getSpin ??= () => _spinValue;
        _setSpin ??= t =>
        {
            _spinValue = t;
            var angles = RevolutionAngles * (MathF.PI / 180f) * t;
            Transform.Rotation = _spinStart * Quaternion.CreateFromYawPitchRoll(angles.Y, angles.X, angles.Z);
        };
        // Recycled by the runner when they end, so they are kept by handle only.
        // A mine arms where it lands: on its way it crosses the kicker and the road, which share the vehicle's layer.
        LandmineBomb?.SetTriggerEnabled(false);
        _arm ??= () => LandmineBomb?.SetTriggerEnabled(true);
        _move = tweens.To(_getPosition, _setPosition, _target, PlaceAnimationDuration).SetEase(Ease).OnComplete(_arm).SetRecyclable().Handle;
        _spinStart = Transform.Rotation;
        _spinValue = 0f;
        _spin = tweens.To(_getSpin, _setSpin, 1f, PlaceAnimationDuration).SetEase(RotationEase).SetRecyclable().Handle;
        _aim = Pool?.Pool<BarrageAim>(AimPrefab, _target, Quaternion.Identity);
        if (_aim is not null)
        {
            _aim.Pool ??= Pool;
        }
    }

    protected override void OnEnable()
    {
        IsExploded = false;
        LandmineBomb?.Recharge();
        if (LandmineBomb is { } bomb)
        {
            // One delegate for every time the pool hands the mine out.
            _onExploded ??= HandleExploded;
            _subscribed = bomb;
            bomb.Exploded += _onExploded;
        }
    }

    protected override void OnDisable()
    {
        EndThrow();
        if (_subscribed is { } bomb)
        {
            bomb.Exploded -= _onExploded;
            _subscribed = null;
        }

        ReturnAim();
        Owner = null;
        Returned?.Invoke(this);
    }

    private void HandleExploded()
    {
        IsExploded = true;
        ReturnAim();
    }

    private void ReturnAim()
    {
        if (_aim is { IsAlive: true } aim)
        {
            aim.PushToPool();
        }

        _aim = null;
    }

    private void EndThrow()
    {
        _move.Kill();
        _spin.Kill();
        _move = default;
        _spin = default;
    }
}
