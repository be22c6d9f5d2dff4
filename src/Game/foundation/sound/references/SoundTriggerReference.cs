namespace Halvrick.Sound;

/// <summary>A trigger (a music stinger) chosen in a template, by name or by id; nothing chosen is not valid.</summary>
public sealed class SoundTriggerReference
{
    private string? _name;

    public SoundTriggerReference()
    {
    }

    public SoundTriggerReference(uint id) => Id = id;

    public string? Name
    {
        get => _name;
        set
        {
            _name = value;
            Id = string.IsNullOrEmpty(value) ? 0u : SoundIds.Hash(value);
        }
    }

    public uint Id { get; set; }

    public bool IsValid => Id != 0;

    public static SoundTriggerReference Named(string name) => new() { Name = name };

    public override string ToString() => _name ?? Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
