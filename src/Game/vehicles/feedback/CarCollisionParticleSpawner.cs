/*
 * Listens to the vehicle's collision handler between Initialize and Dispose and answers a
 * qualifying contact with a pooled burst. The model's AllowedCollisionFx value gates each
 * collision, and the controller is told after each one that passes. This class only reads that
 * value and keeps no record of its own of bursts played.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Physics;
using Halvrick.Pooling;
using Halvrick.Utils;

namespace Halvrick.Vehicles;

/// <summary>
/// Plays the race's one collision burst: at the first contact with a layer of the effect's mask after a
/// race start, a pooled burst at the first contact point, and then none until the next race start.
/// </summary>
public sealed class CarCollisionParticleSpawner : IInitializable, IDisposable
{
    private readonly CarVfxConfig _config;
    private readonly CarVfxController _controller;
    private readonly CarVfxModel _model;
    private readonly CarCollisionHandler _collisionHandler;
    private readonly PoolingSystem? _pool;
    private readonly IResourceLoader? _resources;
    /// <summary>
    /// Makes Initialize and Dispose repeatable: a second Initialize would otherwise add the handler
    /// twice and handle each collision twice.
    /// </summary>
    private bool _subscribed;
    private bool _warnedNoPool;

    public CarCollisionParticleSpawner(
        CarVfxConfig config,
        CarVfxController controller,
        CarVfxModel model,
        CarCollisionHandler collisionHandler,
        PoolingSystem? pool = null,
        Resources? resources = null)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
        _model = model ?? throw new ArgumentNullException(nameof(model));
        _collisionHandler = collisionHandler ?? throw new ArgumentNullException(nameof(collisionHandler));
        _pool = pool;
        _resources = resources is null ? null : new ContentResourceLoader(resources);
    }

    public void Initialize()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            _collisionHandler.OnCollisionEnterEvent += OnCollisionEnter;
        }
    }

    public void Dispose()
    {
        if (_subscribed)
        {
            _subscribed = false;
            _collisionHandler.OnCollisionEnterEvent -= OnCollisionEnter;
        }
    }

    private void OnCollisionEnter(Collision collision)
    {
        // The contact count must be checked before GetContact(0) below. A collision rejected here
        // does not reach the controller.
        if (!_model.AllowedCollisionFx.Value
            || !LayerMaskExtensions.Contains(_config.CollisionVfxLayer, collision.GameObject.Layer)
            || collision.ContactCount == 0)
        {
            return;
        }

        Spawn(collision.GetContact(0).Point);
        // Runs even when Spawn returned without a burst for lack of a pool or template.
        _controller.OnCollisionVfxPlay();
    }

    private void Spawn(Vector3 point)
    {
        // Without a loader, only the template the config already holds can be used; a missing
        // explosion entry gives null and ends in the warning below.
        var template = _resources is null ? _config.MonsterCollisionExplosion?.Template : _config.MonsterCollisionExplosion?.GetTemplate(_resources);
        if (_pool is null || template is null)
        {
            // Warns once per instance, since collisions can repeat; if both are missing, the
            // message names only the pool.
            if (!_warnedNoPool)
            {
                _warnedNoPool = true;
                Log.Warning($"The vehicle's collision burst cannot play: {(_pool is null ? "no object pool is bound" : "it has no template")}.");
            }

            return;
        }

        _pool.Pool<PoolableBehaviour>(template, point, Quaternion.Identity);
    }
}
