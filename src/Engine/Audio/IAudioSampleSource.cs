namespace Engine.Audio;

/// <summary>Pulls interleaved stereo samples in -1..1 from the engine's mixer.</summary>
public interface IAudioSampleSource
{
    void Read(Span<float> interleavedStereo);
}
