using Engine.Core;

namespace Engine.Audio;

/// <summary>One sound playing: its oscillator, envelope, fade and the factors its game parameters give it.</summary>
internal sealed class Voice
{
    private readonly SoundDefinition _sound;
    private double _phase;
    private double _time;
    private double _releaseStart = -1;
    private float _releaseFrom;
    private float _fadeGain = 1f;
    private float _fadeFrom;
    private float _fadeTo = 1f;
    private int _fadeTotal;
    private int _fadeElapsed;
    private FadeCurve _fadeCurve;
    private bool _stopAfterFade;
    private uint _noise;
    private float _held;

    public Voice(uint playingId, uint eventId, GameObject? emitter, SoundDefinition sound, AudioBus bus, float volume, float pitch)
    {
        PlayingId = playingId;
        EventId = eventId;
        Emitter = emitter;
        _sound = sound;
        Bus = bus;
        Volume = volume;
        Pitch = pitch;
        _noise = (playingId * 2654435761u) | 1u;
    }

    public uint PlayingId { get; }

    public uint EventId { get; }

    public GameObject? Emitter { get; }

    public AudioBus Bus { get; }

    public float Volume { get; }

    public float Pitch { get; }

    public SoundDefinition Sound => _sound;

    public bool Finished { get; private set; }

    public bool IsStopping => _stopAfterFade;

    /// <summary>The pitch factor from the game parameter, refreshed before each block.</summary>
    public float ParameterPitch { get; set; } = 1f;

    public float ParameterVolume { get; set; } = 1f;

    /// <summary>The current frequency in Hz, for tests and meters.</summary>
    public float CurrentFrequency => (float)(Frequency() * Pitch * ParameterPitch);

    public void Stop(int fadeSamples, FadeCurve curve)
    {
        if (Finished)
        {
            return;
        }

        if (fadeSamples <= 0)
        {
            Finished = true;
            return;
        }

        _fadeFrom = _fadeGain;
        _fadeTo = 0f;
        _fadeTotal = fadeSamples;
        _fadeElapsed = 0;
        _fadeCurve = curve;
        _stopAfterFade = true;
    }

    /// <summary>Adds this voice's next frames into its bus's buffer.</summary>
    public void Render(float[] stereo, int frames, int sampleRate)
    {
        var dt = 1.0 / sampleRate;
        var gainBase = _sound.Volume * Volume * ParameterVolume;
        for (var f = 0; f < frames && !Finished; f++)
        {
            var envelope = Envelope();
            if (Finished)
            {
                break;
            }

            if (_fadeTotal > 0)
            {
                _fadeElapsed++;
                var t = (float)_fadeElapsed / _fadeTotal;
                _fadeGain = _fadeFrom + ((_fadeTo - _fadeFrom) * _fadeCurve.Evaluate(t));
                if (_fadeElapsed >= _fadeTotal)
                {
                    _fadeGain = _fadeTo;
                    _fadeTotal = 0;
                    if (_stopAfterFade)
                    {
                        Finished = true;
                    }
                }
            }

            var s = Wave() * envelope * gainBase * _fadeGain;
            stereo[2 * f] += s;
            stereo[(2 * f) + 1] += s;

            var increment = Frequency() * Pitch * ParameterPitch * dt;
            _phase += increment;
            if (_phase >= 1.0)
            {
                _phase -= Math.Floor(_phase);
                _held = NextNoise();
            }

            _time += dt;
        }
    }

    private double Frequency()
    {
        if (_sound.Sweep == 0f || _sound.Duration <= 0f)
        {
            return _sound.Frequency;
        }

        var progress = Math.Clamp(_time / _sound.Duration, 0.0, 1.0);
        return _sound.Frequency * Math.Pow(2.0, _sound.Sweep * progress / 12.0);
    }

    private float Envelope()
    {
        var held = Held(_time);
        if (!_sound.Loop && _releaseStart < 0 && _time >= _sound.Duration)
        {
            _releaseStart = _time;
            _releaseFrom = held;
        }

        if (_releaseStart < 0)
        {
            return held;
        }

        var r = _sound.Release;
        var into = _time - _releaseStart;
        if (r <= 0f || into >= r)
        {
            Finished = true;
            return 0f;
        }

        return _releaseFrom * (float)(1.0 - (into / r));
    }

    private float Held(double t)
    {
        var a = _sound.Attack;
        if (t < a)
        {
            return (float)(t / a);
        }

        var d = _sound.Decay;
        var s = Math.Clamp(_sound.Sustain, 0f, 1f);
        if (t < a + d)
        {
            return 1f - ((1f - s) * (float)((t - a) / d));
        }

        return s;
    }

    private float Wave()
    {
        var p = (float)_phase;
        return _sound.Oscillator switch
        {
            Oscillator.Sine => MathF.Sin(p * MathF.Tau),
            Oscillator.Square => p < 0.5f ? 1f : -1f,
            Oscillator.Saw => (2f * p) - 1f,
            Oscillator.Triangle => 1f - (4f * MathF.Abs(p - 0.5f)),
            Oscillator.Noise => _sound.Frequency <= 0f ? NextNoise() : _held,
            _ => 0f,
        };
    }

    private float NextNoise()
    {
        // xorshift: cheap, and seeded by the playing id so a mix is the same every run.
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue * 2f) - 1f;
    }
}
