namespace Engine.Audio;

/// <summary>
/// A mixing bus: its voices and child buses are summed, scaled by its volume and by the gain that the
/// current states give it, and passed to its parent. Gain changes ramp over a few milliseconds so that
/// a mute does not click.
/// </summary>
public sealed class AudioBus
{
    internal const float RampSeconds = 0.01f;

    private float _gain = 1f;
    private bool _mixed;

    internal AudioBus(string name, AudioBus? parent, float volume)
    {
        Name = name;
        Id = SoundHash.Hash(name);
        Parent = parent;
        Volume = volume;
    }

    public string Name { get; }

    public uint Id { get; }

    public AudioBus? Parent { get; internal set; }

    /// <summary>The bus's own volume, 0 to 1 and beyond.</summary>
    public float Volume { get; set; }

    /// <summary>The product of what the current states ask of this bus (1 when none does).</summary>
    public float StateGain { get; internal set; } = 1f;

    /// <summary>The loudest sample this bus put out during the last mix, after its gain.</summary>
    public float Peak { get; private set; }

    /// <summary>The gain actually applied at the end of the last mix (it ramps towards the target).</summary>
    public float CurrentGain => _gain;

    internal int Depth => Parent is null ? 0 : Parent.Depth + 1;

    internal float[] Buffer { get; private set; } = [];

    /// <summary>This bus or one above it is muted and done ramping: nothing played on it can be heard.</summary>
    internal bool Silent { get; private set; }

    /// <summary>Worked out parents first, before the voices of a block play.</summary>
    internal void UpdateSilent() =>
        Silent = (Parent?.Silent ?? false) || (_mixed && _gain == 0f && Math.Max(0f, Volume * StateGain) == 0f);

    internal void Prepare(int samples)
    {
        if (Buffer.Length < samples)
        {
            Buffer = new float[samples];
        }

        Array.Clear(Buffer, 0, samples);
    }

    /// <summary>Applies the gain to this bus's sum and adds it into the destination.</summary>
    internal void MixInto(Span<float> destination, int sampleRate)
    {
        var target = Math.Max(0f, Volume * StateGain);

        // Ramps smooth changes to a sounding bus; a bus's first mix starts where the states put it, or a
        // bus muted before anything played would still let its first few milliseconds through.
        if (!_mixed)
        {
            _gain = target;
            _mixed = true;
        }

        var step = 1f / (RampSeconds * sampleRate);
        if (Silent)
        {
            // Nothing under a silent bus played, so its buffer is all zeros: only the ramp moves on.
            var frames = destination.Length / 2;
            _gain = _gain < target ? Math.Min(target, _gain + (step * frames)) : Math.Max(target, _gain - (step * frames));
            Peak = 0f;
            return;
        }

        var peak = 0f;
        for (var i = 0; i + 1 < destination.Length; i += 2)
        {
            if (_gain != target)
            {
                _gain = _gain < target ? Math.Min(target, _gain + step) : Math.Max(target, _gain - step);
            }

            var l = Buffer[i] * _gain;
            var r = Buffer[i + 1] * _gain;
            destination[i] += l;
            destination[i + 1] += r;
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
        }

        Peak = peak;
    }

    public override string ToString() => $"bus '{Name}'";
}
