namespace Halvrick.Sound;

/// <summary>Silences every sound while an advertisement plays, without touching the player's settings.</summary>
public interface IAudioPause
{
    void SetAudioPaused(bool pause);
}
