namespace Engine.Audio;

/// <summary>A mixing bus under another one; the master, music and sfx buses always exist.</summary>
public sealed class BusDefinition
{
    public string Name { get; set; } = string.Empty;

    public string Parent { get; set; } = "master";

    public float Volume { get; set; } = 1f;
}
