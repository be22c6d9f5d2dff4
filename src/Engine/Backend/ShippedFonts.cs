namespace Engine.Backend;

/// <summary>
/// The game's shipped interface fonts, looked up where both the window and the headless measurer look: under a
/// content folder beside the program or in a folder above it (a run from the source tree).
/// </summary>
internal static class ShippedFonts
{
    public const string Regular = "DejaVuSans.ttf";

    public const string Bold = "DejaVuSans-Bold.ttf";

    /// <summary>The path of <paramref name="file"/> under content/fonts, or null when no content folder holds it.</summary>
    public static string? Find(string file)
    {
        var relative = Path.Combine("content", "fonts", file);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, relative);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
