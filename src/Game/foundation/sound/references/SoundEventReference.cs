namespace Halvrick.Sound;

/// <summary>
/// An event chosen in a template, by the name the sound designer gave it or by its id. A reference with
/// nothing chosen is not valid and plays nothing.
/// </summary>
public sealed class SoundEventReference
{
    private string? _name;

    public SoundEventReference()
    {
    }

    public SoundEventReference(uint id) => Id = id;

    /// <summary>Setting a name sets the id to its hash; an empty name chooses nothing.</summary>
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

    public static SoundEventReference Named(string name) => new() { Name = name };

    public override string ToString() => _name ?? Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
