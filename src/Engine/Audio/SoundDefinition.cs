namespace Engine.Audio;

/// <summary>
/// A sound synthesised from a few numbers, so the game ships no recordings: an oscillator, an ADSR
/// envelope, a pitch sweep, and optionally a loop and pitch or volume that follow a game parameter.
/// </summary>
public sealed class SoundDefinition
{
    public string Name { get; set; } = string.Empty;

    public Oscillator Oscillator { get; set; } = Oscillator.Sine;

    /// <summary>Hz at the start.</summary>
    public float Frequency { get; set; } = 440f;

    /// <summary>Semitones the pitch travels over <see cref="Duration"/>; negative falls.</summary>
    public float Sweep { get; set; }

    /// <summary>Seconds to full level.</summary>
    public float Attack { get; set; } = 0.005f;

    /// <summary>Seconds from full level down to the sustain level.</summary>
    public float Decay { get; set; }

    /// <summary>The held level, 0 to 1.</summary>
    public float Sustain { get; set; } = 1f;

    /// <summary>Seconds from the held level to silence once the note ends.</summary>
    public float Release { get; set; } = 0.05f;

    /// <summary>Seconds the note is held before its release; a loop holds until stopped.</summary>
    public float Duration { get; set; } = 0.25f;

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>A pitch factor read from a game parameter, or none.</summary>
    public ParameterMapping? PitchBy { get; set; }

    /// <summary>A volume factor read from a game parameter, or none.</summary>
    public ParameterMapping? VolumeBy { get; set; }

    /// <summary>
    /// A tune instead of one note: one entry per step of <see cref="StepSeconds"/>, in semitones above
    /// <see cref="Frequency"/>. Each note starts the envelope again (from the level the last one reached,
    /// so notes join without a click) and holds for <see cref="Duration"/> before its release; a null step
    /// starts nothing and lets the note before it ring on. With <see cref="Loop"/> the tune repeats.
    /// </summary>
    public List<float?>? Notes { get; set; }

    public float StepSeconds { get; set; } = 0.125f;

    /// <summary>
    /// The cutoff in Hz of a gentle two-pole low-pass at the sound's own pitch, 0 for none. It moves with
    /// the pitch (notes, sweep, pitch factors), so a tune keeps one colour from its low notes to its high ones.
    /// </summary>
    public float LowPass { get; set; }
}
