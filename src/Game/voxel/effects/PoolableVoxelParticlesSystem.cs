using Engine.Core;
using Engine.Rendering;
using Halvrick.Pooling;

namespace VoxelEngine.Effects;

/// <summary>
/// The pooled debris effect. Taken from the pool (see <see cref="VoxelDebrisPooling.TakeVoxelDebris"/>),
/// given the damaged cluster's material and played, it goes back by itself once its particles are gone:
/// when its system reports a stop, and through an alive check every half second of real time that each
/// take starts afresh, so a reused effect never depends on the stop report alone.
/// </summary>
public class PoolableVoxelParticlesSystem : VoxelParticlesSystem, IPoolable
{
    /// <summary>Seconds of real time between alive checks, so debris still clears while the game is paused or slowed.</summary>
    public const float CheckCooldown = 0.5f;

    private readonly ParticleReturnWatch<ParticleSystem> _watch;
    private ParticleSystem? _particleSystem;
    private Material? _originalMaterial;
    private bool _hasOriginalMaterial;

    public PoolableVoxelParticlesSystem() =>
        _watch = new ParticleReturnWatch<ParticleSystem>(s => s.Stopped += OnStopped, s => s.Stopped -= OnStopped, () => ParticleSystem?.IsAlive(withChildren: true) == true, CheckCooldown);

    /// <summary>Start the alive check on every take.</summary>
    public bool AutoPushToPool { get; set; } = true;

    /// <summary>The pool this effect returns to; set by the take that hands it out.</summary>
    public PoolingSystem? Pool { get; set; }

    public virtual int PoolId { get; set; }

    /// <summary>The particle system on this object, found on first use; the authored one when this object has none.</summary>
    public ParticleSystem? ParticleSystem =>
        _particleSystem is { IsDestroyed: false } ? _particleSystem : _particleSystem = GetComponent<ParticleSystem>() ?? Particles;

    /// <summary>Whether the alive check is running.</summary>
    public bool IsChecking => _watch.IsChecking;

    /// <summary>
    /// Draws the particles with <paramref name="material"/> (the damaged cluster's, so debris looks like
    /// the model). The template's own material is kept and comes back when the effect is pushed.
    /// </summary>
    public void OverrideMaterial(Material? material)
    {
        var renderer = ParticleSystem?.Renderer;
        if (renderer is null)
        {
            return;
        }

        if (!_hasOriginalMaterial)
        {
            _originalMaterial = renderer.SharedMaterial;
            _hasOriginalMaterial = true;
        }

        renderer.SharedMaterial = material;
    }

    /// <summary>Starts the alive check unless it is already running.</summary>
    public void PushToPoolWhenNoParticlesAlive()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{this} is not active; its alive check was not started.");
            return;
        }

        _watch.StartCheck();
    }

    public virtual void PushToPool()
    {
        _watch.StopCheck();
        if (Pool is null)
        {
            // Not handed out by a pool: there is no stack to go back to, so the effect only switches off.
            Log.Warning($"{this} has no pool to return to; it is only deactivated.");
            if (IsAlive)
            {
                GameObject.SetActive(false);
            }
        }
        else
        {
            Pool.Push(this);
        }

        if (_hasOriginalMaterial && ParticleSystem is { } system)
        {
            system.Renderer.SharedMaterial = _originalMaterial;
        }
    }

    public virtual void Destroy()
    {
        if (IsAlive && GameObject.IsAlive)
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void OnEnable()
    {
        _watch.Follow(ParticleSystem);

        // Each take waits its own full interval: a reused effect must not inherit the clock of its last use.
        _watch.StopCheck();
        if (AutoPushToPool)
        {
            PushToPoolWhenNoParticlesAlive();
        }
    }

    protected override void OnDisable()
    {
        _watch.StopCheck();
        _watch.Release();
    }

    protected override void OnDestroy() => _watch.Release();

    protected override void Update()
    {
        if (_watch.Tick(World.Time.UnscaledDeltaTime))
        {
            PushToPool();
        }
    }

    private void OnStopped(ParticleSystem system)
    {
        if (IsAlive && GameObject.ActiveInHierarchy)
        {
            PushToPool();
        }
    }
}
