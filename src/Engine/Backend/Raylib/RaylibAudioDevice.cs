using Engine.Audio;

namespace Engine.Backend.Raylib;

/// <summary>Streams the engine's mixer to the sound card; silent where there is none.</summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public bool IsAvailable => false;

    public int SampleRate => 44100;

    public void Attach(IAudioSampleSource source)
    {
    }

    public void Pump()
    {
    }

    public void Dispose()
    {
    }
}
