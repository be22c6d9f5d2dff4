namespace Engine.Audio;

/// <summary>A state of a group and the gains it sets on buses while it is current (0 mutes).</summary>
public sealed class StateDefinition
{
    public string Name { get; set; } = string.Empty;

    public Dictionary<string, float> Buses { get; set; } = [];
}
