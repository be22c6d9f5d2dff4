using Engine.Core;

namespace Halvrick.Sound;

/// <summary>Haptics on a machine that cannot vibrate (a desktop): pulses are only written to the debug log.</summary>
public sealed class NoDeviceHaptics : IHapticsService
{
    public bool IsEnabled { get; set; } = true;

    public void Play(HapticPreset preset)
    {
        if (IsEnabled)
        {
            Log.Debug($"Haptic pulse {preset} (this machine has no vibration)");
        }
    }
}
