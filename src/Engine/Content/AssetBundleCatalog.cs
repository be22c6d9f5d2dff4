/*
 * Turns JSON text into a lookup from address to bundle entry, which AssetBundleLoader uses to find
 * files, check hashes and walk dependencies. Load reads the file and hands its text to Parse,
 * which checks the shape of each entry and gathers the well-formed ones. The constructor then
 * applies Validate to those values, so entries passed to it directly meet the same checks. Nothing
 * adds or removes entries after construction.
 */
using Engine.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>
/// What can be downloaded: addresses mapped to bundle files with their size, SHA-256 hash of the content
/// and the addresses they depend on. Form:
/// <c>{"bundles": {"Monsters/Boss1": {"file": "boss1.vox", "size": 1234, "sha256": "…", "dependencies": []}}}</c>.
/// An entry that is malformed or whose address or file would leave its folder is logged and left out.
/// </summary>
public sealed class AssetBundleCatalog
{
    private readonly Dictionary<string, BundleEntry> _entries;

    public AssetBundleCatalog(IEnumerable<BundleEntry> entries)
    {
        // Ordinal keys make addresses case-sensitive: "Monsters/Boss1" and "monsters/boss1" are
        // two entries.
        _entries = new Dictionary<string, BundleEntry>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            var problem = Validate(e);
            if (problem is not null)
            {
                Log.Error($"The asset-bundle entry \"{e.Address}\" is refused: {problem}");
                continue;
            }

            // The loader compares hashes with == against lower-case hex, so an upper-case hash
            // kept as written would never match. When two accepted entries share an address, the
            // later one replaces the earlier.
            _entries[e.Address] = e with { Sha256 = e.Sha256.ToLowerInvariant() };
        }
    }

    public static AssetBundleCatalog Empty { get; } = new([]);

    public IReadOnlyDictionary<string, BundleEntry> Entries => _entries;

    public bool Contains(string address) => _entries.ContainsKey(address);

    /// <summary>Reads a catalogue file; an unreadable one is logged and gives an empty catalogue.</summary>
    public static AssetBundleCatalog Load(string path)
    {
        // A missing file also ends in the catch, as FileNotFoundException is an IOException.
        try
        {
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The asset-bundle catalogue {path} could not be read: {e.Message}");
            return Empty;
        }
    }

    public static AssetBundleCatalog Parse(string json, string source)
    {
        JObject root;
        try
        {
            root = JObject.Parse(json);
        }
        catch (JsonReaderException e)
        {
            Log.Error($"The asset-bundle catalogue {source} is not valid JSON: {e.Message}");
            return Empty;
        }

        if (root["bundles"] is not JObject bundles)
        {
            Log.Error($"The asset-bundle catalogue {source} has no \"bundles\" object");
            return Empty;
        }

        var entries = new List<BundleEntry>();
        foreach (var p in bundles.Properties())
        {
            // The try sits inside the loop so that a malformed entry costs only itself and the
            // rest still load.
            try
            {
                var o = p.Value as JObject ?? throw new FormatException("the entry is not an object");
                var file = o.Value<string>("file") ?? throw new FormatException("it has no \"file\"");
                // Only a JSON integer passes: 1234 does, while "1234" and 1234.0 are refused. A
                // number too large for a long throws in the conversion and is refused by the catch
                // below.
                var size = o["size"] is { Type: JTokenType.Integer } s ? s.Value<long>() : throw new FormatException("it has no whole-number \"size\"");
                var hash = o.Value<string>("sha256") ?? throw new FormatException("it has no \"sha256\"");
                // Leaving the key out means no dependencies, but an explicit JSON null is a token
                // of its own and is refused as not an array. Whether each dependency is itself in
                // the catalogue is not checked here; the loader throws KeyNotFoundException when
                // it meets one that is not.
                var deps = o["dependencies"] switch
                {
                    null => [],
                    JArray a => a.Select(t => t.Type == JTokenType.String ? t.Value<string>()! : throw new FormatException("a dependency is not text")).ToArray(),
                    _ => throw new FormatException("\"dependencies\" is not an array"),
                };
                entries.Add(new BundleEntry(p.Name, file, size, hash, deps));
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                Log.Error($"The asset-bundle entry \"{p.Name}\" in {source} is refused: {e.Message}");
            }
        }

        return new AssetBundleCatalog(entries);
    }

    /// <summary>
    /// Returns null for an acceptable entry, otherwise the first problem found, worded to end the
    /// constructor's log message.
    /// </summary>
    private static string? Validate(BundleEntry e)
    {
        if (SafePath.Check(e.Address) is { } addressProblem)
        {
            return $"its address is not acceptable ({addressProblem})";
        }

        if (SafePath.Check(e.File) is { } fileProblem)
        {
            return $"its file \"{e.File}\" is not acceptable ({fileProblem})";
        }

        if (e.Size < 0)
        {
            return "its size is negative";
        }

        // SHA-256 gives 32 bytes, written as two hex digits each, hence 64; either letter case
        // passes.
        if (e.Sha256.Length != 64 || !e.Sha256.All(c => Uri.IsHexDigit(c)))
        {
            return "its sha256 is not 64 hexadecimal digits";
        }

        return null;
    }
}
