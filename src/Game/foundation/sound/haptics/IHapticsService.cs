namespace Halvrick.Sound;

/// <summary>The device's vibration: play a preset; while <see cref="IsEnabled"/> is off every preset is silent.</summary>
public interface IHapticsService
{
    bool IsEnabled { get; set; }

    void Play(HapticPreset preset);
}
