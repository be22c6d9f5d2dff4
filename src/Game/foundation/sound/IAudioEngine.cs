using Engine.Audio;
using Engine.Core;

namespace Halvrick.Sound;

/// <summary>
/// What the game asks of its sound engine: every object of the sound project addressed by its id from
/// <see cref="SoundIds"/>. The game reads no result of these calls apart from the playing ids it keeps to
/// stop loops later.
/// </summary>
public interface IAudioEngine
{
    /// <summary>True once the sound banks are loaded; events posted before that play nothing.</summary>
    bool IsInitialized { get; }

    /// <summary>The device sound goes to: <see cref="SoundIds.AUDIO_DEVICES.SYSTEM"/> or, without one, <see cref="SoundIds.AUDIO_DEVICES.NO_OUTPUT"/>.</summary>
    uint OutputDevice { get; }

    /// <summary>Starts an event on an emitter; the playing id names what it started (0 when nothing was).</summary>
    uint PostEvent(uint eventId, GameObject? emitter);

    /// <summary>Makes a state current for the whole sound project.</summary>
    void SetState(uint stateGroup, uint state);

    /// <summary>Plays a trigger's stinger; the emitter ties it to an object.</summary>
    uint PostTrigger(uint triggerId, GameObject? emitter);

    void SetSwitch(uint switchGroup, uint value, GameObject emitter);

    /// <summary>Sets a game parameter on an emitter, or for every emitter without a value of its own when none is given.</summary>
    void SetRtpcValue(uint parameter, float value, GameObject? emitter);

    void StopPlayingId(uint playingId, int fadeMilliseconds, FadeCurve curve);
}
