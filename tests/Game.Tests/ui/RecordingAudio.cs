/*
 * Stands in for the sound engine: PostEvent appends each event with its emitter to Posted, in
 * order, and Count tells how often an id came, whoever emitted it. Triggers, states, switches and
 * parameters leave no trace.
 */
using Engine.Audio;
using Engine.Core;
using Halvrick.Sound;

namespace Game.Tests.UI;

/// <summary>A sound engine that only writes down the events posted to it.</summary>
public sealed class RecordingAudio : IAudioEngine
{
    public List<(uint Event, GameObject? Emitter)> Posted { get; } = [];

    public bool IsInitialized => true;

    public uint OutputDevice => SoundIds.AUDIO_DEVICES.NO_OUTPUT;

    public int Count(uint eventId) => Posted.Count(p => p.Event == eventId);

    public uint PostEvent(uint eventId, GameObject? emitter)
    {
        // Each post returns the same playing id, 1, so ids cannot tell two sounds apart.
        Posted.Add((eventId, emitter));
        return 1;
    }

    public void SetState(uint stateGroup, uint state)
    {
    }

    public uint PostTrigger(uint triggerId, GameObject? emitter) => 0;

    public void SetSwitch(uint switchGroup, uint value, GameObject emitter)
    {
    }

    public void SetRtpcValue(uint parameter, float value, GameObject? emitter)
    {
    }

    public void StopPlayingId(uint playingId, int fadeMilliseconds, FadeCurve curve)
    {
    }
}
