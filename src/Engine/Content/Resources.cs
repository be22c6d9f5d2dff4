using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Newtonsoft.Json;

namespace Engine.Content;

/// <summary>
/// Assets by path: templates, window layouts, settings objects and texts. An asset comes from what code
/// registered under its path, or from a data file under <see cref="ContentRoot"/>: <c>path.template.json</c>
/// for a <see cref="Template"/>, <c>path.txt</c>/<c>.json</c>/<c>.bytes</c> (or the exact file) for a
/// <see cref="TextAsset"/>, and <c>path.json</c> read into any other type. Loaded assets are kept until
/// <see cref="UnloadUnusedAssets"/> finds nothing else holding them.
/// </summary>
public sealed class Resources
{
    public const string TemplateSuffix = ".template.json";

    private static readonly string[] TextExtensions = [".txt", ".json", ".bytes", ".csv", ".xml"];

    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, Type Type), CacheEntry> _cache = [];
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly TemplateDataReader _templateReader;

    public Resources(string? contentRoot = null)
    {
        ContentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
        ComponentTypes = new ComponentTypeResolver();
        _templateReader = new TemplateDataReader(ComponentTypes, Load);
    }

    /// <summary>The folder data files are read from; changing it does not drop what is already loaded.</summary>
    public string ContentRoot { get; set; }

    /// <summary>How component names in template files are found; register short names of your own here.</summary>
    public ComponentTypeResolver ComponentTypes { get; }

    /// <summary>How many loaded assets are held, registered ones not counted.</summary>
    public int CachedCount => _cache.Count;

    /// <summary>Makes <paramref name="asset"/> the answer for <paramref name="path"/>, ahead of any file.</summary>
    public void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var key = Normalize(path);
        _registered[key] = asset;
        Forget(key);
    }

    /// <summary>Makes <paramref name="factory"/> build the answer for <paramref name="path"/> on first load (and again after it was unloaded).</summary>
    public void Register<T>(string path, Func<T> factory)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        var key = Normalize(path);
        _registered[key] = new Factory(typeof(T), factory);
        Forget(key);
    }

    public bool Unregister(string path)
    {
        var key = Normalize(path);
        Forget(key);
        return _registered.Remove(key);
    }

    /// <summary>The asset, or null (with a log line) when it is missing or cannot be read.</summary>
    public T? Load<T>(string path)
        where T : class
    {
        var asset = LoadCore(path, typeof(T), logMissing: true);
        return asset as T;
    }

    /// <summary>Like <see cref="Load{T}"/>, but a missing asset is an answer rather than a fault: nothing is logged for it.</summary>
    public bool TryLoad<T>(string path, [NotNullWhen(true)] out T? asset)
        where T : class
    {
        asset = LoadCore(path, typeof(T), logMissing: false) as T;
        return asset is not null;
    }

    public object? Load(string path, Type type) => LoadCore(path, type, logMissing: true);

    /// <summary>True when something is registered or a data file exists for the path and type.</summary>
    public bool Exists<T>(string path)
        where T : class
    {
        if (SafePath.Check(path) is not null)
        {
            return false;
        }

        var key = Normalize(path);
        return _registered.ContainsKey(key) || FindFile(key, typeof(T)) is not null;
    }

    /// <summary>Forgets loaded assets nothing else references any more; a later load reads them afresh. Returns how many went.</summary>
    public int UnloadUnusedAssets()
    {
        foreach (var entry in _cache.Values)
        {
            entry.Strong = null;
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var released = 0;
        foreach (var (key, entry) in _cache.ToArray())
        {
            if (entry.Weak.TryGetTarget(out var alive))
            {
                entry.Strong = alive;
            }
            else
            {
                _cache.Remove(key);
                released++;
            }
        }

        return released;
    }

    private static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Replace('\\', '/').Trim('/');
    }

    private static object? ReadFile(string file, string path, Type type, TemplateDataReader templates)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The resource file {file} could not be read: {e.Message}");
            return null;
        }

        var name = path[(path.LastIndexOf('/') + 1)..];
        var text = new TextAsset(name, bytes);
        if (type == typeof(TextAsset))
        {
            return text;
        }

        if (typeof(Template).IsAssignableFrom(type))
        {
            try
            {
                return templates.Read(text.Text, file, name);
            }
            catch (TemplateDataException e)
            {
                Log.Error($"The template file {file} is corrupt: {e.Message}");
                return null;
            }
        }

        try
        {
            var value = JsonConvert.DeserializeObject(text.Text, type, ContentJson.CreateSettings());
            if (value is null)
            {
                Log.Error($"The settings file {file} holds no {type.Name} (it reads as null)");
            }

            return value;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException)
        {
            Log.Error($"The settings file {file} could not be read as {type.Name}: {e.Message}");
            return null;
        }
    }

    private object? LoadCore(string path, Type type, bool logMissing)
    {
        var problem = SafePath.Check(path);
        if (problem is not null)
        {
            Log.Error($"The resource path \"{path}\" is refused: {problem}");
            return null;
        }

        var key = Normalize(path);
        if (_registered.TryGetValue(key, out var registered) && registered is not Factory)
        {
            if (type.IsInstanceOfType(registered))
            {
                return registered;
            }

            Log.Error($"The resource \"{key}\" is a {registered.GetType().Name}, not a {type.Name}");
            return null;
        }

        if (_cache.TryGetValue((key, type), out var cached) && cached.Weak.TryGetTarget(out var hit))
        {
            cached.Strong = hit;
            return hit;
        }

        if (!_loading.Add(key))
        {
            Log.Error($"The resource \"{key}\" refers to itself through its references");
            return null;
        }

        try
        {
            var asset = registered is Factory factory ? Make(factory, key, type) : ReadFromContent(key, type, logMissing);
            if (asset is not null)
            {
                _cache[(key, type)] = new CacheEntry(asset);
            }

            return asset;
        }
        finally
        {
            _loading.Remove(key);
        }
    }

    private object? Make(Factory factory, string key, Type type)
    {
        if (!type.IsAssignableFrom(factory.Type))
        {
            Log.Error($"The resource \"{key}\" is made as a {factory.Type.Name}, not a {type.Name}");
            return null;
        }

        try
        {
            return factory.Create();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Making the resource \"{key}\" failed");
            return null;
        }
    }

    private object? ReadFromContent(string key, Type type, bool logMissing)
    {
        if (typeof(Template).IsAssignableFrom(type) && !type.IsAssignableFrom(typeof(DataTemplate)))
        {
            if (logMissing)
            {
                Log.Error($"The resource \"{key}\" ({type.Name}) is not registered; only plain templates are read from files");
            }

            return null;
        }

        var file = FindFile(key, type);
        if (file is null)
        {
            if (logMissing)
            {
                Log.Error($"The resource \"{key}\" ({type.Name}) was not found: nothing is registered under that path and no file for it is under {ContentRoot}");
            }

            return null;
        }

        return ReadFile(file, key, type, _templateReader);
    }

    private string? FindFile(string key, Type type)
    {
        IEnumerable<string> candidates = typeof(Template).IsAssignableFrom(type) ? [key + TemplateSuffix]
            : type == typeof(TextAsset) ? [key, .. TextExtensions.Select(e => key + e)]
            : [key + ".json"];
        foreach (var candidate in candidates)
        {
            var full = SafePath.Resolve(ContentRoot, candidate, out _);
            if (full is not null && File.Exists(full))
            {
                return full;
            }
        }

        return null;
    }

    private void Forget(string key)
    {
        foreach (var k in _cache.Keys.Where(k => k.Path == key).ToArray())
        {
            _cache.Remove(k);
        }
    }

    private sealed record Factory(Type Type, Func<object> Create);

    private sealed class CacheEntry(object asset)
    {
        public object? Strong { get; set; } = asset;

        public WeakReference<object> Weak { get; } = new(asset);
    }
}
