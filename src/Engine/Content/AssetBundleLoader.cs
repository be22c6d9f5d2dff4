using System.Collections.Concurrent;
using System.IO.Compression;
using System.Security.Cryptography;
using Engine.Core;
using Engine.Storage;
using Newtonsoft.Json;

namespace Engine.Content;

/// <summary>
/// Downloadable content by address. Bundles are fetched from a source folder (standing in for a download
/// server) into a local cache, and every cached file is checked against the catalogue's SHA-256 hash before
/// it is used: a file that fails is logged, deleted and fetched again, never loaded unchecked. Newly cached
/// bundles are gzip-compressed while <see cref="CompressNewBundles"/> is on; both forms are read.
/// </summary>
public sealed class AssetBundleLoader
{
    private const string CompressedSuffix = ".gz";
    private const int ChunkSize = 81920;

    private readonly ConcurrentDictionary<string, object> _fileLocks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task> _inFlight = new(StringComparer.Ordinal);
    private readonly TemplateDataReader _templates;
    private volatile bool _compressNewBundles = true;

    public AssetBundleLoader(AssetBundleCatalog catalog, string sourceFolder, string cacheFolder, Resources? resources = null)
    {
        Catalog = catalog;
        SourceFolder = Path.GetFullPath(sourceFolder);
        CacheFolder = Path.GetFullPath(cacheFolder);
        _templates = new TemplateDataReader(resources?.ComponentTypes ?? new ComponentTypeResolver(), resources is null ? null : resources.Load);
    }

    public AssetBundleCatalog Catalog { get; }

    public string SourceFolder { get; }

    public string CacheFolder { get; }

    /// <summary>
    /// Does the file work on the calling thread, blocking it, instead of on the thread pool: each request then
    /// ends within the frame that made it. A replayed run needs that, or the frames a load takes, and with them
    /// everything after it, follow how busy the machine is.
    /// </summary>
    public bool Inline { get; set; }

    /// <summary>Whether bundles cached from now on are stored gzip-compressed. Already cached files stay as they are.</summary>
    public bool CompressNewBundles
    {
        get => _compressNewBundles;
        set => _compressNewBundles = value;
    }

    /// <summary>A loader over a catalogue file, caching into the player's data folder unless told otherwise.</summary>
    public static AssetBundleLoader Open(string catalogPath, string sourceFolder, string? cacheFolder = null, Resources? resources = null) =>
        new(AssetBundleCatalog.Load(catalogPath), sourceFolder, cacheFolder ?? Path.Combine(PlayerDataFolder.Path, "bundles"), resources);

    /// <summary>Bytes still to download for the address and everything it depends on; 0 when all of it is cached and sound.</summary>
    /// <exception cref="KeyNotFoundException">The address (or a dependency) is not in the catalogue.</exception>
    public Task<long> GetDownloadSizeAsync(string address, CancellationToken cancellationToken = default) =>
        Background(
            () =>
            {
                long total = 0;
                foreach (var entry in Closure(address))
                {
                    cancellationToken.ThrowIfCancellationRequested();
                    if (!TryReadCached(entry, out _))
                    {
                        total += entry.Size;
                    }
                }

                return total;
            },
            cancellationToken);

    /// <summary>True when the address and its dependencies are all cached and pass their hash check.</summary>
    public bool IsCached(string address) => Closure(address).All(e => TryReadCached(e, out _));

    /// <summary>Fetches whatever the address and its dependencies still lack. Progress goes from 0 to 1 over the bytes to fetch.</summary>
    public Task DownloadDependenciesAsync(string address, IProgress<float>? progress = null, CancellationToken cancellationToken = default)
    {
        // The switch counts as it stands when the download is asked for, not when each file lands.
        var compress = CompressNewBundles;
        return DownloadCore(address, compress, progress, cancellationToken);
    }

    /// <summary>
    /// The content at an address, fetched first when needed: <c>byte[]</c> as stored, <c>string</c> or
    /// <see cref="TextAsset"/> as text, a <see cref="Template"/> from template data, anything else from JSON.
    /// Content that cannot be read as <typeparamref name="T"/> is logged and gives null.
    /// </summary>
    public async Task<T?> LoadAssetAsync<T>(string address, CancellationToken cancellationToken = default)
        where T : class
    {
        // No ConfigureAwait(false) here: the content is decoded back on the caller's thread (the frame
        // loop), because template references load through the resources, which belong to that thread.
        var entry = Entry(address);
        var compress = CompressNewBundles;
        await DownloadCore(address, compress, null, cancellationToken);
        var content = await Background(() => TryReadCached(entry, out var c) ? c : null, cancellationToken);
        if (content is null)
        {
            // Something removed or spoilt the file since it was fetched; one more try before giving up.
            await FetchShared(entry, compress, null, cancellationToken);
            content = TryReadCached(entry, out var again) ? again : throw new InvalidDataException($"The bundle for \"{address}\" keeps failing its hash check.");
        }

        return Decode<T>(content, entry);
    }

    /// <summary>Deletes every cached bundle.</summary>
    public void ClearCache()
    {
        if (Directory.Exists(CacheFolder))
        {
            Directory.Delete(CacheFolder, recursive: true);
        }
    }

    private static string Hash(byte[] content) => Convert.ToHexStringLower(SHA256.HashData(content));

    private static byte[] Gunzip(byte[] bytes)
    {
        using var input = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    private BundleEntry Entry(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        return Catalog.Entries.TryGetValue(address, out var e) ? e : throw new KeyNotFoundException($"The asset-bundle address \"{address}\" is not in the catalogue.");
    }

    /// <summary>The address's entry and everything it depends on, dependencies first, each once.</summary>
    private List<BundleEntry> Closure(string address)
    {
        var result = new List<BundleEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        Visit(address, null);
        return result;

        void Visit(string a, string? from)
        {
            if (!seen.Add(a))
            {
                return;
            }

            var e = Catalog.Entries.TryGetValue(a, out var found)
                ? found
                : throw new KeyNotFoundException(from is null ? $"The asset-bundle address \"{a}\" is not in the catalogue." : $"The asset-bundle address \"{from}\" depends on \"{a}\", which is not in the catalogue.");
            foreach (var d in e.Dependencies)
            {
                Visit(d, a);
            }

            result.Add(e);
        }
    }

    private string CachePath(BundleEntry e) =>
        SafePath.Resolve(CacheFolder, e.File, out var why) ?? throw new InvalidDataException($"The bundle file \"{e.File}\" is refused: {why}.");

    private object FileLock(string path) => _fileLocks.GetOrAdd(path, _ => new object());

    /// <summary>Reads a cached bundle and checks it; a file that fails is deleted so it is fetched again.</summary>
    private bool TryReadCached(BundleEntry entry, out byte[] content)
    {
        content = [];
        var raw = CachePath(entry);
        lock (FileLock(raw))
        {
            foreach (var (path, compressed) in new[] { (raw + CompressedSuffix, true), (raw, false) })
            {
                if (!File.Exists(path))
                {
                    continue;
                }

                string? problem = null;
                try
                {
                    var bytes = File.ReadAllBytes(path);
                    var body = compressed ? Gunzip(bytes) : bytes;
                    if (Hash(body) == entry.Sha256)
                    {
                        content = body;
                        return true;
                    }
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    problem = $"could not be read ({e.Message})";
                }

                Log.Warning($"The cached bundle {path} for \"{entry.Address}\" {problem ?? "does not match its recorded hash"}; it was deleted and will be fetched again");
                try
                {
                    File.Delete(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Exception(e, $"Deleting the spoilt bundle {path}");
                }
            }
        }

        return false;
    }

    private async Task DownloadCore(string address, bool compress, IProgress<float>? progress, CancellationToken ct)
    {
        var closure = Closure(address);
        var missing = await Background(() => closure.Where(e => !TryReadCached(e, out _)).ToList(), ct).ConfigureAwait(false);
        progress?.Report(0f);
        var total = Math.Max(1L, missing.Sum(e => Math.Max(1L, e.Size)));
        long done = 0;
        foreach (var entry in missing)
        {
            ct.ThrowIfCancellationRequested();
            var before = done;
            await FetchShared(entry, compress, progress is null ? null : bytes => progress.Report(Math.Min(1f, (before + bytes) / (float)total)), ct).ConfigureAwait(false);
            done += Math.Max(1L, entry.Size);
        }

        progress?.Report(1f);
    }

    /// <summary>Fetches one bundle, joining a fetch of the same file that is already under way.</summary>
    private async Task FetchShared(BundleEntry entry, bool compress, Action<long>? onBytes, CancellationToken ct)
    {
        // Inline requests come one at a time from one thread, so there is no fetch under way to join.
        if (Inline)
        {
            await FetchInline(entry, compress, onBytes, ct).ConfigureAwait(false);
            return;
        }

        while (true)
        {
            Task task;
            bool own;
            lock (_inFlight)
            {
                own = !_inFlight.TryGetValue(entry.File, out task!);
                if (own)
                {
                    task = Task.Run(() => Fetch(entry, compress, onBytes, ct), ct);
                    _inFlight[entry.File] = task;
                }
            }

            try
            {
                if (own)
                {
                    await task.ConfigureAwait(false);
                    return;
                }

                await task.WaitAsync(ct).ConfigureAwait(false);
                return;
            }
            catch (OperationCanceledException) when (!own && !ct.IsCancellationRequested)
            {
                // The fetch we joined was given up by its own caller; this caller still wants the file.
            }
            finally
            {
                if (own)
                {
                    lock (_inFlight)
                    {
                        _inFlight.Remove(entry.File);
                    }
                }
            }
        }
    }

    /// <summary>The work on the pool, or done at once on this thread when <see cref="Inline"/>: its task has then ended.</summary>
    private Task<T> Background<T>(Func<T> work, CancellationToken ct)
    {
        if (!Inline)
        {
            return Task.Run(work, ct);
        }

        try
        {
            ct.ThrowIfCancellationRequested();
            return Task.FromResult(work());
        }
        catch (OperationCanceledException e)
        {
            return Task.FromCanceled<T>(e.CancellationToken.IsCancellationRequested ? e.CancellationToken : new CancellationToken(canceled: true));
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }

    /// <summary>A fetch waited for here: its file work continues on the pool, and nothing it awaits needs this thread.</summary>
    private Task FetchInline(BundleEntry entry, bool compress, Action<long>? onBytes, CancellationToken ct)
    {
        var fetch = Fetch(entry, compress, onBytes, ct);
        try
        {
            fetch.Wait(ct);
        }
        catch (Exception)
        {
            // The task carries the failure to whoever awaits it.
        }

        return fetch.IsCompleted ? fetch : Task.FromCanceled(ct);
    }

    private async Task Fetch(BundleEntry entry, bool compress, Action<long>? onBytes, CancellationToken ct)
    {
        var source = SafePath.Resolve(SourceFolder, entry.File, out var why) ?? throw new InvalidDataException($"The bundle file \"{entry.File}\" is refused: {why}.");
        var target = CachePath(entry);
        byte[] content;
        try
        {
            content = await ReadSource(source, onBytes, ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Downloading the bundle \"{entry.Address}\" from {source} failed: {e.Message}");
            throw;
        }

        if (Hash(content) != entry.Sha256)
        {
            Log.Error($"The bundle \"{entry.Address}\" at {source} does not match its recorded hash; it was not cached");
            throw new InvalidDataException($"The bundle \"{entry.Address}\" at the source does not match its recorded hash.");
        }

        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var temp = $"{target}.{Guid.NewGuid():N}.part";
        try
        {
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, ChunkSize, useAsync: true))
            {
                if (compress)
                {
                    await using var gzip = new GZipStream(file, CompressionLevel.Optimal);
                    await gzip.WriteAsync(content, ct).ConfigureAwait(false);
                }
                else
                {
                    await file.WriteAsync(content, ct).ConfigureAwait(false);
                }
            }

            // The finished file replaces the old one in one step, so a reader never sees half a bundle.
            lock (FileLock(target))
            {
                var final = compress ? target + CompressedSuffix : target;
                var other = compress ? target : target + CompressedSuffix;
                File.Move(temp, final, overwrite: true);
                if (File.Exists(other))
                {
                    File.Delete(other);
                }
            }
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    private static async Task<byte[]> ReadSource(string source, Action<long>? onBytes, CancellationToken ct)
    {
        await using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
        using var buffer = new MemoryStream(input.CanSeek ? (int)Math.Min(input.Length, int.MaxValue) : 0);
        var chunk = new byte[ChunkSize];
        long read = 0;
        int n;
        while ((n = await input.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, n);
            read += n;
            onBytes?.Invoke(read);
        }

        return buffer.ToArray();
    }

    private T? Decode<T>(byte[] content, BundleEntry entry)
        where T : class
    {
        var type = typeof(T);
        if (type == typeof(byte[]))
        {
            return (T)(object)content;
        }

        var name = entry.Address[(entry.Address.LastIndexOf('/') + 1)..];
        var text = new TextAsset(name, content);
        if (type == typeof(TextAsset))
        {
            return (T)(object)text;
        }

        if (type == typeof(string))
        {
            return (T)(object)text.Text;
        }

        if (typeof(Template).IsAssignableFrom(type) && type.IsAssignableFrom(typeof(DataTemplate)))
        {
            try
            {
                return (T)(object)_templates.Read(text.Text, $"bundle \"{entry.Address}\"", name);
            }
            catch (TemplateDataException e)
            {
                Log.Error($"The template in bundle \"{entry.Address}\" is corrupt: {e.Message}");
                return null;
            }
        }

        try
        {
            var value = JsonConvert.DeserializeObject<T>(text.Text, ContentJson.CreateSettings());
            if (value is null)
            {
                Log.Error($"The bundle \"{entry.Address}\" holds no {type.Name} (it reads as null)");
            }

            return value;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException)
        {
            Log.Error($"The bundle \"{entry.Address}\" could not be read as {type.Name}: {e.Message}");
            return null;
        }
    }
}
