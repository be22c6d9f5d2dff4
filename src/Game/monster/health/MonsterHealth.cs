using Engine.Core;
using Engine.Di;
using Engine.Tasks;
using Halvrick.Utils;
using VoxelEngine;

namespace Halvrick.Monster;

/// <summary>
/// The monster's health: the share of voxels left in its health parts, and the voxels left in all its
/// standing parts. It counts once every part has counted itself and recounts at every change of a part's
/// integrity; a collapsed part counts as wholly destroyed from then on. Parts tagged
/// <see cref="IgnoreMonsterHealthTag"/> count in the voxel counts but never in the health.
/// </summary>
/// <remarks>
/// The wait for the parts starts with the monster's container, while the loader waits too, so the health
/// is ready and listening before the monster is announced. Saved damage put back before the health was
/// listening is in the count it takes on becoming ready.
/// </remarks>
public sealed class MonsterHealth : IInitializable, IDisposable
{
    public const string IgnoreMonsterHealthTag = "IgnoreMonsterHealth";

    /// <summary>Seconds of real time after which the health stops waiting for parts that never count themselves.</summary>
    public const float PartsReadyTimeoutSeconds = 5f;

    private readonly DestructableVoxels[] _parts;
    private readonly FrameScheduler _frames;
    private readonly World _world;
    private readonly RxValue<float> _normalizedHealth = new(1f);
    private readonly RxValue<int> _voxelsCount = new(0);
    private readonly RxValue<bool> _isReady = new(false);
    private readonly List<DestructableVoxels> _counted = [];
    private readonly CancellationTokenSource _lifetime = new();
    private int _initialHealthVoxelsCount;
    private int _healthVoxelsCount;
    private bool _started;
    private bool _disposed;

    public MonsterHealth(IEnumerable<DestructableVoxels> parts, FrameScheduler frames)
    {
        ArgumentNullException.ThrowIfNull(parts);
        _parts = [.. parts];
        _frames = frames ?? throw new ArgumentNullException(nameof(frames));
        _world = frames.World;
    }

    /// <summary>Voxels left in the health parts over their initial count; 1 until ready.</summary>
    public IRxValueRO<float> NormalizedHealth => _normalizedHealth;

    /// <summary>Voxels left in every part that has not collapsed; 0 until ready.</summary>
    public IRxValueRO<int> VoxelsCount => _voxelsCount;

    public IRxValueRO<bool> IsReady => _isReady;

    /// <summary>The voxels of all parts when the monster became ready.</summary>
    public int InitialVoxelsCount { get; private set; }

    public static bool IsHealthPart(DestructableVoxels part) => !part.GameObject.CompareTag(IgnoreMonsterHealthTag);

    /// <summary>Starts waiting for the parts and returns at once.</summary>
    public void Initialize()
    {
        if (_started || _disposed)
        {
            return;
        }

        _started = true;
        var token = _lifetime.Token;
        _frames.Run(() => BecomeReadyAsync(token)).Forget();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _lifetime.Cancel();
        _lifetime.Dispose();
        foreach (var part in _counted)
        {
            part.IntegrityChanged -= Recount;
        }

        _counted.Clear();
    }

    private async Task BecomeReadyAsync(CancellationToken token)
    {
        // Ready in the very frame a check finds every part counted: the loader announces the monster no
        // earlier than the frame after its own check, so the health is ready by then whichever of the two
        // looks first.
        var deadline = _world.Time.UnscaledTime + PartsReadyTimeoutSeconds;
        while (!_parts.All(p => p.IsInitialized) && _world.Time.UnscaledTime < deadline)
        {
            await _frames.NextFrame(token);
        }

        if (token.IsCancellationRequested)
        {
            return;
        }

        var ready = _parts.Where(p => p.IsInitialized).ToArray();
        if (ready.Length < _parts.Length)
        {
            var late = string.Join(", ", _parts.Where(p => !p.IsInitialized).Select(p => p.GameObject.Name));
            Log.Warning($"Monster parts {late} did not count their voxels within {PartsReadyTimeoutSeconds:0.#} s; the monster's health leaves them out");
        }

        foreach (var part in ready)
        {
            InitialVoxelsCount += part.InitialVoxelsCount;
            if (IsHealthPart(part))
            {
                _initialHealthVoxelsCount += part.InitialVoxelsCount;
            }
        }

        if (_initialHealthVoxelsCount <= 0)
        {
            Log.Warning(InitialVoxelsCount > 0
                ? "The monster has no voxels in its health parts; its health follows all its parts"
                : "The monster has no voxels at all; its health is 0");
        }

        _healthVoxelsCount = _initialHealthVoxelsCount;
        _voxelsCount.Value = InitialVoxelsCount;
        foreach (var part in ready)
        {
            part.IntegrityChanged += Recount;
            _counted.Add(part);
        }

        // Equal to the initial counts unless a part changed before the health was listening.
        Recount(null);
        _isReady.Value = true;
    }

    private void Recount(DestructableVoxels? changed)
    {
        var health = 0;
        var total = 0;
        foreach (var part in _counted.ToArray())
        {
            if (part.IsCollapsed)
            {
                part.IntegrityChanged -= Recount;
                _counted.Remove(part);
                continue;
            }

            var count = part.VoxelsCount;
            total += count;
            if (IsHealthPart(part))
            {
                health += count;
            }
        }

        _healthVoxelsCount = health;
        _voxelsCount.Value = total;
        _normalizedHealth.Value = Normalized(health, total);
    }

    private float Normalized(int health, int total)
    {
        if (_initialHealthVoxelsCount > 0)
        {
            return (float)health / _initialHealthVoxelsCount;
        }

        return InitialVoxelsCount > 0 ? (float)total / InitialVoxelsCount : 0f;
    }
}
