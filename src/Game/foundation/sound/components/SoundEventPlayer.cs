namespace Halvrick.Sound;

/// <summary>Plays its event when an authored callback (an animation event, a button's click) asks it to.</summary>
public sealed class SoundEventPlayer : SoundBehaviour
{
    public SoundEventReference? SoundEvent { get; set; }

    public void PlaySoundEvent() => PostEvent(SoundEvent);
}
