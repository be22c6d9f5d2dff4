namespace Halvrick.Sound;

/// <summary>The player's vibration choice, kept in the settings record and applied to the haptics service.</summary>
public sealed class VibrationsSettingsController
{
    private readonly IHapticsService _haptics;
    private readonly SettingsPlayerData _settingsPlayerData;

    public VibrationsSettingsController(IHapticsService haptics)
    {
        _haptics = haptics ?? throw new ArgumentNullException(nameof(haptics));
        _settingsPlayerData = SettingsPlayerData.Get();

        // The stored choice reaches the service before the start-up pulse, so a player who turned
        // vibration off feels nothing when the game starts.
        _haptics.IsEnabled = IsVibrationActive;
        _haptics.Play(HapticPreset.MediumImpact);
    }

    public bool IsVibrationActive
    {
        get => !_settingsPlayerData.DisableVibro;
        set
        {
            _haptics.IsEnabled = value;
            _settingsPlayerData.DisableVibro = !value;
        }
    }
}
