using Engine.Audio;
using Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Backend.Raylib;

/// <summary>
/// Streams the engine's mixer to the sound card through one audio stream. The stream is refilled from
/// <see cref="Pump"/> on the main thread, so the mixer is never touched by the audio thread. Where no
/// device opens, the game runs silent.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Frames per stream buffer: about 46 ms, two of them queued, enough for a slow frame.</summary>
    internal const int FramesPerBuffer = 2048;

    /// <summary>Refills per pump at most; a device that drains instantly (a null sink) must not stall the frame.</summary>
    private const int MaxRefillsPerPump = 2;

    /// <summary>Buffers that may be mixed ahead of the clock; a real device never asks for more.</summary>
    private const double MaxAhead = 2.0;

    /// <summary>A little faster than the clock, so a device whose own clock runs fast is never starved.</summary>
    private const double ClockMargin = 1.05;

    /// <summary>Close-together pumps watched at the start to tell a device that plays from one that only drains.</summary>
    private const int ProbePumps = 60;

    /// <summary>Pumps further apart than this say little about the device's rate and are not counted.</summary>
    private const double ProbeMaxGapSeconds = 0.03;

    /// <summary>A device taking sound this many times faster than it plays is not playing it anywhere.</summary>
    private const double NullSinkRate = 3.0;

    private readonly float[] _buffer = new float[FramesPerBuffer * 2];
    private long _lastPump = System.Diagnostics.Stopwatch.GetTimestamp();
    private double _allowance = MaxAhead;
    private AudioStream _stream;
    private IAudioSampleSource? _source;
    private bool _disposed;
    private int _probePumps;
    private double _probeSeconds;
    private int _probeBuffers;

    public RaylibAudioDevice(int sampleRate = 44100)
    {
        SampleRate = sampleRate;
        try
        {
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady())
            {
                Log.Warning("No sound device: the game runs silent.");
                return;
            }

            RL.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
            _stream = RL.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!RL.IsAudioStreamValid(_stream))
            {
                Log.Warning("No sound device: the game runs silent.");
                RL.CloseAudioDevice();
                return;
            }

            RL.PlayAudioStream(_stream);
            IsAvailable = true;
        }
        catch (DllNotFoundException e)
        {
            Log.Warning($"No sound device: the game runs silent. ({e.Message})");
        }
    }

    public bool IsAvailable { get; private set; }

    public int SampleRate { get; }

    /// <summary>Buffers handed to the device so far.</summary>
    public long BuffersQueued { get; private set; }

    public void Attach(IAudioSampleSource source) => _source = source;

    public void Pump()
    {
        if (!IsAvailable || _disposed)
        {
            return;
        }

        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(_lastPump, now).TotalSeconds;
        _lastPump = now;
        var probing = _probePumps < ProbePumps;
        if (probing)
        {
            // Measured freely: the clock's cap below would hide how fast the device drains.
            _allowance = MaxRefillsPerPump;
        }
        else
        {
            // A sink that takes every buffer at once (a null device) would have the mixer run many times faster
            // than the sound plays, on the main thread; the allowance grows with the clock and caps the refills.
            _allowance = Math.Min(MaxAhead, _allowance + (seconds * SampleRate * ClockMargin / FramesPerBuffer));
        }

        var refills = Refill();
        if (probing && seconds <= ProbeMaxGapSeconds)
        {
            _probePumps++;
            _probeSeconds += seconds;
            _probeBuffers += refills;
            if (_probePumps == ProbePumps && IsNullSink(_probeBuffers, _probeSeconds))
            {
                // A null sink's own audio thread writes into nothing without ever waiting, a whole core for no
                // sound: the game runs silent instead.
                Log.Info("The sound device takes sound faster than it plays: the game runs silent.");
                Close();
            }
        }
    }

    /// <summary>
    /// Whether a device that took <paramref name="buffers"/> over <paramref name="seconds"/> of pumps drains
    /// faster than any clock plays. Two buffers are queued before the first plays.
    /// </summary>
    private bool IsNullSink(int buffers, double seconds) =>
        buffers > 2 + (NullSinkRate * seconds * SampleRate / FramesPerBuffer);

    private int Refill()
    {
        var refills = 0;
        for (var i = 0; i < MaxRefillsPerPump && _allowance >= 1.0 && RL.IsAudioStreamProcessed(_stream); i++)
        {
            _allowance -= 1.0;
            if (_source is null)
            {
                Array.Clear(_buffer);
            }
            else
            {
                try
                {
                    _source.Read(_buffer);
                }
                catch (Exception e)
                {
                    Array.Clear(_buffer);
                    Log.Exception(e, "Mixing sound");
                }
            }

            fixed (float* p = _buffer)
            {
                RL.UpdateAudioStream(_stream, p, FramesPerBuffer);
            }

            BuffersQueued++;
            refills++;
        }

        return refills;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Close();
    }

    private void Close()
    {
        if (IsAvailable)
        {
            IsAvailable = false;
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
            RL.CloseAudioDevice();
        }
    }
}
