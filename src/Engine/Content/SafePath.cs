namespace Engine.Content;

/// <summary>
/// Turns a relative path that came from data (a resource path, a catalogue's file name) into a path under
/// a root folder, refusing anything that would leave it.
/// </summary>
internal static class SafePath
{
    /// <summary>Null when the path is acceptable, otherwise why not.</summary>
    public static string? Check(string? relative)
    {
        if (string.IsNullOrWhiteSpace(relative))
        {
            return "the path is empty";
        }

        if (relative.IndexOfAny(['\0', ':']) >= 0)
        {
            return "the path holds a drive or stream separator";
        }

        if (Path.IsPathRooted(relative) || relative[0] is '/' or '\\' or '~')
        {
            return "the path is rooted";
        }

        foreach (var segment in relative.Split('/', '\\'))
        {
            if (segment == "..")
            {
                return "the path climbs out with ..";
            }
        }

        return null;
    }

    /// <summary>The full path of <paramref name="relative"/> under <paramref name="root"/>, or null with the reason.</summary>
    public static string? Resolve(string root, string relative, out string? reason)
    {
        reason = Check(relative);
        if (reason is not null)
        {
            return null;
        }

        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        var prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!full.StartsWith(prefix, comparison))
        {
            reason = "the path leaves its folder";
            return null;
        }

        return full;
    }
}
