namespace Engine.Audio;

/// <summary>No output at all; the sound engine keeps its voices moving in time on its own.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;

    public int SampleRate => 44100;

    public void Attach(IAudioSampleSource source)
    {
    }

    public void Pump()
    {
    }
}
