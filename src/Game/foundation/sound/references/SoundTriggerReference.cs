namespace Halvrick.Sound;

/// <summary>A trigger (a music stinger) chosen in a template, by name or by id; nothing chosen is not valid.</summary>
public sealed class SoundTriggerReference : NamedSoundReference
{
    public SoundTriggerReference()
    {
    }

    public SoundTriggerReference(uint id)
        : base(id)
    {
    }

    public static SoundTriggerReference Named(string name) => new() { Name = name };
}
