namespace Halvrick.Sound;

/// <summary>A state of a state group chosen in a template, by names or by ids; valid only with both chosen.</summary>
public sealed class SoundStateReference
{
    private string? _groupName;
    private string? _stateName;

    public SoundStateReference()
    {
    }

    public SoundStateReference(uint groupId, uint id)
    {
        GroupId = groupId;
        Id = id;
    }

    public string? Group
    {
        get => _groupName;
        set
        {
            _groupName = value;
            GroupId = string.IsNullOrEmpty(value) ? 0u : SoundIds.Hash(value);
        }
    }

    public string? State
    {
        get => _stateName;
        set
        {
            _stateName = value;
            Id = string.IsNullOrEmpty(value) ? 0u : SoundIds.Hash(value);
        }
    }

    public uint GroupId { get; set; }

    /// <summary>The state's own id.</summary>
    public uint Id { get; set; }

    public bool IsValid => GroupId != 0 && Id != 0;

    public static SoundStateReference Named(string group, string state) => new() { Group = group, State = state };

    public override string ToString() => $"{_groupName ?? GroupId.ToString(System.Globalization.CultureInfo.InvariantCulture)}/{_stateName ?? Id.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
}
