namespace Halvrick.Sound;

/// <summary>
/// A sound object chosen in a template, by the name the sound designer gave it or by its id. A reference with
/// nothing chosen is not valid and plays nothing.
/// </summary>
public abstract class NamedSoundReference
{
    private string? _name;

    protected NamedSoundReference()
    {
    }

    protected NamedSoundReference(uint id) => Id = id;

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

    public override string ToString() => _name ?? Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
