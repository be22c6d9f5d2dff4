namespace Engine.Audio;

public sealed class StateGroupDefinition
{
    public string Group { get; set; } = string.Empty;

    /// <summary>The state the group starts in; none leaves every bus as it is.</summary>
    public string? Default { get; set; }

    public List<StateDefinition> States { get; set; } = [];
}
