using Engine.Core;
using Engine.Tasks;
using Halvrick.Core.Levels;
using Halvrick.PlayerDataSystem;
using VoxelEngine;

namespace Halvrick.Monster;

/// <summary>
/// Loads a level's monster: fetches its template from the level's monster address, builds it in a
/// container of its own, stands it on the level's monster start, waits until every part has counted its
/// voxels, puts back the damage saved for this level and then announces it. It lives in the level's
/// container; disposing it destroys the monster.
/// </summary>
/// <remarks>
/// Every restored part is finished before the monster is announced, so the save the level flow makes
/// right after the load stores the restored damage, not a part still undamaged because its grid was
/// being rebuilt. A part that never gets ready, or a restore that never ends, holds the load no longer
/// than its time-out; a part whose mesh is still rebuilding after it counts the grid read back already,
/// so the save still keeps its damage.
/// </remarks>
public sealed class MonsterLoader : IDisposable
{
    public const float PartsReadyTimeoutSeconds = 5f;
    public const float RestoreTimeoutSeconds = 5f;

    private readonly MonsterFactory _factory;
    private readonly LevelProgressData _levelProgressData;
    private readonly LevelsPlayerData _levelsPlayerData;
    private readonly IMonsterTemplateSource _templates;
    private readonly FrameScheduler _frames;
    private readonly World _world;
    private readonly CancellationTokenSource _lifetime = new();
    private bool _disposed;

    public MonsterLoader(MonsterFactory factory, LevelProgressData levelProgressData, LevelsPlayerData levelsPlayerData, IMonsterTemplateSource templates, FrameScheduler frames, World world)
    {
        _factory = factory;
        _levelProgressData = levelProgressData;
        _levelsPlayerData = levelsPlayerData;
        _templates = templates;
        _frames = frames;
        _world = world;
    }

    /// <summary>Raised once the monster is built, placed and restored.</summary>
    public event Action<MonsterFacade>? OnMonsterLoadedEvent;

    public event Action? OnMonsterUnloadedEvent;

    /// <summary>Set as soon as the monster is made, before its parts are ready; not cleared by <see cref="Dispose"/>.</summary>
    public MonsterFacade? Monster { get; private set; }

    public bool IsLoaded => Monster is not null;

    public async Task Load(LevelFacade level)
    {
        ArgumentNullException.ThrowIfNull(level);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var token = _lifetime.Token;
        var address = level.Config.MonsterAsset?.RuntimeKey
            ?? throw new InvalidOperationException($"Level \"{level.Config.Name}\" names no monster content.");
        var start = level.Info.MonsterStartPosition
            ?? throw new InvalidOperationException($"Level \"{level.Config.Name}\" has no monster start at \"{level.Info.MonsterStartPath}\".");

        var template = await _templates.LoadMonsterTemplateAsync(address, token);
        token.ThrowIfCancellationRequested();
        Monster = _factory.Create(template);
        Monster.SetParent(start);

        await WaitForPartsAsync(Monster.Parts, token);
        await RestoreSavedDamageAsync(level.Config.Name, Monster.Parts, token);

        // A plain call: a failing subscriber fails the load, and the level's flow does not start on a half-told monster.
        OnMonsterLoadedEvent?.Invoke(Monster);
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
        if (Monster is null)
        {
            return;
        }

        GameObject.Destroy(Monster.RootObject);
        OnMonsterUnloadedEvent?.Invoke();
    }

    private static string Describe(IEnumerable<DestructableVoxels> parts) => string.Join(", ", parts.Select(p => p.GameObject.Name));

    /// <summary>At least one frame passes, so every part has had its first frame.</summary>
    private async Task WaitForPartsAsync(IReadOnlyList<DestructableVoxels> parts, CancellationToken token)
    {
        var deadline = _world.Time.UnscaledTime + PartsReadyTimeoutSeconds;
        while (true)
        {
            await _frames.NextFrame(token);
            var waiting = parts.Where(p => !p.IsInitialized).ToList();
            if (waiting.Count == 0)
            {
                return;
            }

            if (_world.Time.UnscaledTime >= deadline)
            {
                Log.Warning($"Monster parts {Describe(waiting)} did not get ready within {PartsReadyTimeoutSeconds:0.#} s; the monster goes on without waiting for them");
                return;
            }
        }
    }

    private async Task RestoreSavedDamageAsync(string levelId, IReadOnlyList<DestructableVoxels> parts, CancellationToken token)
    {
        var isBoss = _levelsPlayerData.IsBossLevelCurrent;
        var saved = _levelProgressData.GetSavedPartsFor(levelId, isBoss, parts.Count);
        if (saved is null)
        {
            await _frames.NextFrame(token);
            return;
        }

        var restores = new List<Task>();
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var state = saved[i];
            switch (state?.State)
            {
                case LevelProgressData.EDestructableVoxelsState.Damaged:
                    restores.Add(RestoreDamagedAsync(part, state.Bytes));
                    break;
                case LevelProgressData.EDestructableVoxelsState.Collapsed:
                    part.GameObject.SetActive(false);
                    part.MarkCollapsed();
                    part.MarkDirty();
                    break;
            }
        }

        await _frames.NextFrame(token);
        await WithinTimeout(Task.WhenAll(restores), token);
    }

    /// <summary>
    /// One part's failure ends that part's restore only: it is logged and the part is left unmarked. The saved
    /// record is read once, and refused before the part's grid is touched when it cannot be read or is not a
    /// grid of the part's own sizes (a record of another model would replace the part by a stranger, of any
    /// size up to the reader's cap), so a bad save costs the player that part's damage, not the part itself.
    /// </summary>
    private static async Task RestoreDamagedAsync(DestructableVoxels part, byte[]? bytes)
    {
        var name = part.GameObject.Name;
        if (!NativeArray3dSerializer.TryDeserialize(bytes, out var grid, out var error))
        {
            Log.Error($"The saved damage of monster part {name} cannot be read ({error}); the part stays whole");
            return;
        }

        // The model's grid is read before this returns, even for a part that has not started yet.
        var container = part.VoxelsContainer;
        _ = container.Initialize();
        var model = container.Data;
        if ((grid.SizeX, grid.SizeY, grid.SizeZ) != (model.SizeX, model.SizeY, model.SizeZ))
        {
            Log.Error($"The saved damage of monster part {name} is a {grid.SizeX}x{grid.SizeY}x{grid.SizeZ} grid, not the part's own {model.SizeX}x{model.SizeY}x{model.SizeZ}; the part stays whole");
            grid.Dispose();
            return;
        }

        try
        {
            await container.Replace(grid, rebuildMesh: true, updateMeshFilter: true);
            part.MarkDirty();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Restoring the saved damage of monster part {name}");
        }
    }

    private async Task WithinTimeout(Task restores, CancellationToken token)
    {
        var deadline = _world.Time.UnscaledTime + RestoreTimeoutSeconds;
        while (!restores.IsCompleted)
        {
            if (_world.Time.UnscaledTime >= deadline)
            {
                Log.Warning($"Restoring the monster's saved damage took longer than {RestoreTimeoutSeconds:0.#} s; the level goes on while it finishes");
                return;
            }

            await _frames.NextFrame(token);
        }
    }
}
