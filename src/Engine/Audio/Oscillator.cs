namespace Engine.Audio;

/// <summary>The waveform a synthesised sound starts from.</summary>
public enum Oscillator
{
    Sine,
    Square,
    Saw,
    Triangle,

    /// <summary>Random values held for one period of the frequency: a pitched rumble, or white noise at frequency 0.</summary>
    Noise,
}
