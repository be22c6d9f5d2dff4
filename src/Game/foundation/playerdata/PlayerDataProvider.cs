using System.Reflection;
using Engine.Core;
using Engine.Storage;

namespace Halvrick.PlayerDataSystem;

/// <summary>
/// The registry of stored records: one object of each record class per world, keyed and loaded when
/// the composition root installs it. It is a module of the world rather than a static, so separate
/// worlds keep separate records; <see cref="Instance"/> reaches the current world's registry.
/// </summary>
public sealed class PlayerDataProvider : IEngineModule
{
    public const string PlayerDataPrefsKeyPrefix = "PlayerData_";

    /// <summary>Written by earlier versions of the game to tell their data apart; read at start, never written.</summary>
    public const string VersionPrefsKey = PlayerDataPrefsKeyPrefix + "Version";

    private readonly List<IPlayerData> _playerDatas;
    private readonly Dictionary<Type, IPlayerData> _playerDataByTypeCache = [];

    private PlayerDataProvider(IPreferenceStore store, IEnumerable<Type> recordTypes)
    {
        Store = store;
        StoredVersion = store.GetString(VersionPrefsKey);

        var types = recordTypes.ToList();
        _playerDatas = new List<IPlayerData>(types.Count);
        foreach (var type in types)
        {
            _playerDatas.Add(Create(type));
        }

        var keys = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var record in _playerDatas)
        {
            if (record is IStoredRecord stored)
            {
                stored.AttachStore(store);
            }

            record.Init(PlayerDataPrefsKeyPrefix);
            var type = record.GetType();
            if (!_playerDataByTypeCache.TryAdd(type, record))
            {
                throw new InvalidOperationException($"The stored record {type.FullName} is registered twice.");
            }

            if (record is IStoredRecord keyed)
            {
                CheckKey(keyed.PrefsKey, type, keys);
            }
        }
    }

    /// <summary>The current world's registry.</summary>
    public static PlayerDataProvider Instance =>
        World.Current.TryGetModule<PlayerDataProvider>()
        ?? throw new InvalidOperationException("No stored-record registry is installed in the current world; the composition root installs one with PlayerDataProvider.Install(world, store).");

    public int Order => 0;

    /// <summary>Every record object, in registration order.</summary>
    public IReadOnlyList<IPlayerData> PlayerDatas => _playerDatas;

    public IPreferenceStore Store { get; }

    /// <summary>The text under <see cref="VersionPrefsKey"/> at start, or null when there was none.</summary>
    public string? StoredVersion { get; }

    /// <summary>Installs the registry of every record class of the game (see <see cref="FindRecordTypes"/>) and loads them all.</summary>
    public static PlayerDataProvider Install(World world, IPreferenceStore store) =>
        Install(world, store, FindRecordTypes(typeof(PlayerDataProvider).Assembly));

    /// <summary>Installs a registry of exactly these record classes, in this order, and loads them all.</summary>
    public static PlayerDataProvider Install(World world, IPreferenceStore store, IEnumerable<Type> recordTypes)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(recordTypes);
        if (world.TryGetModule<PlayerDataProvider>() is not null)
        {
            throw new InvalidOperationException("A stored-record registry is already installed in this world.");
        }

        var provider = new PlayerDataProvider(store, recordTypes);

        // Installed before loading, so a record that looks at another while it loads finds the registry.
        world.AddModule(provider);
        provider.LoadAll();
        return provider;
    }

    /// <summary>
    /// The concrete classes of an assembly that carry <see cref="InitPlayerDataAttribute"/>, themselves or
    /// through a base class, in metadata token order: the order the compiler emitted them, which is
    /// declaration order within a file and the compiler's file order across files. It depends only on
    /// the source, so every build of the same code loads its records in the same order.
    /// </summary>
    public static IReadOnlyList<Type> FindRecordTypes(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return [.. assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && t.IsDefined(typeof(InitPlayerDataAttribute), inherit: true))
            .OrderBy(t => t.MetadataToken)];
    }

    /// <summary>The record object whose class is exactly <typeparamref name="T"/>.</summary>
    public T GetPlayerDataByType<T>()
        where T : class, IPlayerData =>
        _playerDataByTypeCache.TryGetValue(typeof(T), out var record)
            ? (T)record
            : throw new InvalidOperationException($"{typeof(T).Name} is not a registered stored record; record classes carry [InitPlayerData].");

    public void LoadAll()
    {
        foreach (var record in _playerDatas)
        {
            record.LoadData();
        }
    }

    public void SaveAll()
    {
        foreach (var record in _playerDatas)
        {
            record.SaveData();
        }
    }

    private static IPlayerData Create(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(IPlayerData).IsAssignableFrom(type) || !type.IsClass || type.IsAbstract || type.ContainsGenericParameters)
        {
            throw new InvalidOperationException($"{type.FullName} cannot be a stored record: it must be a concrete class implementing IPlayerData.");
        }

        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new InvalidOperationException($"The stored record {type.FullName} needs a public parameterless constructor.");
        }

        return (IPlayerData)Activator.CreateInstance(type)!;
    }

    private static void CheckKey(string key, Type type, Dictionary<string, Type> keys)
    {
        if (string.Equals(key, VersionPrefsKey, StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"The stored record {type.FullName} would write \"{VersionPrefsKey}\", which belongs to the data version and is never written.");
        }

        if (!keys.TryAdd(key, type))
        {
            throw new InvalidOperationException($"The stored records {keys[key].FullName} and {type.FullName} would share the key \"{key}\".");
        }
    }
}
