namespace Halvrick.Sound;

/// <summary>The player's sound choices as the settings screen reads and changes them; each change is stored.</summary>
public interface IAudioSettings
{
    bool MuteMusic { get; set; }

    bool MuteSounds { get; set; }
}
