using Engine.Core;
using Engine.Di;
using Engine.Tasks;
using Halvrick.Sound;
using VoxelEngine.Destructions;

namespace Halvrick.Vehicles;

/// <summary>
/// Pulses the device as the vehicle ploughs into the monster and as it loses voxels. The loss is counted
/// against the parts' voxels once they have all loaded, so a rebuilt vehicle pulses again only when it
/// loses voxels anew.
/// </summary>
public sealed class VehicleHaptics : IInitializable, IDisposable
{
    private readonly IVehicleVoxelCluster[] _parts;
    private readonly CarCollisionHandler _collisionHandler;
    private readonly World _world;
    private readonly FrameScheduler _frames;
    private readonly IHapticsService? _haptics;
    private readonly HapticConfig _config;
    private readonly CancellationTokenSource _life = new();
    private float _lastMonsterPulseTime;
    private float _lastDamagePulseTime;
    private bool _started;
    private bool _disposed;
    private bool _partsSubscribed;

    /// <param name="config">The pulse delays; their defaults when none is bound.</param>
    public VehicleHaptics(
        IVehicleVoxelCluster[] parts,
        CarCollisionHandler collisionHandler,
        World world,
        FrameScheduler frames,
        IHapticsService? haptics = null,
        HapticConfig? config = null)
    {
        _parts = parts ?? [];
        _collisionHandler = collisionHandler ?? throw new ArgumentNullException(nameof(collisionHandler));
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _frames = frames ?? throw new ArgumentNullException(nameof(frames));
        _haptics = haptics;
        _config = config ?? new HapticConfig();
    }

    /// <summary>The parts' voxels once all had loaded; fixed for the vehicle's life.</summary>
    public int BaselineVoxelsCount { get; private set; }

    private float Now => _world.Time.TimeSinceStart;

    public void Initialize()
    {
        if (_started || _disposed)
        {
            return;
        }

        _started = true;
        _collisionHandler.OnMonsterCollisionEvent += OnMonsterCollision;
        _frames.Run(WatchPartsAsync).Forget();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;

        // The vehicle may go before its parts have loaded: the wait must not outlive it and subscribe then.
        _life.Cancel();
        _life.Dispose();
        _collisionHandler.OnMonsterCollisionEvent -= OnMonsterCollision;
        if (_partsSubscribed)
        {
            _partsSubscribed = false;
            foreach (var part in _parts)
            {
                part.IntegrityChanged -= OnIntegrityChanged;
            }
        }
    }

    private async Task WatchPartsAsync()
    {
        var token = _life.Token;
        try
        {
            await _frames.WaitUntil(() => _parts.All(p => !p.IsAlive || p.IsInitialized), token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (_disposed)
        {
            return;
        }

        _partsSubscribed = true;
        foreach (var part in _parts)
        {
            part.IntegrityChanged += OnIntegrityChanged;
            BaselineVoxelsCount += part.VoxelsCount;
        }
    }

    private void OnMonsterCollision(Engine.Physics.Collision collision)
    {
        if (_lastMonsterPulseTime + _config.OnCarEnteredMonsterDelay < Now)
        {
            _lastMonsterPulseTime = Now;
            _haptics?.Play(HapticPreset.LightImpact);
        }
    }

    private void OnIntegrityChanged(IDestructibleCluster cluster)
    {
        var left = 0;
        foreach (var part in _parts)
        {
            left += part.VoxelsCount;
        }

        if (BaselineVoxelsCount - left > 0 && Now > _lastDamagePulseTime + _config.VehicleDamageDelay)
        {
            _haptics?.Play(HapticPreset.MediumImpact);
            _lastDamagePulseTime = Now;
        }
    }
}
