/*
 * Records the requested pulses in call order instead of playing them, whatever IsEnabled says.
 */
using Halvrick.Sound;

namespace Game.Tests.Vehicles.Assembly;

internal sealed class RecordingHaptics : IHapticsService
{
    public bool IsEnabled { get; set; } = true;

    public List<HapticPreset> Pulses { get; } = [];

    public void Play(HapticPreset preset) => Pulses.Add(preset);
}
