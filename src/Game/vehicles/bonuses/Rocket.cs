using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Halvrick.Pooling;

namespace Halvrick.Vehicles;

/// <summary>
/// A pooled rocket: it climbs a little, then heads straight for its aim point, its bomb arming itself near
/// the monster. It never turns after the launch; only its path bends. Once it stops (exploded or out of
/// time) its trail fades and it goes back to the pool.
/// </summary>
public sealed class Rocket : PoolableBehaviour
{
    private Rigidbody? _body;
    private bool _bodyLooked;
    private Vector3 _direction;
    private Vector3 _targetPosition;
    private Vector3 _climb;
    private float _speed;
    private float _flightLeft;
    private float _climbLeft;
    private bool _climbing;
    private bool _flying;
    private bool _fading;

    public float LifeTime { get; set; } = 4f;

    public VoxelBomb? Bomb { get; set; }

    public ParticleSystem? TrailParticles { get; set; }

    public bool IsFlying => _flying;

    public float UpwardCoef { get; private set; } = 1f;

    public void Launch(Vector3 targetDir, Vector3 targetPosition, float speed, float upward)
    {
        UpwardCoef = upward;
        if (Bomb is not null)
        {
            Bomb.Pool ??= Pool;
            Bomb.Recharge();
        }

        TrailParticles?.Play(true);
        var length = targetDir.Length();
        _direction = length <= 1e-5f ? Vector3.Zero : targetDir / length;
        if (_direction != Vector3.Zero)
        {
            Transform.Rotation = MathX.LookRotation(_direction);
        }

        _targetPosition = targetPosition;
        _speed = speed;
        _flightLeft = LifeTime;
        _climbLeft = length * UpwardCoef / 500f;
        _climb = Vector3.UnitY * 0.1f;
        _climbing = true;
        _flying = true;
        _fading = false;
        Step(World.Time.FixedDeltaTime);
    }

    /// <summary>Back to the pool at once.</summary>
    public void Dispose()
    {
        EndFlight();
        _fading = false;
        PushToPool();
    }

    protected override void FixedUpdate()
    {
        if (_flying)
        {
            Step(World.Time.FixedDeltaTime);
        }
    }

    protected override void Update()
    {
        if (_fading && (TrailParticles is not { } trail || !trail.IsAlive(true)))
        {
            _fading = false;
            PushToPool();
        }
    }

    protected override void OnDisable()
    {
        _flying = false;
        _fading = false;
        TrailParticles?.Stop(true);
    }

    private void Step(float step)
    {
        if (Bomb is { IsExploded: true })
        {
            EndFlight();
            return;
        }

        if (_climbing && _climbLeft <= 0f)
        {
            _climbing = false;
            _climb = Vector3.Zero;
            var to = _targetPosition - Transform.Position;
            _direction = to.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(to);
        }

        var next = Transform.Position + ((_direction + _climb) * _speed * step);
        if (Body is { } body)
        {
            body.MovePosition(next);
        }
        else
        {
            Transform.Position = next;
        }

        _flightLeft -= step;
        _climbLeft -= step;
        if (_flightLeft <= 0f)
        {
            EndFlight();
        }
    }

    private void EndFlight()
    {
        if (!_flying)
        {
            return;
        }

        _flying = false;
        TrailParticles?.Stop(true);
        _fading = true;
    }

    private Rigidbody? Body
    {
        get
        {
            if (!_bodyLooked)
            {
                _body = GetComponent<Rigidbody>();
                _bodyLooked = true;
            }

            return _body;
        }
    }
}
