using Engine.Core;
using Engine.Storage;
using Halvrick.PlayerDataSystem;

namespace Game.Tests.Foundation.Records;

/// <summary>A world with its own store and a registry of the records under test.</summary>
public sealed class RecordsRig : IDisposable
{
    private readonly List<World> _worlds = [];

    public InMemoryPreferenceStore Store { get; } = new();

    /// <summary>Installs a registry of the given records over <see cref="Store"/> in a new, current world.</summary>
    public PlayerDataProvider Install(params Type[] recordTypes)
    {
        var world = new World();
        _worlds.Add(world);
        return PlayerDataProvider.Install(world, Store, recordTypes);
    }

    public string? Stored<T>() => Store.GetString(PlayerDataProvider.PlayerDataPrefsKeyPrefix + typeof(T).Name);

    public void Dispose()
    {
        foreach (var world in _worlds)
        {
            world.Dispose();
        }
    }
}
