/*
 * Tests how PlayerDataFolder.Resolve picks the save folder from the platform, environment
 * variables and home folder. All three are passed in, so one machine can check the rules of the
 * others without touching its real environment.
 */
using System.Runtime.InteropServices;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PlayerDataFolderTests
{
    /// <summary>
    /// The override is used as it is, with no game folder appended, and beats the platform's own
    /// variable. A relative XDG path is ignored in favour of the folder under home, and the Linux
    /// folder name is lower case.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string> Cases => new()
    {
        { "linux", null, null, null, "/home/p/.local/share/halvrick" },
        { "linux", null, "/data/xdg", null, "/data/xdg/halvrick" },
        { "linux", null, "relative/xdg", null, "/home/p/.local/share/halvrick" },
        { "osx", null, null, null, "/home/p/Library/Application Support/Halvrick" },
        { "windows", null, null, "/roaming", "/roaming/Halvrick" },
        { "linux", "/tmp/override", "/data/xdg", null, "/tmp/override" },
        { "windows", "/tmp/override", null, "/roaming", "/tmp/override" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FolderFollowsThePlatformAndTheOverride(string os, string? overrideDir, string? xdg, string? appData, string expected)
    {
        var env = new Dictionary<string, string?>
        {
            [PlayerDataFolder.OverrideVariable] = overrideDir,
            ["XDG_DATA_HOME"] = xdg,
            ["APPDATA"] = appData,
        };
        var platform = os switch
        {
            "osx" => OSPlatform.OSX,
            "windows" => OSPlatform.Windows,
            _ => OSPlatform.Linux,
        };

        var path = PlayerDataFolder.Resolve(k => env.GetValueOrDefault(k), platform, "/home/p");

        // Both sides get the host's separator and the result loses a trailing one, because the
        // expected paths are written with forward slashes whichever host runs the test.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), path.Replace('/', Path.DirectorySeparatorChar).TrimEnd(Path.DirectorySeparatorChar));
    }
}
