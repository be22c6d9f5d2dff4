namespace Halvrick.Sound;

/// <summary>Plays one event when its object is switched on and another when it is switched off (screens opening and closing).</summary>
public sealed class SoundOnEnableDisable : SoundBehaviour
{
    public SoundEventReference? SoundOnEnable { get; set; }

    public SoundEventReference? SoundOnDisable { get; set; }

    protected override void OnEnable() => PostEvent(SoundOnEnable);

    protected override void OnDisable() => PostEvent(SoundOnDisable);
}
