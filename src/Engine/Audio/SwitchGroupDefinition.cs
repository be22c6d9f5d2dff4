namespace Engine.Audio;

/// <summary>A per-emitter choice (the car type) with the value an emitter has before any is set.</summary>
public sealed class SwitchGroupDefinition
{
    public string Group { get; set; } = string.Empty;

    public string? Default { get; set; }
}
