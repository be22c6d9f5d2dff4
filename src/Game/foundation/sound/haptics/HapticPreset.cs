namespace Halvrick.Sound;

/// <summary>The haptic pulses the game plays.</summary>
public enum HapticPreset
{
    LightImpact = 0,
    MediumImpact = 1,
    SoftImpact = 2,
}
