/*
 * Synthesises one playing sound frame by frame and mixes it into a stereo buffer. Each frame of
 * Render takes the envelope first, since that can end the voice or start a new note, then the
 * fade, then the pitch and filter settings, which are recomputed only every few frames, and last
 * the oscillator's wave. A silent voice goes through KeepTime instead, which moves the same
 * envelope, fade and phase on in larger strides. Both paths share one clock in seconds and one
 * phase, and Finished, once set, ends rendering for good.
 */
using Engine.Core;

namespace Engine.Audio;

/// <summary>One sound playing: its oscillator, envelope, fade and the factors its game parameters give it.</summary>
internal sealed class Voice
{
    private const int RefreshFrames = 16;
    private const int SilentStride = 64;

    private readonly SoundDefinition _sound;
    private readonly List<float?>? _notes;
    private double _phase;
    private double _time;

    // The note of a tune that sounds now: when it began, its semitones and the level its attack rises from.
    private long _step = -1;
    private double _noteStart;
    private float _noteSemitones;
    private float _attackFrom;
    private bool _noteOver = true;
    private float _level;

    private float _low1;
    private float _low2;
    private float _lowCoefficient;
    private int _refresh;
    private double _increment;
    /// <summary>
    /// Below zero while the release has not begun; only sounds without a tune use it.
    /// </summary>
    private double _releaseStart = -1;
    private float _releaseFrom;
    private float _fadeGain = 1f;
    private float _fadeFrom;
    private float _fadeTo = 1f;
    /// <summary>
    /// Zero means no fade is running, and AdvanceFade then leaves the gain alone.
    /// </summary>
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
        // An empty list counts as no tune, which keeps the remainder in TuneEnvelope from dividing
        // by zero.
        _notes = sound.Notes is { Count: > 0 } notes ? notes : null;
        Bus = bus;
        Volume = volume;
        Pitch = pitch;
        // Xorshift can never leave zero, so the lowest bit is forced on; the product wraps at 32
        // bits.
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

    /// <summary>
    /// True from a faded Stop onwards; an immediate Stop sets only Finished.
    /// </summary>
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

        // Starts from the gain reached so far, so a second Stop during a fade makes no jump: at
        // 0.4 it falls from 0.4 to 0.
        _fadeFrom = _fadeGain;
        _fadeTo = 0f;
        _fadeTotal = fadeSamples;
        _fadeElapsed = 0;
        _fadeCurve = curve;
        _stopAfterFade = true;
    }

    /// <summary>Adds this voice's next frames into its bus's buffer.</summary>
    /// <param name="silent">Nothing of this bus reaches the output: the voice only keeps time, cheaply.</param>
    public void Render(float[] stereo, int frames, int sampleRate, bool silent = false)
    {
        var dt = 1.0 / sampleRate;
        if (silent)
        {
            KeepTime(frames, dt);
            return;
        }

        var gainBase = _sound.Volume * Volume * ParameterVolume;

        // The pitch factors change between blocks; the pitch itself is worked out again every few frames.
        _refresh = 0;
        for (var f = 0; f < frames && !Finished; f++)
        {
            // Has to come before the refresh check: a new note zeroes _refresh, so its pitch takes
            // effect on this same frame.
            var envelope = Envelope();
            if (Finished)
            {
                break;
            }

            AdvanceFade(1);
            if (--_refresh <= 0)
            {
                Refresh(dt, sampleRate);
            }

            var wave = Wave();
            if (_sound.LowPass > 0f)
            {
                _low1 += _lowCoefficient * (wave - _low1);
                _low2 += _lowCoefficient * (_low1 - _low2);
                wave = _low2;
            }

            var s = wave * envelope * gainBase * _fadeGain;
            // Added rather than assigned, to keep what the buffer already holds; it needs room for
            // 2 * frames values.
            stereo[2 * f] += s;
            stereo[(2 * f) + 1] += s;

            _phase += _increment;
            if (_phase >= 1.0)
            {
                // Floor also copes with a step of several cycles: 2.3 becomes 0.3. Each wrap draws
                // the value that pitched noise holds for the next cycle.
                _phase -= Math.Floor(_phase);
                _held = NextNoise();
            }

            _time += dt;
        }
    }

    /// <summary>Moves a voice nobody can hear along its tune, envelope and fade in strides, so it is in step when it is heard again.</summary>
    private void KeepTime(int frames, double dt)
    {
        // The last stride may be shorter: 150 frames go as 64, 64 and 22.
        for (var done = 0; done < frames && !Finished; done += SilentStride)
        {
            var n = Math.Min(SilentStride, frames - done);
            // The level is dropped; the call is made for its side effects, which start notes,
            // begin the release and set Finished.
            Envelope();
            if (Finished)
            {
                break;
            }

            AdvanceFade(n);
            _phase += Frequency() * Pitch * ParameterPitch * dt * n;
            _phase -= Math.Floor(_phase);
            _time += dt * n;
        }
    }

    private void AdvanceFade(int frames)
    {
        if (_fadeTotal <= 0)
        {
            return;
        }

        _fadeElapsed += frames;
        var t = (float)_fadeElapsed / _fadeTotal;
        _fadeGain = _fadeFrom + ((_fadeTo - _fadeFrom) * _fadeCurve.Evaluate(t));
        // A stride can overshoot the end, so the exact target replaces whatever the curve gave for
        // a t past 1.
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

    private void Refresh(double dt, int sampleRate)
    {
        _refresh = RefreshFrames;
        var frequency = Frequency();
        _increment = frequency * Pitch * ParameterPitch * dt;
        if (_sound.LowPass > 0f)
        {
            // The cutoff keeps its place among the partials however the pitch moves.
            var ratio = _sound.Frequency > 0f ? frequency / _sound.Frequency : 1.0;
            // With LowPass 1000 and Frequency 200, a note now at 400 Hz moves the cutoff to 2000
            // before the other pitch factors. The upper bound keeps it below half the sample rate.
            var cutoff = Math.Clamp(_sound.LowPass * ratio * Pitch * ParameterPitch, 10.0, 0.45 * sampleRate);
            _lowCoefficient = (float)(1.0 - Math.Exp(-Math.Tau * cutoff / sampleRate));
        }
    }

    private double Frequency()
    {
        double semitones = _notes is null ? 0f : _noteSemitones;
        if (_sound.Sweep != 0f && _sound.Duration > 0f)
        {
            var noteTime = _notes is null ? _time : _time - _noteStart;
            // A sweep of 12 over a Duration of 1 s has added 6 semitones at 0.5 s, taking 440 Hz
            // to about 622 Hz; past the Duration it stays at 12. In a tune it restarts with each
            // note.
            semitones += _sound.Sweep * Math.Clamp(noteTime / _sound.Duration, 0.0, 1.0);
        }

        return semitones == 0.0 ? _sound.Frequency : _sound.Frequency * Math.Pow(2.0, semitones / 12.0);
    }

    private float Envelope()
    {
        _level = _notes is null ? NoteEnvelope() : TuneEnvelope(_notes);
        return _level;
    }

    private float TuneEnvelope(List<float?> notes)
    {
        // The lower bound keeps a zero step length from dividing by zero.
        var stepSeconds = Math.Max(1e-4, _sound.StepSeconds);
        var step = (long)Math.Floor(_time / stepSeconds);
        if (step != _step)
        {
            _step = step;
            // Looping wraps the index, so step 5 of a four-entry tune plays entry 1. A null entry
            // starts nothing and leaves the earlier note to hold or release.
            if ((_sound.Loop || step < notes.Count) && notes[(int)(step % notes.Count)] is { } semitones)
            {
                // On the grid rather than at this sample, so a long loop never drifts off the beat.
                _noteStart = step * stepSeconds;
                _noteSemitones = semitones;
                // Rising from the level of the previous call, not from zero, avoids a jump when
                // the earlier note still sounds.
                _attackFrom = _level;
                _noteOver = false;
                _refresh = 0;
            }
        }

        var level = 0f;
        if (!_noteOver)
        {
            var into = _time - _noteStart;
            if (into < _sound.Duration)
            {
                level = Held(into, _attackFrom);
            }
            else
            {
                var released = into - _sound.Duration;
                var r = _sound.Release;
                if (r <= 0f || released >= r)
                {
                    _noteOver = true;
                }
                else
                {
                    level = Held(_sound.Duration, _attackFrom) * (float)(1.0 - (released / r));
                }
            }
        }

        // Both conditions are needed: the last entry may still be sounding, or an earlier note may
        // have died away before the tune is through.
        if (_noteOver && !_sound.Loop && _step >= notes.Count - 1)
        {
            Finished = true;
        }

        return level;
    }

    private float NoteEnvelope()
    {
        var held = Held(_time, 0f);
        // Captures the level once, as the release scales it down: from 0.8 with a Release of 0.5
        // s, 0.25 s later gives 0.4. A looping sound skips this and holds until stopped.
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

    /// <summary>
    /// With Attack 0.1, Decay 0.2 and Sustain 0.5, t = 0.2 is halfway through the decay and gives
    /// 0.75. A zero Attack or Decay fails its comparison, so it is never divided by.
    /// </summary>
    private float Held(double t, float from)
    {
        var a = _sound.Attack;
        if (t < a)
        {
            return from + ((1f - from) * (float)(t / a));
        }

        var d = _sound.Decay;
        var s = Math.Clamp(_sound.Sustain, 0f, 1f);
        if (t < a + d)
        {
            return 1f - ((1f - s) * (float)((t - a) / d));
        }

        return s;
    }

    /// <summary>
    /// Phase covers one cycle from 0 to 1; the triangle, for example, is -1 at 0, 0 at 0.25 and 1
    /// at 0.5. Noise without a frequency draws a new value on each call.
    /// </summary>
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
