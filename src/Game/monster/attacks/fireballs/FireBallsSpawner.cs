/*
 * Turns an on/off switch into pooled fire balls sent at the player's vehicle. SetAttackActive
 * either calls Fire directly or starts a cancellable loop that calls it, and Fire takes a ball
 * from the pool, sets it up and launches it. The list of launched balls shrinks through the
 * Returned handler, and ResetAttack pushes back what is left. Construct or SetServices has to
 * supply the controller and pool first, as Fire launches nothing without them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.Tasks;
using Halvrick.Inputs;
using Halvrick.Pooling;
using Halvrick.Remote;

namespace Halvrick.Monster;

/// <summary>
/// Launches homing fire balls at the vehicle: one per switch-on, or one every cooldown while on in
/// auto-fire. It keeps the balls it launched until they come back to the pool, and a reset returns only
/// those still its own.
/// </summary>
public sealed class FireBallsSpawner : BaseMonsterAttackSpawner, IAttackComponent
{
    private readonly List<FireBall> _launchedFireballs = [];
    /// <summary>
    /// Kept in one field because unsubscribing needs the same delegate; a new lambda in each Fire
    /// would not match the one added before.
    /// </summary>
    private readonly Action<FireBall> _onReturned;
    private PlayerVehicleController? _playerController;
    private PoolingSystem? _pool;
    private CancellationTokenSource? _autofireCts;
    private bool _isAttackActive;

    public FireBallsSpawner() => _onReturned = b => _launchedFireballs.Remove(b);

    public override AttackSpawnerKind Kind => AttackSpawnerKind.FireBalls;

    public float FireballSpeed { get; set; } = 20f;

    public float AutoAimDistanceThresh { get; set; } = 5f;

    public Template? FireBallPrefab { get; set; }

    public bool AutoFire { get; set; }

    public float Cooldown { get; set; } = 2f;

    public IReadOnlyList<FireBall> LaunchedFireballs => _launchedFireballs;

    [Inject]
    public void Construct(PlayerVehicleController? playerController = null, PoolingSystem? pool = null)
    {
        _playerController = playerController;
        _pool = pool;
    }

    public void SetServices(PlayerVehicleController? playerController, PoolingSystem? pool) => Construct(playerController, pool);

    public void SetAttackActive(bool active)
    {
        // Set before the loop starts: AutoFireRoutine runs straight into its first Fire, which
        // returns at once while this is false.
        _isAttackActive = active;
        if (AutoFire)
        {
            if (active)
            {
                // A source not yet cancelled stands for a loop already started, so a repeated
                // switch-on does not add a second one.
                if (_autofireCts is null || _autofireCts.IsCancellationRequested)
                {
                    _autofireCts = new CancellationTokenSource();
                    _ = AutoFireRoutine(_autofireCts.Token);
                }
            }
            else
            {
                _autofireCts?.Cancel();
            }

            return;
        }

        if (active)
        {
            Fire();
        }
    }

    public void Fire()
    {
        if (!_isAttackActive || _playerController?.Vehicle is not { } vehicle)
        {
            return;
        }

        var ball = _pool?.Pool<FireBall>(FireBallPrefab, GetOriginPosition(), Quaternion.Identity);
        if (ball is null)
        {
            Log.Warning($"{Name} has no fire ball to launch.");
            return;
        }

        ball.Pool ??= _pool;
        ball.Owner = this;
        // A reused ball may still carry this handler from an earlier launch; taking it off first
        // keeps it to one call per return.
        ball.Returned -= _onReturned;
        ball.Returned += _onReturned;
        if (HasDamageProvider)
        {
            ball.HitDamage = ProduceDamage();
        }

        ball.Launch(vehicle.Transform, FireballSpeed, AutoAimDistanceThresh);
        _launchedFireballs.Add(ball);
    }

    public void ResetAttack()
    {
        // Walks a copy, since the Returned handler takes a ball off the list, and that would break
        // a walk over the list itself.
        foreach (var ball in _launchedFireballs.ToArray())
        {
            if (ball.Owner == this && ball.IsAlive && ball.GameObject.ActiveSelf)
            {
                ball.PushToPool();
            }
        }

        _launchedFireballs.Clear();
    }

    protected override void OnDisable() => _autofireCts?.Cancel();

    protected override void OnDestroy()
    {
        ResetAttack();
        _pool?.Unload<FireBall>(FireBallPrefab);
    }

    private async Task AutoFireRoutine(CancellationToken token)
    {
        try
        {
            while (_isAttackActive && !token.IsCancellationRequested)
            {
                // A Fire that finds no vehicle or no ball does not end the loop; it tries again
                // after the cooldown.
                Fire();
                await FrameScheduler.Of(World).Delay(Cooldown, DelayKind.Scaled, token);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
