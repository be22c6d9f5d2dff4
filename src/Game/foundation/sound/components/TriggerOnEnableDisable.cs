using Engine.Di;

namespace Halvrick.Sound;

/// <summary>
/// Posts a music stinger when its object comes on and another as it goes off. Stingers belong to the
/// music, so they go out on the sound controller's object, where the music plays, not on this one.
/// </summary>
public sealed class TriggerOnEnableDisable : SoundBehaviour
{
    [Inject(Optional = true)]
    private SoundController? SoundController { get; set; }

    public SoundTriggerReference? TriggerOnEnable { get; set; }

    public SoundTriggerReference? TriggerOnDisable { get; set; }

    protected override void OnEnable() => Post(TriggerOnEnable);

    protected override void OnDisable() => Post(TriggerOnDisable);

    private void Post(SoundTriggerReference? trigger)
    {
        if (trigger is null || !trigger.IsValid || SoundController is not { IsAlive: true } controller)
        {
            return;
        }

        Audio.PostTrigger(trigger.Id, controller.GameObject);
    }
}
