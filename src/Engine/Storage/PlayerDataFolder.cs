using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// Where the player's own files live (preferences, bundle cache, logs of play). Tests and portable
/// installs point it elsewhere with <see cref="OverrideVariable"/>.
/// </summary>
public static class PlayerDataFolder
{
    public const string OverrideVariable = "HALVRICK_DATA_DIR";

    /// <summary>The folder for this user on this machine; not created.</summary>
    public static string Path => Resolve(Environment.GetEnvironmentVariable, CurrentOs(), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The folder, created when it does not exist yet.</summary>
    public static string EnsureExists()
    {
        var path = Path;
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>A path inside the folder; the folder is created.</summary>
    public static string Combine(string fileName) => System.IO.Path.Combine(EnsureExists(), fileName);

    internal static string Resolve(Func<string, string?> environment, OSPlatform os, string home)
    {
        var overridden = environment(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return System.IO.Path.GetFullPath(overridden);
        }

        if (os == OSPlatform.Windows)
        {
            var appData = environment("APPDATA");
            return System.IO.Path.Combine(string.IsNullOrWhiteSpace(appData) ? System.IO.Path.Combine(home, "AppData", "Roaming") : appData, "Halvrick");
        }

        if (os == OSPlatform.OSX)
        {
            return System.IO.Path.Combine(home, "Library", "Application Support", "Halvrick");
        }

        // XDG asks that a relative XDG_DATA_HOME be ignored.
        var xdg = environment("XDG_DATA_HOME");
        var dataHome = !string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg) ? xdg : System.IO.Path.Combine(home, ".local", "share");
        return System.IO.Path.Combine(dataHome, "halvrick");
    }

    private static OSPlatform CurrentOs() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
}
