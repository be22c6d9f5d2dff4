using Engine.Content;
using Engine.Core;
using Halvrick.Remote;

namespace Halvrick.Bundles;

/// <summary>The build information the build process packages with the game; the settings screen shows the number next to the version.</summary>
public readonly record struct AppBuildInfo
{
    public const string ResourceName = "AppBuildInfo";

    public string? BuildNumber { get; init; }

    public string? BuildBranch { get; init; }

    public string? BuildTime { get; init; }

    /// <summary>
    /// False with every field absent when the resource is missing (a build without it is normal, so
    /// nothing is logged) or unreadable (logged; the settings screen then shows the plain version).
    /// </summary>
    public static bool TryReadInfo(Resources resources, out AppBuildInfo info)
    {
        ArgumentNullException.ThrowIfNull(resources);
        info = default;
        if (!resources.TryLoad<TextAsset>(ResourceName, out var text))
        {
            return false;
        }

        try
        {
            if (PlainJsonReader.TryRead(text.Text, out info))
            {
                return true;
            }

            Log.Error($"The build information \"{ResourceName}\" is empty");
            return false;
        }
        catch (Exception e) when (PlainJsonReader.IsReadError(e))
        {
            Log.Error($"The build information \"{ResourceName}\" could not be read: {e.Message}");
            info = default;
            return false;
        }
    }
}
