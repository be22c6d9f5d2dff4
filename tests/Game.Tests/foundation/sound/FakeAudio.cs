/*
 * Records events, states and triggers in lists that keep call order, so a test can assert on what
 * the game asked for without mixing sound. Events and triggers draw playing ids from one shared
 * counter, so ids never repeat between the two. Switches, parameters and stops are accepted but
 * leave no trace.
 */
using Engine.Audio;
using Engine.Core;
using Halvrick.Sound;

namespace Game.Tests.Foundation.Sound;

/// <summary>A sound engine that only remembers what it was asked, in order.</summary>
internal sealed class FakeAudio : IAudioEngine
{
    private uint _nextPlayingId = 1;

    public bool IsInitialized { get; set; }

    public uint OutputDevice => SoundIds.AUDIO_DEVICES.NO_OUTPUT;

    public List<(uint Event, GameObject? Emitter)> Events { get; } = [];

    public List<(uint Group, uint State)> States { get; } = [];

    public List<(uint Trigger, GameObject? Emitter)> Triggers { get; } = [];

    /// <summary>How many times the readiness was asked: the music wait checks it once a frame.</summary>
    public int ReadinessChecks { get; private set; }

    public int Posted(uint eventId) => Events.Count(e => e.Event == eventId);

    /// <summary>
    /// LastOrDefault gives a tuple of zeros when nothing matches, so the non-zero group pattern
    /// turns "never set" into null. A state recorded under group 0 would read as null too.
    /// </summary>
    public uint? LastState(uint group) => States.LastOrDefault(s => s.Group == group) is { Group: not 0 } s ? s.State : null;

    public uint PostEvent(uint eventId, GameObject? emitter)
    {
        Events.Add((eventId, emitter));
        return _nextPlayingId++;
    }

    public void SetState(uint stateGroup, uint state) => States.Add((stateGroup, state));

    public uint PostTrigger(uint triggerId, GameObject? emitter)
    {
        Triggers.Add((triggerId, emitter));
        return _nextPlayingId++;
    }

    public void SetSwitch(uint switchGroup, uint value, GameObject emitter)
    {
    }

    public void SetRtpcValue(uint parameter, float value, GameObject? emitter)
    {
    }

    public void StopPlayingId(uint playingId, int fadeMilliseconds, FadeCurve curve)
    {
    }

    /// <summary>
    /// Explicit, so only reads through the interface are counted; a test reading the class's own
    /// property leaves ReadinessChecks alone.
    /// </summary>
    bool IAudioEngine.IsInitialized
    {
        get
        {
            ReadinessChecks++;
            return IsInitialized;
        }
    }
}
