using Engine.Di;

namespace Halvrick.Core.Levels;

/// <summary>
/// The race loop of one level, run through its handlers in binding order. This first form tells the
/// handlers that the level has loaded and, when the level's container goes, that it is unloaded; the
/// race passes follow.
/// </summary>
public sealed class LevelFlowManager : IInitializable, IDisposable
{
    private readonly LevelFacade _level;
    private readonly ILevelFlow[] _levelComponents;
    private CancellationTokenSource? _lifetimeCts;
    private bool _unloaded;

    public LevelFlowManager(LevelFacade level, Ordered<ILevelFlow> levelComponents)
    {
        _level = level;
        _levelComponents = [.. levelComponents];
    }

    public IReadOnlyList<ILevelFlow> LevelComponents => _levelComponents;

    /// <summary>Cancelled when the level unloads; the level's waits end with it.</summary>
    public CancellationToken LifetimeToken => (_lifetimeCts ??= new CancellationTokenSource()).Token;

    public bool IsLevelLoaded { get; private set; }

    public void Initialize() => _lifetimeCts ??= new CancellationTokenSource();

    /// <summary>Called once by the level when its monster has loaded.</summary>
    public void OnLevelLoad()
    {
        IsLevelLoaded = true;
        foreach (var handler in _levelComponents)
        {
            handler.OnLevelLoaded(_level);
        }
    }

    /// <summary>The first handler, in handler order, that is a <typeparamref name="T"/>.</summary>
    public bool TryGetLevelFlowComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? levelComponent)
        where T : class
    {
        foreach (var handler in _levelComponents)
        {
            if (handler is T match)
            {
                levelComponent = match;
                return true;
            }
        }

        levelComponent = null;
        return false;
    }

    public void Dispose()
    {
        if (_unloaded)
        {
            return;
        }

        _unloaded = true;
        _lifetimeCts?.Cancel();
        _lifetimeCts?.Dispose();
        foreach (var handler in _levelComponents)
        {
            handler.OnLevelUnloaded();
        }
    }
}
