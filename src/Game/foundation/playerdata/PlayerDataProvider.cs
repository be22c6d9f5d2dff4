using System.Reflection;
using Engine.Core;
using Engine.Storage;

namespace Halvrick.PlayerDataSystem;

/// <summary>
/// The registry of stored records: one object of each record class per world, keyed and loaded when it
/// is first asked for (<see cref="Instance"/>, which every record's <c>Get()</c> goes through), from the
/// store the composition root named with <see cref="UseStore"/>. It is a module of the world rather than
/// a static, so separate worlds keep separate records.
/// </summary>
public sealed class PlayerDataProvider : IEngineModule
{
    public const string PlayerDataPrefsKeyPrefix = "PlayerData_";

    /// <summary>Written by earlier versions of the game to tell their data apart; read at start, never written.</summary>
    public const string VersionPrefsKey = PlayerDataPrefsKeyPrefix + "Version";

    /// <summary>
    /// The order the game's records register, load and save in. A record class of the game that is not
    /// named here follows the named ones in declaration order.
    /// </summary>
    private static readonly string[] RegistrationOrder =
    [
        "SettingsPlayerData",
        "PlayerCarsData",
        "OffersSaveData",
        "AnalyticsPlayerData",
        "CommonPlayerData",
        "PlayerSoftCurrencyData",
        "LevelProgressData",
        "LevelsPlayerData",
        "MainScreenRewardedPlayerData",
        "GaragePlayerData",
        "FlyingModePlayerData",
        "PlayerBonusesData",
    ];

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

    /// <summary>The current world's registry, made and loaded at the first request from the store named with <see cref="UseStore"/>.</summary>
    public static PlayerDataProvider Instance => Of(World.Current);

    public int Order => 0;

    /// <summary>Every record object, in registration order.</summary>
    public IReadOnlyList<IPlayerData> PlayerDatas => _playerDatas;

    public IPreferenceStore Store { get; }

    /// <summary>The text under <see cref="VersionPrefsKey"/> at start, or null when there was none.</summary>
    public string? StoredVersion { get; }

    /// <summary>The world's registry, made and loaded at the first request from the store named with <see cref="UseStore"/>.</summary>
    public static PlayerDataProvider Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.TryGetModule<PlayerDataProvider>() is { } installed)
        {
            return installed;
        }

        if (world.TryGetModule<PendingRegistry>() is { } pending)
        {
            return Install(world, pending.Store, pending.RecordTypes);
        }

        throw new InvalidOperationException("No stored-record registry can be made in this world; the composition root names the store with PlayerDataProvider.UseStore(world, store) or installs one with PlayerDataProvider.Install(world, store).");
    }

    /// <summary>
    /// Names the store the world's records live in. Nothing is read yet: the registry is made and every
    /// record loaded at the first request, so a record is never read before the game asks for one.
    /// </summary>
    public static void UseStore(World world, IPreferenceStore store, IEnumerable<Type>? recordTypes = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(store);
        if (world.TryGetModule<PlayerDataProvider>() is not null || world.TryGetModule<PendingRegistry>() is not null)
        {
            throw new InvalidOperationException("The store of this world's records is already named.");
        }

        world.AddModule(new PendingRegistry(store, [.. recordTypes ?? FindRecordTypes(typeof(PlayerDataProvider).Assembly)]));
    }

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
    /// through a base class: the game's records in their registration order, the others after them in
    /// metadata token order (declaration order within a file and the compiler's file order across files).
    /// It depends only on the source, so every build of the same code loads its records in the same order.
    /// </summary>
    public static IReadOnlyList<Type> FindRecordTypes(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var own = assembly == typeof(PlayerDataProvider).Assembly;
        return [.. assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && t.IsDefined(typeof(InitPlayerDataAttribute), inherit: true))
            .OrderBy(t => own ? RegistrationRank(t) : int.MaxValue)
            .ThenBy(t => t.MetadataToken)];
    }

    private static int RegistrationRank(Type type)
    {
        var rank = Array.IndexOf(RegistrationOrder, type.Name);
        return rank < 0 ? int.MaxValue : rank;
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

    /// <summary>The store and record classes of a registry not yet asked for.</summary>
    private sealed class PendingRegistry(IPreferenceStore store, IReadOnlyList<Type> recordTypes) : IEngineModule
    {
        public int Order => 0;

        public IPreferenceStore Store => store;

        public IReadOnlyList<Type> RecordTypes => recordTypes;
    }
}
