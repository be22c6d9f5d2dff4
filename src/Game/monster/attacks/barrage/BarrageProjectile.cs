using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tween;
using Halvrick.Vehicles;

namespace Halvrick.Monster;

/// <summary>
/// A barrage shell: shows its landing mark, waits its pre-delay, flies an arc to the mark and explodes
/// there through its bomb. Its wait and flight end when it goes back to the pool, so a shell returned by a
/// race's reset never lands in the next race.
/// </summary>
public sealed class BarrageProjectile : BaseMonsterAttack, IBarragable
{
    private readonly Vector3[] _waypoints = new Vector3[3];
    private Vector3 _targetPosition;
    private BarrageAim? _aim;
    private Material? _aimMaterial;
    private float _offsetX;
    private float _flyDuration = 1f;
    private float _preDelay;
    private TweenHandle _tweener;
    private bool _isFlying;
    private bool _waitingPreDelay;
    private float _preDelayLeft;
    private bool _climbing;
    private float _apexDistanceSquared;

    // Made once per shell, not per flight: the shell flies again every time the pool hands it out.
    private readonly Func<Vector3> _getPosition;
    private readonly Action<Vector3> _setPosition;
    private readonly Action<Quaternion> _setRotation;
    private readonly Action _land;
    private readonly PathOptions _pathOptions = new() { SamplesPerSegment = 10, LookAhead = 0.01f };

    public BarrageProjectile()
    {
        _getPosition = () => Transform.Position;
        _setPosition = p => Transform.Position = p;
        _setRotation = r => Transform.Rotation = r;
        _land = Land;
    }

    public Ease Ease { get; set; } = Ease.Linear;

    public float CurvatureY { get; set; } = 1f;

    public Template? AimPrefab { get; set; }

    public GameObject? ProjectileModel { get; set; }

    public VoxelBomb? Bomb { get; set; }

    /// <summary>
    /// The layers of what launches the shell (the monster): until the shell has passed the top of its arc
    /// they cannot set its bomb off. Its arc may start down and across the part it leaves, and a shell that
    /// went off there would carve the monster's own hold of that part and never reach its mark. Coming down,
    /// and at its mark, the shell goes off on them as on anything else.
    /// </summary>
    public LayerMask LeavingMask { get; set; } = LayerMask.Nothing;

    /// <summary>The spawner that launched this flight; none while the shell lies in the pool.</summary>
    public BarrageSpawner? Owner { get; set; }

    public bool IsFlying => _isFlying;

    public Vector3 Target => _targetPosition;

    public event Action<BarrageProjectile>? Returned;

    /// <summary>The top of the arc: above the middle by half the span times the curvature, then shifted sideways.</summary>
    public static Vector3 Apex(Vector3 start, Vector3 landing, float curvatureY, float offsetX)
    {
        var side = Vector3.Cross(start - landing, Vector3.UnitY);
        side = side.Length() > 1e-5f ? Vector3.Normalize(side) : Vector3.Zero;
        var apex = (start + landing) * 0.5f;
        apex.Y += Vector3.Distance(start, landing) * 0.5f * curvatureY;
        return apex + (side * offsetX);
    }

    public void SetTarget(Vector3 target) => _targetPosition = target;

    public void SetTopOffset(float offset) => _offsetX = offset;

    public void SetAimMaterial(Material? material) => _aimMaterial = material;

    public void SetFlyDuration(float duration) => _flyDuration = duration;

    public void SetPreDelay(float delay) => _preDelay = delay;

    public void Launch()
    {
        EndFlight();
        _isFlying = true;
        Prepare();
        _climbing = true;
        var toApex = _waypoints[1] - _waypoints[0];
        _apexDistanceSquared = (toApex.X * toApex.X) + (toApex.Z * toApex.Z);
        if (Bomb is { } bomb)
        {
            bomb.TriggerIgnoreMask = LeavingMask;
        }

        if (_preDelay > 0f)
        {
            // Counted down by the shell's own update rather than awaited, so a launch makes no routine.
            _waitingPreDelay = true;
            _preDelayLeft = _preDelay;
        }
        else
        {
            StartPath();
        }
    }

    protected override void OnEnable()
    {
        ProjectileModel?.SetActive(true);
        Bomb?.Recharge();
    }

    protected override void OnDisable()
    {
        EndFlight();
        if (_aim is { IsAlive: true } aim)
        {
            aim.PushToPool();
        }

        _aim = null;
        Owner = null;
        Returned?.Invoke(this);
    }

    private void EndFlight()
    {
        _isFlying = false;
        _waitingPreDelay = false;
        _climbing = false;
        _tweener.Kill();
        _tweener = default;
    }

    protected override void Update()
    {
        if (_climbing && !_waitingPreDelay)
        {
            // Past the top once as far from the start over the ground as the apex is: the arc can dip before it climbs.
            var along = Transform.Position - _waypoints[0];
            if ((along.X * along.X) + (along.Z * along.Z) >= _apexDistanceSquared)
            {
                _climbing = false;
                if (Bomb is { } bomb)
                {
                    bomb.TriggerIgnoreMask = LayerMask.Nothing;
                }
            }
        }

        if (!_waitingPreDelay)
        {
            return;
        }

        _preDelayLeft -= World.Time.DeltaTime;
        if (_preDelayLeft <= 0f)
        {
            _waitingPreDelay = false;
            StartPath();
        }
    }

    private void Prepare()
    {
        var start = Transform.Position;
        _waypoints[0] = start;
        _waypoints[1] = Apex(start, _targetPosition, CurvatureY, _offsetX);
        _waypoints[2] = _targetPosition;
        _aim = Pool?.Pool<BarrageAim>(AimPrefab, _targetPosition, Quaternion.Identity);
        if (_aim is not null)
        {
            _aim.Pool ??= Pool;
            _aim.SetAimMaterial(_aimMaterial);
        }
    }

    // The runner takes the flight back when it ends, so only a handle is kept: it goes stale then.
    private void StartPath() =>
        _tweener = TweenRunner.Of(World)
            .Path(_getPosition, _setPosition, _waypoints, _flyDuration, _pathOptions)
            .SetLookAt(0.01f, _setRotation)
            .SetEase(Ease)
            .OnComplete(_land)
            .SetRecyclable()
            .Handle;

    private void Land()
    {
        _tweener = default;
        _isFlying = false;
        ProjectileModel?.SetActive(false);
        Bomb?.Explode();
        PushToPool();
    }
}
