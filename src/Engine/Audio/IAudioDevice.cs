namespace Engine.Audio;

/// <summary>The sound output of a platform. Without a device it is silent and says so.</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }

    int SampleRate { get; }

    /// <summary>Connects the mixer; the device pulls from it as its buffers drain.</summary>
    void Attach(IAudioSampleSource source);

    /// <summary>Called once a frame on the main thread so the device can refill its buffers.</summary>
    void Pump();
}
