namespace Halvrick.Sound;

/// <summary>An event chosen in a template, by name or by id; nothing chosen is not valid.</summary>
public sealed class SoundEventReference : NamedSoundReference
{
    public SoundEventReference()
    {
    }

    public SoundEventReference(uint id)
        : base(id)
    {
    }

    public static SoundEventReference Named(string name) => new() { Name = name };
}
