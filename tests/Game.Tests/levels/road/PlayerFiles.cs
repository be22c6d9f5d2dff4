using Engine.Storage;
using Game.Testing;
using Halvrick.PlayerDataSystem;
using Newtonsoft.Json.Linq;
using Publisher;

namespace Game.Tests.Levels.Road;

/// <summary>
/// What a player keeps on disk between runs of the game: the preference store and the publisher's data
/// folder with its analytics log. Each run of the game opens the store afresh; the records and the log
/// are read back from the files themselves.
/// </summary>
public sealed class PlayerFiles : IDisposable
{
    private int _analyticsLinesRead;

    public PlayerFiles() => Folder = Directory.CreateTempSubdirectory("halvrick-road-").FullName;

    public string Folder { get; }

    public string StorePath => Path.Combine(Folder, SqlitePreferenceStore.DefaultFileName);

    public string AnalyticsPath => Path.Combine(Folder, JsonLinesAnalytics.DefaultFileName);

    /// <summary>The store of the run under way; the game is handed it and leaves it open.</summary>
    public SqlitePreferenceStore? Store { get; private set; }

    public SqlitePreferenceStore OpenStore()
    {
        Store?.Dispose();
        Store = new SqlitePreferenceStore(StorePath);
        return Store;
    }

    /// <summary>A run of the game on these files, its store opened afresh.</summary>
    public HeadlessGame Boot() => HeadlessGame.Boot(new HeadlessGameOptions { Preferences = OpenStore(), DataFolder = Folder }, maxSeconds: 30f);

    public void CloseStore()
    {
        Store?.Dispose();
        Store = null;
    }

    /// <summary>The stored JSON of the record class <typeparamref name="T"/>, as the store holds it now.</summary>
    public JObject Record<T>()
        where T : IPlayerData
    {
        var record = StoredRecord<T>();
        Assert.False(record is null, $"nothing is stored for {typeof(T).Name}");
        return record;
    }

    /// <summary>The stored JSON of the record class <typeparamref name="T"/>, or null when the game has not written it yet.</summary>
    public JObject? StoredRecord<T>()
        where T : IPlayerData
    {
        var text = (Store ?? throw new InvalidOperationException("No run of the game has the store open.")).GetString(PlayerDataProvider.PlayerDataPrefsKeyPrefix + typeof(T).Name);
        return text is null ? null : JObject.Parse(text);
    }

    /// <summary>The analytics events appended since the last call, in order.</summary>
    public IReadOnlyList<JObject> NewAnalytics()
    {
        var lines = File.Exists(AnalyticsPath) ? File.ReadAllLines(AnalyticsPath) : [];
        var events = lines.Skip(_analyticsLinesRead).Where(l => l.Length > 0).Select(JObject.Parse).ToList();
        _analyticsLinesRead = lines.Length;
        return events;
    }

    public void Dispose()
    {
        CloseStore();
        Directory.Delete(Folder, recursive: true);
    }
}
