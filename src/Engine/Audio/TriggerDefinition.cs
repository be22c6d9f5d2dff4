namespace Engine.Audio;

/// <summary>A stinger: a sound played on a bus whenever the trigger is posted.</summary>
public sealed class TriggerDefinition
{
    public string Name { get; set; } = string.Empty;

    public string Sound { get; set; } = string.Empty;

    public string Bus { get; set; } = "music";

    public float Volume { get; set; } = 1f;
}
