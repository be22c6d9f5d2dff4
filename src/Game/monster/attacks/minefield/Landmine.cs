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
    private Vector3 _target;
    private BarrageAim? _aim;
    private Tween? _move;
    private Tween? _spin;
    private VoxelBomb? _subscribed;

    public Template? AimPrefab { get; set; }

    public VoxelBomb? LandmineBomb { get; set; }

    public float PlaceAnimationDuration { get; set; } = 1f;

    public Ease Ease { get; set; } = Ease.OutQuad;

    public Vector3 RevolutionAngles { get; set; } = new(360f, 360f, 360f);

    public Ease RotationEase { get; set; } = Ease.Linear;

    public MinefieldSpawner? Owner { get; set; }

    public bool IsExploded { get; private set; }

    public bool IsThrown => _move is { IsActive: true };

    public Vector3 Target => _target;

    public event Action<Landmine>? Returned;

    public void SetTarget(Vector3 target) => _target = target;

    public void Place()
    {
        EndThrow();
        var tweens = TweenRunner.Of(World);

        // A mine arms where it lands: on its way it crosses the kicker and the road, which share the vehicle's layer.
        var bomb = LandmineBomb;
        bomb?.SetTriggerEnabled(false);
        _move = tweens.To(() => Transform.Position, p => Transform.Position = p, _target, PlaceAnimationDuration).SetEase(Ease)
            .OnComplete(() => bomb?.SetTriggerEnabled(true));
        var start = Transform.Rotation;
        var spin = 0f;
        _spin = tweens.To(() => spin, t =>
        {
            spin = t;
            var angles = RevolutionAngles * (MathF.PI / 180f) * t;
            Transform.Rotation = start * Quaternion.CreateFromYawPitchRoll(angles.Y, angles.X, angles.Z);
        }, 1f, PlaceAnimationDuration).SetEase(RotationEase);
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
            _subscribed = bomb;
            bomb.Exploded += HandleExploded;
        }
    }

    protected override void OnDisable()
    {
        EndThrow();
        if (_subscribed is { } bomb)
        {
            bomb.Exploded -= HandleExploded;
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
        _move?.Kill();
        _spin?.Kill();
        _move = null;
        _spin = null;
    }
}
