namespace Halvrick.ContentBuilder;

/// <summary>Finds the repository's <c>content/</c> folder from anywhere inside the checkout (the tool's or a test's output folder).</summary>
public static class ContentFolder
{
    public const string SolutionFile = "Halvrick.slnx";

    public static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        return null;
    }

    /// <summary>The generated files now under <paramref name="contentRoot"/>, as paths relative to it with forward slashes.</summary>
    public static IReadOnlyList<string> ExistingModelFiles(string contentRoot)
    {
        var models = Path.Combine(contentRoot, ContentGenerator.ModelsFolder);
        if (!Directory.Exists(models))
        {
            return [];
        }

        return Directory.EnumerateFiles(models, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(ContentGenerator.RecordExtension, StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(contentRoot, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
    }
}
