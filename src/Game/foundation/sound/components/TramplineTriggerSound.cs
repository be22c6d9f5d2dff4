using Engine.Physics;

namespace Halvrick.Sound;

/// <summary>A ramp that whooshes when a vehicle takes it fast enough.</summary>
public sealed class TramplineTriggerSound : SoundBehaviour, ITriggerEnterHandler
{
    public const float DefaultTramplineSoundTreshold = 30f;

    /// <summary>The least speed, in world units per second, that plays the sound.</summary>
    public float TramplineSoundTreshold { get; set; } = DefaultTramplineSoundTreshold;

    public void OnTriggerEnter(Collider other)
    {
        var vehicle = other.GetComponentInParent<IVehicleSpeed>();
        if (vehicle is null || vehicle.Speed < TramplineSoundTreshold)
        {
            return;
        }

        Audio.PostEvent(SoundIds.EVENTS.PLAYER_CAR_TRAMPLINE, GameObject);
    }
}
