using Engine.Content;
using Halvrick.Core.Levels.Installers;
using Halvrick.Monster;

namespace Halvrick.ContentBuilder;

/// <summary>
/// The downloadable monster content made from the generated monsters, as the game's own packer lays it
/// out: the bundles and their catalogue with sizes and hashes, where the levels settings put them. Packed
/// from the generated files, not from what is on disk, so a check compares a rebuild with the commit.
/// </summary>
public static class MonsterBundles
{
    /// <summary>The bundle folder and the catalogue, relative to the content folder, from the levels settings there.</summary>
    public static (string Folder, string Catalogue) Locations(string contentRoot)
    {
        var settings = new Resources(contentRoot).Load<LevelsInstallerSettings>(LevelsInstallerSettings.ResourcePath)
            ?? throw new InvalidOperationException($"No levels settings under {contentRoot}: the bundles have nowhere to go.");
        return (Slashes(settings.BundleSourceFolder), Slashes(settings.BundleCatalogue));
    }

    /// <summary>Every bundle file and the catalogue, with paths relative to the content folder, sorted.</summary>
    public static IReadOnlyList<GeneratedFile> Generate(IReadOnlyList<GeneratedFile> models, IEnumerable<string> monsterNames, string folder, string catalogue)
    {
        var temp = Directory.CreateTempSubdirectory("halvrick-bundles-").FullName;
        try
        {
            var source = Path.Combine(temp, "source");
            foreach (var model in models.Where(m => m.Path.StartsWith("models/monsters/", StringComparison.Ordinal)))
            {
                var path = Path.Combine(source, model.Path);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, model.Bytes);
            }

            var packed = Path.Combine(temp, "packed");
            MonsterBundlePacker.Pack(source, monsterNames, Path.Combine(packed, folder), Path.Combine(packed, catalogue));
            return Directory.EnumerateFiles(packed, "*", SearchOption.AllDirectories)
                .Select(f => new GeneratedFile(Slashes(Path.GetRelativePath(packed, f)), File.ReadAllBytes(f)))
                .OrderBy(f => f.Path, StringComparer.Ordinal)
                .ToList();
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>The packed files now in the bundle folder and the catalogue, relative to the content folder.</summary>
    public static IReadOnlyList<string> Existing(string contentRoot, string folder, string catalogue)
    {
        var files = new SortedSet<string>(StringComparer.Ordinal);
        var bundles = Path.Combine(contentRoot, folder);
        if (Directory.Exists(bundles))
        {
            // Only what a packer writes: the folder also holds files of the checkout's own, such as its attributes.
            files.UnionWith(Directory.EnumerateFiles(bundles, "*", SearchOption.AllDirectories)
                .Where(f => f.EndsWith(ContentGenerator.RecordExtension, StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal))
                .Select(f => Slashes(Path.GetRelativePath(contentRoot, f))));
        }

        if (File.Exists(Path.Combine(contentRoot, catalogue)))
        {
            files.Add(catalogue);
        }

        return [.. files];
    }

    private static string Slashes(string path) => path.Replace('\\', '/');
}
