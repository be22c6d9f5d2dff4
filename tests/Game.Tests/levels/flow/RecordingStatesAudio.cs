/*
 * Takes the place of the sound engine in race tests: state changes are kept as pairs of group and
 * state, and posted events and triggers only get an id back.
 */
using Engine.Audio;
using Engine.Core;
using Halvrick.Sound;

namespace Game.Tests.Levels.Flow;

/// <summary>A sound engine that remembers the states it was set to, in order; everything else plays nothing.</summary>
internal sealed class RecordingStatesAudio : IAudioEngine
{
    /// <summary>
    /// Shared by events and triggers and raised with each post, so no two sounds of a test get the
    /// same id.
    /// </summary>
    private uint _nextPlayingId = 1;

    public bool IsInitialized => true;

    public uint OutputDevice => SoundIds.AUDIO_DEVICES.NO_OUTPUT;

    public List<(uint Group, uint State)> States { get; } = [];

    public uint PostEvent(uint eventId, GameObject? emitter) => _nextPlayingId++;

    public void SetState(uint stateGroup, uint state) => States.Add((stateGroup, state));

    public uint PostTrigger(uint triggerId, GameObject? emitter) => _nextPlayingId++;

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
