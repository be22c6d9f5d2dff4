using Halvrick.ContentBuilder;
using Halvrick.ContentBuilder.Preview;

// Usage: ContentBuilder [--content <dir>] [--check] [--preview <dir>]
//   (no flag)   writes every generated file under the content folder (the models, and the monster
//               bundles with their catalogue where the levels settings put them) and removes stale ones
//   --check     writes nothing; exits 1 when the committed files differ from a rebuild
//   --preview   draws each model in a window and saves a screenshot per model into <dir>
//               (--only <prefix> limits it to the scenes whose name starts so, e.g. vehicle_BigFoot)
var contentRoot = ArgumentAfter("--content") ?? ContentFolder.Find(Environment.CurrentDirectory) ?? ContentFolder.Find(AppContext.BaseDirectory);
if (contentRoot is null)
{
    Console.Error.WriteLine("No content folder: run inside the checkout or pass --content <dir>.");
    return 2;
}

if (ArgumentAfter("--preview") is { } previewFolder)
{
    return ModelPreview.Run(previewFolder, ArgumentAfter("--only"));
}

var models = ContentGenerator.Generate();
var (bundleFolder, bundleCatalogue) = MonsterBundles.Locations(contentRoot);
var bundles = MonsterBundles.Generate(models, ContentCatalog.Monsters.Select(m => m.Name), bundleFolder, bundleCatalogue);
var files = models.Concat(bundles).ToList();
var wanted = files.Select(f => f.Path).ToHashSet(StringComparer.Ordinal);
var stale = ContentFolder.ExistingModelFiles(contentRoot)
    .Concat(MonsterBundles.Existing(contentRoot, bundleFolder, bundleCatalogue))
    .Where(p => !wanted.Contains(p))
    .ToList();
var changed = files.Where(f =>
{
    var path = Path.Combine(contentRoot, f.Path);
    return !File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(f.Bytes);
}).ToList();

if (args.Contains("--check"))
{
    foreach (var f in changed)
    {
        Console.WriteLine($"differs: {f.Path}");
    }

    foreach (var p in stale)
    {
        Console.WriteLine($"stale: {p}");
    }

    return changed.Count + stale.Count == 0 ? 0 : 1;
}

foreach (var f in changed)
{
    var path = Path.Combine(contentRoot, f.Path);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, f.Bytes);
    Console.WriteLine($"wrote {f.Path} ({f.Bytes.Length} bytes)");
}

foreach (var p in stale)
{
    File.Delete(Path.Combine(contentRoot, p));
    Console.WriteLine($"removed {p}");
}

Console.WriteLine($"{files.Count} files, {changed.Count} written, {stale.Count} removed.");
return 0;

string? ArgumentAfter(string flag)
{
    var i = Array.IndexOf(args, flag);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
