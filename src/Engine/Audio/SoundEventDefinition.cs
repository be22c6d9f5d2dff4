/*
 * Pairs an event's name with the list of actions it performs.
 */
namespace Engine.Audio;

public sealed class SoundEventDefinition
{
    public string Name { get; set; } = string.Empty;

    public List<SoundEventAction> Actions { get; set; } = [];
}
