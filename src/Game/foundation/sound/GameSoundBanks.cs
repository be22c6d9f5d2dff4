using Engine.Audio;
using Engine.Core;

namespace Halvrick.Sound;

/// <summary>
/// The game's two sound banks, as the sound project splits them: "init" holds the buses, game parameters,
/// states and switches, "master" the sounds, events and stingers. Init goes first, so everything the
/// master bank plays on already exists when it arrives.
/// </summary>
public static class GameSoundBanks
{
    public const string InitBankName = "init";
    public const string MasterBankName = "master";

    /// <summary>The banks' folder beside the game: content/sound.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "sound");

    public static string PathOf(string folder, string bankName) => Path.Combine(folder, bankName + ".json");

    /// <summary>Loads both banks from <paramref name="folder"/>; false (with the engine's error lines) when either is missing or unreadable.</summary>
    public static bool LoadInto(SoundEngine engine, string folder)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(folder);
        var init = engine.LoadBankFile(PathOf(folder, InitBankName));
        var master = engine.LoadBankFile(PathOf(folder, MasterBankName));
        if (!(init && master))
        {
            Log.Error($"The game's sound banks in '{folder}' did not all load; some sounds will be missing.");
        }

        return init && master;
    }
}
