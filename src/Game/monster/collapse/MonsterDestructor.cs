using Engine.Di;
using Engine.Mathematics;
using Engine.Tasks;
using VoxelEngine.Destructions;

namespace Halvrick.Monster;

/// <summary>
/// Makes the monster crumble rather than vanish: every cluster that still stands collapses into a free
/// body, the last listed first, structure by structure from the last, with a short random pause of game
/// time after each one. A paused game holds the collapse; the monster's container going stops it.
/// </summary>
public sealed class MonsterDestructor : IMonsterDestructor, IInitializable, IDisposable
{
    /// <summary>The shortest pause after a collapse, in milliseconds.</summary>
    public const int MinPauseMilliseconds = 50;

    /// <summary>One past the longest pause after a collapse, in milliseconds.</summary>
    public const int MaxPauseMillisecondsExclusive = 200;

    private readonly VoxelsClustersDestructionContainer[] _containers;
    private readonly FrameScheduler _frames;
    private readonly RandomSource _random;
    private CancellationTokenSource? _destructionCts;
    private bool _disposed;

    public MonsterDestructor(IEnumerable<VoxelsClustersDestructionContainer> containers, FrameScheduler frames, RandomSource? random = null)
    {
        ArgumentNullException.ThrowIfNull(containers);
        _containers = [.. containers];
        _frames = frames ?? throw new ArgumentNullException(nameof(frames));
        _random = random ?? new RandomSource();
    }

    public void Initialize() => _destructionCts ??= new CancellationTokenSource();

    /// <summary>Completes when every standing cluster has gone, or at once when none stands; cancelled when the monster goes during a pause.</summary>
    public Task RunDestruction()
    {
        if (_disposed)
        {
            return Task.CompletedTask;
        }

        Initialize();
        return CollapseAsync(_destructionCts!.Token);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_destructionCts is { } cts)
        {
            cts.Cancel();
            cts.Dispose();
            _destructionCts = null;
        }
    }

    private async Task CollapseAsync(CancellationToken token)
    {
        for (var c = _containers.Length - 1; c >= 0; c--)
        {
            var nodes = _containers[c].Connections;
            if (nodes is null)
            {
                continue;
            }

            for (var n = nodes.Length - 1; n >= 0; n--)
            {
                if (token.IsCancellationRequested)
                {
                    return;
                }

                if (nodes[n]?.Root is not { IsAlive: true, IsCollapsed: false } cluster)
                {
                    continue;
                }

                cluster.Collapse();
                var pause = _random.Range(MinPauseMilliseconds, MaxPauseMillisecondsExclusive);
                await _frames.Delay(pause / 1000f, DelayKind.Scaled, token);
            }
        }
    }
}
