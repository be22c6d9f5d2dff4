using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The software mixer: voices are summed into their buses, buses into their parents, the master bus
/// into the output. Everything happens in <see cref="Read"/>, on the thread that pulls, so a mix of a
/// given number of samples is the same every time.
/// </summary>
public sealed class AudioMixer : IAudioSampleSource
{
    public const string MasterBus = "master";
    public const string MusicBus = "music";
    public const string SfxBus = "sfx";

    private const int BlockFrames = 256;

    /// <summary>The output level the limiter holds the mix under.</summary>
    public const float LimiterCeiling = 0.95f;

    private const float LimiterReleaseSeconds = 0.15f;

    private readonly List<AudioBus> _buses = [];
    private readonly Dictionary<uint, AudioBus> _busById = [];
    private readonly List<Voice> _voices = [];
    private AudioBus[] _mixOrder = [];
    private float[] _output = [];
    private float _limiterGain = 1f;

    public AudioMixer(int sampleRate = 44100)
    {
        SampleRate = sampleRate;
        Master = AddBus(MasterBus, null, 1f);
        AddBus(MusicBus, Master, 1f);
        AddBus(SfxBus, Master, 1f);
    }

    public int SampleRate { get; }

    public AudioBus Master { get; }

    public IReadOnlyList<AudioBus> Buses => _buses;

    public bool IsPaused { get; private set; }

    public int VoiceCount => _voices.Count;

    /// <summary>
    /// The lowest gain the output limiter applied during the last <see cref="Read"/> (1 when it did not
    /// act). A mix that needs much of it is too loud by design.
    /// </summary>
    public float LimiterGainFloor { get; private set; } = 1f;

    /// <summary>Frames mixed since creation, pauses excluded.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Reads a game parameter for a voice (the sound engine answers for its emitters).</summary>
    internal Func<uint, GameObject?, float> ReadParameter { get; set; } = static (_, _) => 0f;

    internal IReadOnlyList<Voice> Voices => _voices;

    public AudioBus? GetBus(string name) => GetBus(SoundHash.Hash(name));

    public AudioBus? GetBus(uint id) => _busById.GetValueOrDefault(id);

    /// <summary>Adds a bus, or returns the one of that name already there.</summary>
    public AudioBus AddBus(string name, AudioBus? parent, float volume)
    {
        if (GetBus(name) is { } existing)
        {
            return existing;
        }

        var bus = new AudioBus(name, parent ?? (_buses.Count > 0 ? Master : null), volume);
        _buses.Add(bus);
        _busById[bus.Id] = bus;
        _mixOrder = [.. _buses.OrderByDescending(b => b.Depth)];
        return bus;
    }

    /// <summary>
    /// Puts a bus under another parent (a bank may gather the built-in buses under a bus of its own).
    /// The master bus stays on top, and a move that would put a bus under itself is refused.
    /// </summary>
    public bool MoveBus(AudioBus bus, AudioBus parent)
    {
        ArgumentNullException.ThrowIfNull(bus);
        ArgumentNullException.ThrowIfNull(parent);
        if (bus == Master)
        {
            return false;
        }

        for (var b = parent; b is not null; b = b.Parent)
        {
            if (b == bus)
            {
                return false;
            }
        }

        bus.Parent = parent;
        _mixOrder = [.. _buses.OrderByDescending(b => b.Depth)];
        return true;
    }

    /// <summary>Holds every voice where it is and outputs silence (for advertisements).</summary>
    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    public void Read(Span<float> interleavedStereo)
    {
        if (IsPaused)
        {
            interleavedStereo.Clear();
            return;
        }

        var frames = interleavedStereo.Length / 2;
        LimiterGainFloor = 1f;
        var done = 0;
        while (done < frames)
        {
            var n = Math.Min(BlockFrames, frames - done);
            MixBlock(interleavedStereo.Slice(done * 2, n * 2), n);
            done += n;
        }

        if ((interleavedStereo.Length & 1) == 1)
        {
            interleavedStereo[^1] = 0f;
        }

        FramesMixed += frames;
    }

    internal void AddVoice(Voice voice) => _voices.Add(voice);

    internal int SecondsToFrames(float seconds) => (int)MathF.Round(seconds * SampleRate);

    private void MixBlock(Span<float> destination, int frames)
    {
        var samples = frames * 2;
        foreach (var bus in _buses)
        {
            bus.Prepare(samples);
        }

        for (var i = _mixOrder.Length - 1; i >= 0; i--)
        {
            _mixOrder[i].UpdateSilent();
        }

        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            var sound = v.Sound;
            if (sound.PitchBy is { } pitch)
            {
                v.ParameterPitch = MathF.Max(0f, pitch.Map(ReadParameter(pitch.ParameterId, v.Emitter)));
            }

            if (sound.VolumeBy is { } volume)
            {
                v.ParameterVolume = MathF.Max(0f, volume.Map(ReadParameter(volume.ParameterId, v.Emitter)));
            }

            v.Render(v.Bus.Buffer, frames, SampleRate, v.Bus.Silent);
        }

        _voices.RemoveAll(static v => v.Finished);

        if (_output.Length < samples)
        {
            _output = new float[samples];
        }

        var output = _output.AsSpan(0, samples);
        output.Clear();
        foreach (var bus in _mixOrder)
        {
            bus.MixInto(bus.Parent is null ? output : bus.Parent.Buffer.AsSpan(0, samples), SampleRate);
        }

        // A peak limiter rather than a clamp: many sounds starting together (an explosion on a hit on a
        // coin) would otherwise flatten into a harsh click. It ducks at once and lets go over a while.
        var release = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * SampleRate));
        for (var i = 0; i + 1 < samples; i += 2)
        {
            var peak = MathF.Max(MathF.Abs(output[i]), MathF.Abs(output[i + 1]));
            if (peak * _limiterGain > LimiterCeiling)
            {
                _limiterGain = LimiterCeiling / peak;
            }

            LimiterGainFloor = MathF.Min(LimiterGainFloor, _limiterGain);
            destination[i] = Math.Clamp(output[i] * _limiterGain, -1f, 1f);
            destination[i + 1] = Math.Clamp(output[i + 1] * _limiterGain, -1f, 1f);
            _limiterGain += (1f - _limiterGain) * release;
        }
    }
}
