/*
 * Stands in for the sound engine and records requests instead of playing them, so tests can ask
 * what was posted, set or stopped. Events and stops are kept in order with repeats; parameters and
 * switches keep only their latest value.
 */
using Engine.Audio;
using Engine.Core;
using Halvrick.Sound;

namespace Game.Tests.Vehicles.Feedback;

/// <summary>A sound engine that remembers the events, switches, parameters and stops it was asked for.</summary>
internal sealed class RecordingAudio : IAudioEngine
{
    /// <summary>
    /// Shared by events and triggers, so their ids do not collide; the first is 1.
    /// </summary>
    private uint _nextPlayingId = 1;

    public bool IsInitialized => true;

    public uint OutputDevice => SoundIds.AUDIO_DEVICES.NO_OUTPUT;

    public List<(uint Event, GameObject? Emitter)> Events { get; } = [];

    /// <summary>
    /// The emitter is part of the key, so a value set with a null emitter stays apart from one set
    /// on an object.
    /// </summary>
    public Dictionary<(uint Parameter, GameObject? Emitter), float> Parameters { get; } = [];

    public Dictionary<(uint Group, GameObject Emitter), uint> Switches { get; } = [];

    public List<(uint PlayingId, int FadeMilliseconds, FadeCurve Curve)> Stops { get; } = [];

    public int Posted(uint eventId) => Events.Count(e => e.Event == eventId);

    public uint PostEvent(uint eventId, GameObject? emitter)
    {
        Events.Add((eventId, emitter));
        return _nextPlayingId++;
    }

    /// <summary>
    /// Accepted without a record, so no test can assert on states through this class.
    /// </summary>
    public void SetState(uint stateGroup, uint state)
    {
    }

    /// <summary>
    /// Uses up a playing id but leaves no entry in Events.
    /// </summary>
    public uint PostTrigger(uint triggerId, GameObject? emitter) => _nextPlayingId++;

    public void SetSwitch(uint switchGroup, uint value, GameObject emitter) => Switches[(switchGroup, emitter)] = value;

    public void SetRtpcValue(uint parameter, float value, GameObject? emitter) => Parameters[(parameter, emitter)] = value;

    public void StopPlayingId(uint playingId, int fadeMilliseconds, FadeCurve curve) => Stops.Add((playingId, fadeMilliseconds, curve));
}
