using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Halvrick.Pooling;

namespace Halvrick.Vehicles;

/// <summary>
/// A pooled rocket: it climbs a little, then heads straight for its aim point, its bomb arming itself near
/// the monster. It never turns after the launch; only its path bends. Once it stops (exploded or out of
/// time) its trail fades and it goes back to the pool.
/// </summary>
public sealed class Rocket : TrailedShot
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

    public float LifeTime { get; set; } = 4f;

    public VoxelBomb? Bomb { get; set; }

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
        BeginFlight();
        Step(World.Time.FixedDeltaTime);
    }

    /// <summary>Back to the pool at once.</summary>
    public void Dispose()
    {
        EndFlight();
        ReturnNow();
    }

    protected override void FixedUpdate()
    {
        if (IsFlying)
        {
            Step(World.Time.FixedDeltaTime);
        }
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
        if (IsFlying)
        {
            EndTrailedFlight();
        }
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
