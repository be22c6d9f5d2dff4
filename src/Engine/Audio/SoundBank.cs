using Engine.Core;
using Newtonsoft.Json;

namespace Engine.Audio;

/// <summary>
/// The game's sound project as data: buses, game parameters, synthesised sounds, events and their
/// actions, state groups, switch groups and triggers, all addressed by name (ids are their hashes).
/// </summary>
public sealed class SoundBank
{
    public string Name { get; set; } = string.Empty;

    public List<BusDefinition> Buses { get; set; } = [];

    public List<GameParameterDefinition> Parameters { get; set; } = [];

    public List<SoundDefinition> Sounds { get; set; } = [];

    public List<SoundEventDefinition> Events { get; set; } = [];

    public List<StateGroupDefinition> States { get; set; } = [];

    public List<SwitchGroupDefinition> Switches { get; set; } = [];

    public List<TriggerDefinition> Triggers { get; set; } = [];

    /// <summary>Reads a bank; a text that is not a bank gives null and an error line.</summary>
    public static SoundBank? FromJson(string json, string source = "sound bank")
    {
        try
        {
            var bank = JsonConvert.DeserializeObject<SoundBank>(json);
            if (bank is null)
            {
                Log.Error($"The {source} is empty.");
            }

            return bank;
        }
        catch (JsonException e)
        {
            Log.Error($"The {source} could not be read: {e.Message}");
            return null;
        }
    }

    public static SoundBank? FromFile(string path)
    {
        try
        {
            return FromJson(File.ReadAllText(path), $"sound bank '{path}'");
        }
        catch (IOException e)
        {
            Log.Error($"The sound bank '{path}' could not be opened: {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"The sound bank '{path}' could not be opened: {e.Message}");
            return null;
        }
    }

    public string ToJson() => JsonConvert.SerializeObject(this, Formatting.Indented);
}
