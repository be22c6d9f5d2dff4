/*
 * Gives a game parameter, keyed by its name's hash, a fallback value.
 */
namespace Engine.Audio;

public sealed class GameParameterDefinition
{
    public string Name { get; set; } = string.Empty;

    /// <summary>
    /// Read only when neither emitter nor global value is set.
    /// </summary>
    public float Default { get; set; }
}
