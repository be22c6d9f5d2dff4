/*
 * Builds the files that the bundle loader tests work on. Add writes a source file and records its
 * true size and SHA-256 through AddEntry, which fills a JSON object in memory; Loader writes that
 * object out as the catalogue and opens a loader on it. Entries therefore have to be added before
 * Loader is called. Dispose hands the clean-up to the temp folder.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Content;
using Engine.Tests.Storage;
using Newtonsoft.Json.Linq;

namespace Engine.Tests.Content;

/// <summary>A source folder with bundle files, a catalogue over them and an empty cache, all in a temp folder.</summary>
public sealed class BundleFixture : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly JObject _bundles = [];

    public BundleFixture()
    {
        Directory.CreateDirectory(Source);
    }

    public string Root => _temp.Path;

    public string Source => Path.Combine(_temp.Path, "server");

    /// <summary>
    /// Not created here, so a test can tell whether the loader has written anything.
    /// </summary>
    public string Cache => Path.Combine(_temp.Path, "player", "bundles");

    /// <summary>Puts a file at the source and an entry for it in the catalogue.</summary>
    public BundleFixture Add(string address, string file, byte[] content, params string[] dependencies)
    {
        var path = Path.Combine(Source, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        AddEntry(address, file, content.Length, Convert.ToHexStringLower(SHA256.HashData(content)), dependencies);
        return this;
    }

    public BundleFixture Add(string address, string file, string content, params string[] dependencies) =>
        Add(address, file, Encoding.UTF8.GetBytes(content), dependencies);

    /// <summary>
    /// Writes no file and checks nothing, which lets a test record a wrong hash or a path outside
    /// the folder. A repeated address replaces the earlier entry.
    /// </summary>
    public BundleFixture AddEntry(string address, string file, long size, string sha256, params string[] dependencies)
    {
        _bundles[address] = new JObject
        {
            ["file"] = file,
            ["size"] = size,
            ["sha256"] = sha256,
            ["dependencies"] = new JArray(dependencies),
        };
        return this;
    }

    public AssetBundleLoader Loader(Resources? resources = null)
    {
        var catalog = Path.Combine(_temp.Path, "catalog.json");
        File.WriteAllText(catalog, new JObject { ["bundles"] = _bundles }.ToString());
        return AssetBundleLoader.Open(catalog, Source, Cache, resources);
    }

    public string CachedFile(string file) => Path.Combine(Cache, file);

    public void Dispose() => _temp.Dispose();
}
