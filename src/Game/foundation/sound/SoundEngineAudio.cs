/*
 * Adapts a SoundEngine to IAudioEngine so that game code depends only on the interface. Calls
 * forward their arguments unchanged and keep no state here, so playing ids and readiness are the
 * engine's own.
 */
using Engine.Audio;
using Engine.Core;

namespace Halvrick.Sound;

/// <summary>The game's sound calls played by the engine's own sound engine of a world.</summary>
public sealed class SoundEngineAudio(SoundEngine engine) : IAudioEngine
{
    /// <summary>
    /// The check runs during construction, so a null engine fails there and not at the first sound
    /// call.
    /// </summary>
    public SoundEngine Engine { get; } = engine ?? throw new ArgumentNullException(nameof(engine));

    public bool IsInitialized => Engine.IsReady;

    /// <summary>
    /// Worked out at each read, so the answer follows HasDevice if that changes.
    /// </summary>
    public uint OutputDevice => Engine.HasDevice ? SoundIds.AUDIO_DEVICES.SYSTEM : SoundIds.AUDIO_DEVICES.NO_OUTPUT;

    /// <summary>The sound engine of a world, without loading anything into it.</summary>
    public static SoundEngineAudio Of(World world) => new(SoundEngine.Of(world));

    public uint PostEvent(uint eventId, GameObject? emitter) => Engine.PostEvent(eventId, emitter);

    public void SetState(uint stateGroup, uint state) => Engine.SetState(stateGroup, state);

    public uint PostTrigger(uint triggerId, GameObject? emitter) => Engine.PostTrigger(triggerId, emitter);

    public void SetSwitch(uint switchGroup, uint value, GameObject emitter) => Engine.SetSwitch(switchGroup, value, emitter);

    public void SetRtpcValue(uint parameter, float value, GameObject? emitter) => Engine.SetRtpcValue(parameter, value, emitter);

    public void StopPlayingId(uint playingId, int fadeMilliseconds, FadeCurve curve) => Engine.StopPlayingId(playingId, fadeMilliseconds, curve);
}
