namespace Engine.Audio;

/// <summary>A loaded state group: the bus gains of each of its states and the state it is in.</summary>
internal sealed class StateGroup(string name)
{
    public string Name { get; } = name;

    public Dictionary<uint, Dictionary<AudioBus, float>> States { get; } = [];

    public uint Current { get; set; }
}
