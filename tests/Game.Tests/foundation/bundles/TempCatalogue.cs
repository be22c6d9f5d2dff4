/*
 * Builds a throwaway bundle source on disk and an AssetBundleLoader that reads from it. The
 * constructor writes two small files, describes them in a catalogue and points the loader at a
 * cache folder under the same root, so Dispose can delete everything in one go.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Content;

namespace Game.Tests.Foundation.Bundles;

/// <summary>A source folder, a cache folder and a catalogue of a monster bundle that needs a shared one.</summary>
internal sealed class TempCatalogue : IDisposable
{
    public TempCatalogue(bool spoilSharedAtSource = false)
    {
        Root = Path.Combine(Path.GetTempPath(), "bundles-" + Guid.NewGuid().ToString("N"));
        var source = Path.Combine(Root, "source");
        Directory.CreateDirectory(source);
        var entries = new[]
        {
            Write(source, "Monsters/Shared", "shared.bin", "shared voxels", [], spoilSharedAtSource),
            Write(source, "Monsters/Boss1", "boss1.bin", "boss one voxels", ["Monsters/Shared"], false),
        };
        // CachePath is derived from Root, so Root has to be set before this line.
        Loader = new AssetBundleLoader(new AssetBundleCatalog(entries), source, CachePath);
    }

    public string Root { get; }

    public string CachePath => Path.Combine(Root, "cache");

    public AssetBundleLoader Loader { get; }

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }

    /// <summary>
    /// The entry always records the size and SHA-256 of the clean text. When spoil is set, only the
    /// file differs: "shared voxels" is listed as 13 bytes while 14 are written, so neither size
    /// nor hash matches.
    /// </summary>
    private static BundleEntry Write(string folder, string address, string file, string text, string[] dependencies, bool spoil)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(Path.Combine(folder, file), spoil ? Encoding.UTF8.GetBytes(text + "!") : bytes);
        return new BundleEntry(address, file, bytes.Length, Convert.ToHexStringLower(SHA256.HashData(bytes)), dependencies);
    }
}
