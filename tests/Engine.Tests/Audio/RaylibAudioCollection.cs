namespace Engine.Tests.Audio;

/// <summary>
/// The native sound device is one per process: tests that open it run alone, never beside the
/// display tests, whose window owns a device of its own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaylibAudioCollection
{
    public const string Name = "Raylib audio";
}
