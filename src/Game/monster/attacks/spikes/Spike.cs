using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Tasks;
using Engine.Tween;
using Halvrick.Pooling;

namespace Halvrick.Monster;

/// <summary>
/// A spike waiting hidden under its warning mark; activated, it waits its delay and shoots its body up out
/// of the ground with a puff of dust. Its rise ends when it goes back to the pool, so a spike returned by a
/// reset never rises into the next race.
/// </summary>
public sealed class Spike : BaseMonsterAttack, ITriggerEnterHandler
{
    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;
    private Vector3 _startScale = Vector3.One;
    private CancellationTokenSource? _riseCts;
    private Tween? _rise;
    private PoolableParticles? _particleEffect;
    private bool _recorded;

    public LayerMask Mask { get; set; } = LayerMask.Nothing;

    public Template? ParticleEffectPrefab { get; set; }

    public GameObject? AimObject { get; set; }

    public Transform? SpikeRoot { get; set; }

    public Ease Easing { get; set; } = Ease.Linear;

    public float Duration { get; set; } = 0.1f;

    public float Distance { get; set; } = 1f;

    public float XRotationSpread { get; set; } = 5f;

    public float ZRotationSpread { get; set; } = 5f;

    public float ScaleSpread { get; set; } = 0.15f;

    public float ActivationDelay { get; set; }

    public SpikeActivationMode ActivationMode { get; private set; }

    public bool IsActivated { get; private set; }

    public bool IsRisen { get; private set; }

    public Vector3 StartScale => _startScale;

    public RandomSource Random { get; set; } = RandomSource.Shared;

    public void SetActivationMode(SpikeActivationMode mode) => ActivationMode = mode;

    public void SetReady()
    {
        IsActivated = false;
        if (ActivationMode == SpikeActivationMode.OnStart)
        {
            Activate();
        }
    }

    public void Activate()
    {
        if (IsActivated)
        {
            return;
        }

        IsActivated = true;
        _riseCts?.Cancel();
        _riseCts = new CancellationTokenSource();
        _ = Rise(_riseCts.Token);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (ActivationMode == SpikeActivationMode.ByTrigger && Mask.Contains(other.GameObject.Layer))
        {
            Activate();
        }
    }

    protected override void Awake() => Record();

    protected override void OnEnable()
    {
        Record();
        IsRisen = false;
        if (SpikeRoot is not { } body)
        {
            AimObject?.SetActive(true);
            return;
        }

        body.LocalPosition = _startPosition;
        body.LocalRotation = _startRotation;
        body.LocalScale = _startScale;
        var a = Random.Range(-XRotationSpread, XRotationSpread) * (MathF.PI / 180f);
        var b = Random.Range(-ZRotationSpread, ZRotationSpread) * (MathF.PI / 180f);
        body.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, a, b) * _startRotation;
        var s = Random.Range(-ScaleSpread, ScaleSpread);
        body.LocalScale += new Vector3(s);
        body.GameObject.SetActive(false);
        AimObject?.SetActive(true);
    }

    protected override void OnDisable()
    {
        // The rise is this spike's own: it must not go on once the spike is back in the pool.
        _riseCts?.Cancel();
        _riseCts = null;
        _rise?.Kill();
        _rise = null;
        IsActivated = false;
        // The dust goes back to the pool by itself when it has played out, and may by now be another
        // spike's: only forget it.
        _particleEffect = null;
        AimObject?.SetActive(false);
    }

    private void Record()
    {
        if (_recorded || SpikeRoot is not { } body)
        {
            return;
        }

        _recorded = true;
        _startPosition = body.LocalPosition;
        _startRotation = body.LocalRotation;
        _startScale = body.LocalScale;
    }

    private async Task Rise(CancellationToken token)
    {
        if (ActivationDelay > 0f)
        {
            try
            {
                await FrameScheduler.Of(World).Delay(ActivationDelay, DelayKind.Scaled, token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }

        if (token.IsCancellationRequested || !IsAlive)
        {
            return;
        }

        AimObject?.SetActive(false);
        IsRisen = true;
        if (SpikeRoot is { } body)
        {
            body.GameObject.SetActive(true);
            var top = _startPosition.Y + (Distance * body.LocalScale.Y);
            _rise = TweenRunner.Of(World).To(() => body.LocalPosition.Y, y => body.LocalPosition = body.LocalPosition with { Y = y }, top, Duration).SetEase(Easing);
        }

        // Taken fresh each rise: the last effect may have gone back to the pool by itself and been handed out again.
        _particleEffect = Pool?.Pool<PoolableParticles>(ParticleEffectPrefab, SpikeRoot?.Position ?? Transform.Position, Quaternion.Identity);
        if (_particleEffect is not null)
        {
            _particleEffect.Pool ??= Pool;
        }
    }
}
