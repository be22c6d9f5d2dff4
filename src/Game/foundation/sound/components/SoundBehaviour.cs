using Engine.Core;
using Engine.Di;

namespace Halvrick.Sound;

/// <summary>
/// The base of the scene components that make sound. The sound engine comes from the container that
/// made the object; an object built without one still sounds through its world's own sound engine.
/// </summary>
public abstract class SoundBehaviour : Behaviour
{
    [Inject(Optional = true)]
    private IAudioEngine? _audio;

    protected IAudioEngine Audio => _audio ??= SoundEngineAudio.Of(World);

    /// <summary>Posts an event on this object; a missing, empty or invalid reference plays nothing.</summary>
    protected void PostEvent(SoundEventReference? reference)
    {
        if (reference is null || reference.Id == SoundIds.EVENTS.EVENT_EMPTY || !reference.IsValid)
        {
            return;
        }

        Audio.PostEvent(reference.Id, GameObject);
    }

    protected void SetState(SoundStateReference? reference)
    {
        if (reference is null || !reference.IsValid)
        {
            return;
        }

        Audio.SetState(reference.GroupId, reference.Id);
    }
}
