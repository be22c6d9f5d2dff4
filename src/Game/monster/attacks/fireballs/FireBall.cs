using System.Numerics;
using Engine.Core;
using Halvrick.Vehicles;

namespace Halvrick.Monster;

/// <summary>
/// A homing fire ball: it flies at a fixed speed, turning toward the vehicle and wobbling while the
/// vehicle is still ahead and farther than the steering threshold, then straight on. Its bomb arms a
/// second after launch. It steps on the fixed step, so its path and wobble do not depend on the frame rate.
/// </summary>
public sealed class FireBall : BaseMonsterAttack
{
    public static readonly TimeSpan TriggerActivationDelay = TimeSpan.FromSeconds(1);

    private float _armIn;
    private Transform? _target;
    private Vector3 _launchDirection;
    private Vector3 _moveDir;
    private float _speed;
    private float _autoAimDistanceSqrThresh;
    private float _life;
    private bool _isFlying;

    public VoxelBomb? Bomb { get; set; }

    public float LifeTimeSeconds { get; set; } = 20f;

    public float JiggleX { get; set; }

    public float JiggleY { get; set; }

    public float JiggleFreq { get; set; } = 40f;

    public FireBallsSpawner? Owner { get; set; }

    public bool IsFlying => _isFlying;

    public Vector3 MoveDirection => _moveDir;

    public event Action<FireBall>? Returned;

    public void Launch(Transform target, float speed, float autoAimDistanceThresh)
    {
        _target = target;
        _speed = speed;
        _autoAimDistanceSqrThresh = autoAimDistanceThresh * autoAimDistanceThresh;
        var d = target.Position - Transform.Position;
        _launchDirection = _moveDir = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        Bomb?.Recharge();
        _life = LifeTimeSeconds;
        _isFlying = true;

        // Armed by the fixed step's own clock rather than a routine, so a launch makes no garbage.
        Bomb?.SetTriggerEnabled(false);
        _armIn = (float)TriggerActivationDelay.TotalSeconds;
    }

    protected override void FixedUpdate()
    {
        if (!_isFlying)
        {
            return;
        }

        var dt = World.Time.FixedDeltaTime;
        if (_armIn > 0f)
        {
            _armIn -= dt;
            if (_armIn <= 0f)
            {
                Bomb?.SetTriggerEnabled(true);
            }
        }

        if (_target is { IsAlive: true } target)
        {
            var d = target.Position - Transform.Position;
            if (d.LengthSquared() > _autoAimDistanceSqrThresh && Vector3.Dot(d, _launchDirection) > 0f)
            {
                _moveDir = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
                var angle = JiggleFreq * MathF.PI * _life / LifeTimeSeconds;
                Transform.Position += (Vector3.UnitY * MathF.Sin(angle) * JiggleY) + (Vector3.UnitX * MathF.Cos(angle) * JiggleX);
            }
        }

        Transform.Position += _moveDir * _speed * dt;
        _life -= dt;
        if (_life < 0f || Bomb is { IsExploded: true })
        {
            _isFlying = false;
            PushToPool();
        }
    }

    protected override void OnDisable()
    {
        _armIn = 0f;
        _isFlying = false;
        Owner = null;
        Returned?.Invoke(this);
    }
}
