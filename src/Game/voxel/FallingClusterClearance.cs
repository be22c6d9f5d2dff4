using Engine.Core;
using Engine.Physics;

namespace VoxelEngine;

/// <summary>
/// Lets a cluster that has just collapsed fall out of the clusters it was built into. Its new collider (a box
/// the size of its mesh, or the hull of the mesh) starts deep inside the parts it hung from, and the solver
/// would spend milliseconds a step on hundreds of deeply buried box pairs and throw the part out sideways.
/// The colliders of its own layer it overlaps at the start pass through it until the two have come apart;
/// from then on they collide as any others do. One that still holds it after <see cref="WatchSeconds"/> of
/// game time (a part come to rest inside another) keeps passing through it, and the watch ends.
/// </summary>
public sealed class FallingClusterClearance : Behaviour
{
    /// <summary>Physics steps between two looks at what the falling collider still overlaps.</summary>
    public const int CheckEverySteps = 4;

    /// <summary>Seconds of game time the clearance is watched for.</summary>
    public const float WatchSeconds = 10f;

    private readonly List<Collider> _passing = [];
    private Collider[] _overlaps = new Collider[16];
    private Collider? _falling;
    private int _steps;
    private float _watchEnd;

    /// <summary>The colliders the falling one still passes through.</summary>
    public IReadOnlyList<Collider> Passing => _passing;

    /// <summary>Starts the watch for <paramref name="falling"/>: what it overlaps on its own layer now passes through it.</summary>
    public void Begin(Collider falling)
    {
        ArgumentNullException.ThrowIfNull(falling);
        ReleaseAll();
        _falling = falling;
        _steps = 0;
        _watchEnd = World.Time.FixedTime + WatchSeconds;
        var physics = PhysicsWorld.Of(World);
        var found = Overlaps(physics, falling);
        for (var i = 0; i < found; i++)
        {
            physics.IgnoreCollision(falling, _overlaps[i]);
            _passing.Add(_overlaps[i]);
        }

        Array.Clear(_overlaps);
        Enabled = _passing.Count > 0;
    }

    /// <summary>Every pair collides again and the watch ends.</summary>
    public void ReleaseAll()
    {
        if (_falling is { } falling && World.TryGetModule<PhysicsWorld>() is { } physics)
        {
            foreach (var other in _passing)
            {
                physics.IgnoreCollision(falling, other, ignore: false);
            }
        }

        _passing.Clear();
        _falling = null;
        Enabled = false;
    }

    protected override void FixedUpdate()
    {
        if (_falling is not { IsDestroyed: false } falling)
        {
            _passing.Clear();
            Enabled = false;
            return;
        }

        if (++_steps % CheckEverySteps != 0 || !falling.IsActiveAndEnabled)
        {
            return;
        }

        if (World.Time.FixedTime > _watchEnd)
        {
            Enabled = false;
            return;
        }

        var physics = PhysicsWorld.Of(World);
        var found = Overlaps(physics, falling);
        for (var i = _passing.Count - 1; i >= 0; i--)
        {
            var other = _passing[i];
            if (other.IsDestroyed || Array.IndexOf(_overlaps, other, 0, found) < 0)
            {
                physics.IgnoreCollision(falling, other, ignore: false);
                _passing.RemoveAt(i);
            }
        }

        Array.Clear(_overlaps);
        if (_passing.Count == 0)
        {
            ReleaseAll();
        }
    }

    /// <summary>What the collider overlaps on its own layer, the buffer grown until it holds them all.</summary>
    private int Overlaps(PhysicsWorld physics, Collider falling)
    {
        var mask = 1 << falling.GameObject.Layer;
        int found;
        while ((found = physics.OverlapColliderNonAlloc(falling, _overlaps, mask, QueryTriggerInteraction.Ignore)) == _overlaps.Length)
        {
            _overlaps = new Collider[_overlaps.Length * 2];
        }

        return found;
    }
}
