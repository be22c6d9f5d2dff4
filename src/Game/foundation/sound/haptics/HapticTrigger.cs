using Engine.Core;
using Engine.Di;
using Engine.Physics;

namespace Halvrick.Sound;

/// <summary>A trigger volume that pulses the haptics whenever anything enters it.</summary>
public sealed class HapticTrigger : Behaviour, ITriggerEnterHandler
{
    [Inject(Optional = true)]
    private IHapticsService? Haptics { get; set; }

    public HapticPreset HapticType { get; set; } = HapticPreset.SoftImpact;

    public void OnTriggerEnter(Collider other) => Haptics?.Play(HapticType);
}
