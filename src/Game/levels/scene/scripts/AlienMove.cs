using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;

namespace Halvrick;

/// <summary>
/// An idle creature of the scenery: it walks to a random point inside its box, turned to face the way it
/// goes, stands a while, and walks again, for as long as the level lasts. It runs in the frame's update rather
/// than a routine, so switching its object off pauses it where it is and switching it on goes on from there.
/// </summary>
public sealed class AlienMove : Behaviour
{
    public const string IsWalkingParameter = "IsWalking";

    private Transform? _transform;
    private Vector3 _from;
    private float _moveTime;
    private float _waitTime;
    private float _elapsed;
    private float _waited;
    private bool _waiting;
    private bool _started;

    /// <summary>One corner of the box the walk targets are drawn in, in world space.</summary>
    public Vector3 TopLeftBound { get; set; }

    /// <summary>The opposite corner; each coordinate of a target lies between the two corners' (both included).</summary>
    public Vector3 BottomRightBound { get; set; }

    public float MinMoveTime { get; set; } = 2f;

    public float MaxMoveTime { get; set; } = 5f;

    public float MinWaitTime { get; set; }

    public float MaxWaitTime { get; set; } = 2f;

    /// <summary>The creature's animator with its "IsWalking" flag; the first one on the object or below when not set.</summary>
    public Animator? Animator { get; set; }

    public RandomSource Random { get; set; } = RandomSource.Shared;

    /// <summary>The last target drawn; the starting place until the first walk is drawn.</summary>
    public Vector3 Position { get; private set; }

    public bool IsWalking => _started && !_waiting;

    protected override void Awake()
    {
        _transform = Transform;
        Animator ??= GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected override void Start()
    {
        Position = _transform!.Position;
        _started = true;
        BeginWalk();
    }

    protected override void Update()
    {
        if (!_started)
        {
            return;
        }

        var dt = World.Time.DeltaTime;
        if (_waiting)
        {
            _waited += dt;
            if (_waited < _waitTime)
            {
                return;
            }

            BeginWalk();
        }

        if (_elapsed < _moveTime)
        {
            _transform!.Position = Lerp(_from, Position, MathX.Clamp01(_elapsed / _moveTime));
            _elapsed += dt;
            return;
        }

        // The last placement may stop a frame short of the target; the next walk starts from where it stands.
        SetWalking(false);
        _waiting = true;
        _waited = 0f;
    }

    private void BeginWalk()
    {
        var target = new Vector3(
            Random.Range(TopLeftBound.X, BottomRightBound.X),
            Random.Range(TopLeftBound.Y, BottomRightBound.Y),
            Random.Range(TopLeftBound.Z, BottomRightBound.Z));
        _transform!.LocalScale = target.X >= Position.X ? Vector3.One : new Vector3(-1f, 1f, 1f);
        Position = target;
        _moveTime = Random.Range(MinMoveTime, MaxMoveTime);
        _waitTime = Random.Range(MinWaitTime, MaxWaitTime);
        _from = _transform.Position;
        _elapsed = 0f;
        _waiting = false;
        SetWalking(true);
    }

    private void SetWalking(bool walking)
    {
        if (Animator is { IsAlive: true } animator && animator.HasParameter(IsWalkingParameter))
        {
            animator.SetBool(IsWalkingParameter, walking);
        }
    }

    // Per axis, so an axis whose two ends are equal keeps its coordinate exactly.
    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) =>
        new(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t), a.Z + ((b.Z - a.Z) * t));
}
