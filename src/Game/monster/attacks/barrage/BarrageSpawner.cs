using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tween;
using Halvrick.Inputs;
using Halvrick.Pooling;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Halvrick.Monster;

/// <summary>
/// Lobs one volley of shells from the monster each time it is switched on: around the point the vehicle
/// will reach when they land, scattered over the attack area, or on the lanes of authored patterns.
/// It keeps the shells it launched until they come back to the pool, and a reset returns only those that
/// are still its own.
/// </summary>
public sealed class BarrageSpawner : BaseMonsterAttackSpawner, IAttackComponent
{
    /// <summary>The factor on the acceleration term of the predicted distance.</summary>
    public const float AccelerationFactor = 950f;

    private readonly List<BarrageProjectile> _projectiles = [];
    private readonly List<BarrageProjectile> _resetting = [];
    private readonly Action<BarrageProjectile> _onReturned;
    private PlayerVehicleController? _playerController;
    private PoolingSystem? _pool;
    private Material? _localAimMaterial;
    // Inside a clock step of the last shell's wait, as a frame's time rarely lands on the deadline exactly.
    private const float WaitTolerance = 1e-5f;

    private readonly List<Volley> _volleys = [];
    private readonly Stack<Volley> _idleVolleys = new();
    private TweenHandle _fade;
    private Func<float>? _getAlpha;
    private Action<float>? _setAlpha;
    private bool _isAttackActive;
    private int _attackNumber;

    public BarrageSpawner() => _onReturned = p => _projectiles.Remove(p);

    public override AttackSpawnerKind Kind => AttackSpawnerKind.Barrage;

    public Template? ProjectilePrefab { get; set; }

    public Material? AimMaterial { get; set; }

    public BarrageMode Mode { get; set; }

    public float PreDelay { get; set; }

    public float FlyDuration { get; set; } = 4f;

    public int ProjectilesPerSpawn { get; set; } = 10;

    public float MaxDelayPerShot { get; set; }

    public float TopSpread { get; set; }

    public Vector3 TargetSpread { get; set; }

    public AttackPatternCollection? Patterns { get; set; }

    public float BetweenRowSpawnDelay { get; set; }

    public RandomSource Random { get; set; } = RandomSource.Shared;

    public IReadOnlyList<BarrageProjectile> Projectiles => _projectiles;

    public Vector3 TargetPosition { get; private set; }

    public bool IsAttackActive => _isAttackActive;

    [Inject]
    public void Construct(PlayerVehicleController? playerController = null, PoolingSystem? pool = null)
    {
        _playerController = playerController;
        _pool = pool;
    }

    /// <summary>For a test or a boss without a container.</summary>
    public void SetServices(PlayerVehicleController? playerController, PoolingSystem? pool) => Construct(playerController, pool);

    /// <summary>
    /// Where a vehicle at <paramref name="vehicle"/> will be after <paramref name="flyDuration"/>, moving
    /// toward the monster's depth: along the flat direction to (0, origin y, origin z), at its own height.
    /// The engine's push, scaled by <see cref="AccelerationFactor"/>, counts only as far as the speed really
    /// rises (<paramref name="speedGain"/>): at top speed the push is all spent against friction and drag,
    /// and counting it anyway put the shells well ahead of a vehicle at full throttle.
    /// </summary>
    public static Vector3 PredictTarget(Vector3 origin, Vector3 vehicle, float speed, float acceleration, float flyDuration, float speedGain = float.PositiveInfinity)
    {
        var towards = new Vector3(0f, origin.Y, origin.Z) - vehicle;
        var d = towards.Length() > 1e-5f ? Vector3.Normalize(towards) : Vector3.Zero;
        var push = MathF.Min(acceleration * AccelerationFactor, MathF.Max(0f, speedGain));
        var distance = (speed * flyDuration) + (flyDuration * (push * flyDuration) * 0.5f);
        return new Vector3(vehicle.X + (d.X * distance), vehicle.Y, vehicle.Z + (d.Z * distance));
    }

    public void SetAttackActive(bool active)
    {
        if (active && !_isAttackActive)
        {
            if (_playerController?.Vehicle is null)
            {
                return;
            }

            _isAttackActive = true;
            Spawn();
            return;
        }

        _isAttackActive = active;
    }

    public void ResetAttack()
    {
        // Pushing one takes it off the list, so the walk goes over a copy (kept, as resets come every race).
        _resetting.Clear();
        _resetting.AddRange(_projectiles);
        foreach (var shell in _resetting)
        {
            // A shell that came back and went out again for another spawner is not ours to push.
            if (shell.Owner == this && shell.IsAlive && shell.GameObject.ActiveSelf)
            {
                shell.PushToPool();
            }
        }

        _projectiles.Clear();
        _resetting.Clear();
        EndVolleys();
        _isAttackActive = false;
    }

    public void Spawn() => StartVolley();

    protected override void Start()
    {
        if (ProjectilePrefab is null)
        {
            throw new NullReferenceException("Projectile prefab must contain poolable behaviour.");
        }

        _localAimMaterial = AimMaterial is null ? null : new Material(AimMaterial);
        if (_localAimMaterial is { } material)
        {
            _getAlpha = () => material.GetFloat("_Alpha");
            _setAlpha = a => material.SetFloat("_Alpha", a);
        }
    }

    /// <summary>A spawner switched off (its arm ploughed away, its level closed) stops its volleys with it.</summary>
    protected override void OnDisable()
    {
        _isAttackActive = false;
        EndVolleys();
    }

    protected override void OnDestroy()
    {
        ResetAttack();
        _fade.Kill();
        _pool?.Unload<BarrageProjectile>(ProjectilePrefab);
    }

    /// <summary>The index of the pattern the next pattern volley takes.</summary>
    public int AttackNumber => _attackNumber;

    /// <summary>Volleys still firing their shells.</summary>
    public int VolleysUnderWay => _volleys.Count;

    /// <summary>Opens a volley of the current mode; its first shells leave at once, the rest on later frames.</summary>
    private void StartVolley()
    {
        var volley = _idleVolleys.Count > 0 ? _idleVolleys.Pop() : new Volley();
        bool opened;
        try
        {
            opened = OpenVolley(volley);
        }
        catch (Exception e)
        {
            LogFailure(e);
            opened = false;
        }

        if (!opened)
        {
            volley.Pattern = null;
            _idleVolleys.Push(volley);
            return;
        }

        _volleys.Add(volley);
        StepVolley(volley);
    }

    private bool OpenVolley(Volley volley)
    {
        volley.Mode = Mode;
        volley.Index = 0;
        volley.Lane = 0;
        volley.ResumeAt = float.NegativeInfinity;
        switch (Mode)
        {
            case BarrageMode.Predict:
                {
                    if (_playerController?.Vehicle is not { } vehicle)
                    {
                        return false;
                    }

                    TargetPosition = PredictTarget(GetOriginPosition(), vehicle.Transform.Position, vehicle.Speed, vehicle.Acceleration, FlyDuration, vehicle.SpeedGain);
                    volley.Count = ProjectilesPerSpawn;
                    StartFade();
                    return true;
                }

            case BarrageMode.Area:
                {
                    if (World.Scenes.FindFirst<AttackArea>() is not { } area || _playerController?.Vehicle is not { } vehicle)
                    {
                        return false;
                    }

                    volley.VehicleY = vehicle.Transform.Position.Y;
                    volley.Box = area.Area;
                    volley.Count = Math.Max(0, ProjectilesPerSpawn);
                    if (volley.Rows.Length < volley.Count)
                    {
                        volley.Rows = new float[volley.Count];
                    }

                    // Landing depths are drawn up front and sorted, so the shells walk away from the monster.
                    for (var j = 0; j < volley.Count; j++)
                    {
                        volley.Rows[j] = Random.Range(volley.Box.Min.Z, volley.Box.Max.Z);
                    }

                    Array.Sort(volley.Rows, 0, volley.Count);
                    return true;
                }

            case BarrageMode.Pattern:
                {
                    if (World.Scenes.FindFirst<AttackArea>() is not { } area || Patterns is null || _playerController?.Vehicle is not { } vehicle)
                    {
                        return false;
                    }

                    volley.VehicleY = vehicle.Transform.Position.Y;
                    volley.Box = area.Area;
                    StartFade();
                    if (_attackNumber == Patterns.Count)
                    {
                        _attackNumber = 0;
                    }

                    volley.Pattern = Patterns.GetByIndex(_attackNumber).Minefield;
                    _attackNumber++;
                    volley.Count = volley.Pattern.Count;
                    if (volley.Count > 0)
                    {
                        volley.Lanes = LaneField.HitLanes(volley.Box, volley.Pattern[0]);
                    }

                    return true;
                }

            default:
                throw new ArgumentOutOfRangeException(nameof(Mode), Mode, "Unknown barrage mode.");
        }
    }

    protected override void Update()
    {
        // Backwards, as a finished volley leaves the list.
        for (var i = _volleys.Count - 1; i >= 0; i--)
        {
            if (i < _volleys.Count)
            {
                StepVolley(_volleys[i]);
            }
        }
    }

    /// <summary>
    /// Fires what is due of a volley: a shell, then its wait, until a wait reaches past now or the volley
    /// is spent. A wait ends on a later frame, never the one that started it; a zero wait does not wait.
    /// </summary>
    private void StepVolley(Volley volley)
    {
        try
        {
            var now = World.Time.TimeSinceStart;
            var frame = World.Time.FrameCount;
            if (volley.ResumeAt > float.NegativeInfinity && (frame == volley.WaitFrame || now + WaitTolerance < volley.ResumeAt))
            {
                return;
            }

            volley.ResumeAt = float.NegativeInfinity;
            while (true)
            {
                var wait = FireNext(volley);
                if (wait is null)
                {
                    EndVolley(volley);
                    return;
                }

                if (wait > 0f)
                {
                    volley.ResumeAt = now + wait.Value;
                    volley.WaitFrame = frame;
                    return;
                }
            }
        }
        catch (Exception e)
        {
            LogFailure(e);
            EndVolley(volley);
        }
    }

    // Nothing awaits a volley, so its failure would go unseen if it were not logged here.
    private void LogFailure(Exception e) => Log.Exception(e, $"A barrage volley of '{GameObject.Name}' failed and was stopped");

    /// <summary>Launches the volley's next shell (or moves to its next row); the wait that follows, or null when it is spent.</summary>
    private float? FireNext(Volley volley)
    {
        switch (volley.Mode)
        {
            case BarrageMode.Predict:
                if (volley.Index >= volley.Count)
                {
                    return null;
                }

                volley.Index++;
                LaunchShell(GetOriginPosition(), TargetPosition + LaneField.Spread(Random, TargetSpread));
                return Random.Value * MaxDelayPerShot;

            case BarrageMode.Area:
                {
                    if (volley.Index >= volley.Count)
                    {
                        return null;
                    }

                    var box = volley.Box;
                    var z = volley.Rows[volley.Index++];
                    LaunchShell(GetOriginPosition(), new Vector3(Random.Range(box.Min.X, box.Max.X), volley.VehicleY, z));
                    return MaxDelayPerShot;
                }

            default:
                {
                    if (volley.Index >= volley.Count)
                    {
                        return null;
                    }

                    if (volley.Lane < volley.Lanes.Count)
                    {
                        var z = LaneField.RowZ(volley.Box, volley.Count, volley.Index);
                        var x = volley.Lanes[volley.Lane++];
                        LaunchShell(GetOriginPosition(), new Vector3(x, volley.VehicleY, z) + LaneField.Spread(Random, TargetSpread));
                        return Random.Value * MaxDelayPerShot;
                    }

                    volley.Index++;
                    volley.Lane = 0;
                    if (volley.Index >= volley.Count)
                    {
                        return null;
                    }

                    volley.Lanes = LaneField.HitLanes(volley.Box, volley.Pattern![volley.Index]);
                    return BetweenRowSpawnDelay;
                }
        }
    }

    private void EndVolley(Volley volley)
    {
        if (_volleys.Remove(volley))
        {
            volley.Pattern = null;
            _idleVolleys.Push(volley);
        }
    }

    private void EndVolleys()
    {
        while (_volleys.Count > 0)
        {
            EndVolley(_volleys[^1]);
        }
    }

    private void LaunchShell(Vector3 origin, Vector3 landing)
    {
        var shell = _pool?.Pool<BarrageProjectile>(ProjectilePrefab, origin, Quaternion.Identity);
        if (shell is null)
        {
            throw new InvalidOperationException("Projectile behaviour doesn't implement IBarragable.");
        }

        shell.Pool ??= _pool;
        shell.Owner = this;
        shell.Returned -= _onReturned;
        shell.Returned += _onReturned;
        shell.SetTarget(landing);
        shell.SetTopOffset((Random.Value - 0.5f) * TopSpread);
        shell.SetAimMaterial(_localAimMaterial);
        shell.SetFlyDuration(FlyDuration);
        shell.SetPreDelay(PreDelay);
        if (HasDamageProvider)
        {
            shell.HitDamage = ProduceDamage();
        }

        shell.Launch();
        _projectiles.Add(shell);
    }

    private void StartFade()
    {
        if (_localAimMaterial is not { } material)
        {
            return;
        }

        _fade.Kill();
        material.SetFloat("_Alpha", 0.2f);
        _fade = TweenRunner.Of(World).To(_getAlpha!, _setAlpha!, 1f, FlyDuration).SetLink(GameObject).SetRecyclable().Handle;
    }

    /// <summary>
    /// Where one volley stands: its next shell or row and when it resumes. Kept and reused, so a volley
    /// makes no routine, wait or closure of its own.
    /// </summary>
    private sealed class Volley
    {
        public BarrageMode Mode;
        public int Index;
        public int Count;
        public int Lane;
        public Lanes Lanes;
        public Bounds Box;
        public float VehicleY;
        public float[] Rows = [];
        public IReadOnlyList<FieldRow>? Pattern;
        public float ResumeAt;
        public int WaitFrame;
    }
}
