/*
 * Supplies weapon tuning from remote JSON nested two deep: the outer record holds a distance and a
 * weapons array, and each weapon's own settings are a JSON string inside it. Both lookups go
 * through one lazy loader for the outer record, while the inner string is parsed anew on each
 * successful match. Callers branch on the returned bool and supply their own fallback, as
 * WeaponController does with its default distance.
 */
using Engine.Core;
using Halvrick.Remote;
using Newtonsoft.Json;

namespace Halvrick.Vehicles;

/// <summary>
/// Reads the remote weapons settings, parsing again at each use until a record has parsed, then keeping it.
/// A missing or empty text is no record, silently; an unreadable one is logged.
/// </summary>
public sealed class RemoteWeaponsConfigurator(IRemoteGameConfigProvider remote)
{
    private RemoteWeaponsData? _data;

    public bool TryGetFireAllowDistance(out float distance)
    {
        if (Data() is { } data)
        {
            // A record that omits the distance still counts as found and yields 0, the float
            // default.
            distance = data.FireAllowDistance;
            return true;
        }

        distance = -1f;
        return false;
    }

    public bool TryFindConfig(string? weaponId, out ProjectileLauncherRemoteConfig config)
    {
        // Set before any exit, so a false return leaves an object of zeros, not null; only the
        // bool tells them apart.
        config = new ProjectileLauncherRemoteConfig();
        if (string.IsNullOrEmpty(weaponId) || Data()?.Weapons is not { } weapons)
        {
            return false;
        }

        // Matching is case-sensitive, so "turret" does not find "Turret"; with duplicate ids the
        // first entry wins.
        var entry = Array.Find(weapons, w => w is not null && string.Equals(w.Id, weaponId, StringComparison.Ordinal));
        if (entry is null)
        {
            return false;
        }

        try
        {
            // Null is replaced because DeserializeObject throws ArgumentNullException on it, which
            // the JsonException handler would not catch.
            if (JsonConvert.DeserializeObject<ProjectileLauncherRemoteConfig>(entry.Data ?? string.Empty) is { } parsed)
            {
                config = parsed;
                return true;
            }

            Log.Error($"The remote settings of the weapon \"{weaponId}\" are empty; it keeps its own numbers");
        }
        catch (JsonException e)
        {
            Log.Exception(e, $"The remote settings of the weapon \"{weaponId}\" could not be read; it keeps its own numbers");
        }

        return false;
    }

    private RemoteWeaponsData? Data()
    {
        if (_data is not null)
        {
            return _data;
        }

        var text = remote.GetGameConfig().WeaponsConfig;
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            // The JSON literal null parses without an exception, so the field stays null and
            // nothing is logged.
            _data = JsonConvert.DeserializeObject<RemoteWeaponsData>(text);
        }
        catch (JsonException e)
        {
            Log.Exception(e, "The remote weapons settings could not be read; the weapons keep their own numbers");
        }

        return _data;
    }
}

public sealed class RemoteWeaponsData
{
    public float FireAllowDistance { get; set; }

    public RemoteWeaponData[]? Weapons { get; set; }
}

public sealed class RemoteWeaponData
{
    public string? Id { get; set; }

    public string? Data { get; set; }
}

/// <summary>
/// Numbers absent from the JSON stay 0, indistinguishable here from a zero that was sent.
/// </summary>
public sealed class ProjectileLauncherRemoteConfig
{
    public float Dispersion { get; set; }

    public float LaunchCooldown { get; set; }

    public int ProjectilesPerLaunch { get; set; }

    public int MaxLaunches { get; set; }

    public float Radius { get; set; }
}
