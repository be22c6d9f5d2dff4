using Engine.Tasks;

namespace Halvrick.Sound;

/// <summary>
/// The game's own sound: it plays the main music from its object once the banks are in, applies the
/// player's mute choices as states, and pauses everything for advertisements. It lives for the whole run.
/// </summary>
/// <remarks>
/// The mute states are set in the first frame even when the banks are not in yet: the engine keeps a
/// state set early and applies it when the bank arrives, so only the music has to wait.
/// </remarks>
public sealed class SoundController : SoundBehaviour, IAudioSettings, IAudioPause
{
    private SettingsPlayerData? _settingsData;

    /// <summary>The player's stored settings (the one record of the run).</summary>
    public SettingsPlayerData SettingsData => _settingsData ??= SettingsPlayerData.Get();

    public bool MuteMusic
    {
        get => SettingsData.MuteMusic;
        set
        {
            SettingsData.MuteMusic = value;
            Audio.SetState(
                SoundIds.STATES.ST_MUTE_MUSIC.GROUP,
                value ? SoundIds.STATES.ST_MUTE_MUSIC.STATE.MUTE_MUSIC_ON : SoundIds.STATES.ST_MUTE_MUSIC.STATE.MUTE_MUSIC_OFF);
        }
    }

    public bool MuteSounds
    {
        get => SettingsData.MuteSounds;
        set
        {
            SettingsData.MuteSounds = value;
            Audio.SetState(
                SoundIds.STATES.ST_MUTE_SFX.GROUP,
                value ? SoundIds.STATES.ST_MUTE_SFX.STATE.MUTE_SFX_ON : SoundIds.STATES.ST_MUTE_SFX.STATE.MUTE_SFX_OFF);
        }
    }

    public void SetAudioPaused(bool pause) =>
        Audio.SetState(
            SoundIds.STATES.ST_MUTE_ALL.GROUP,
            pause ? SoundIds.STATES.ST_MUTE_ALL.STATE.MUTE_ALL_ON : SoundIds.STATES.ST_MUTE_ALL.STATE.MUTE_ALL_OFF);

    protected override void Start()
    {
        PlayMusicWhenReady(DestroyCancellationToken).Forget();
        _settingsData = SettingsPlayerData.Get();

        // Assigning the stored values changes nothing stored; it only sets the two states.
        MuteMusic = _settingsData.MuteMusic;
        MuteSounds = _settingsData.MuteSounds;
    }

    private async Task PlayMusicWhenReady(CancellationToken cancellationToken)
    {
        while (!Audio.IsInitialized)
        {
            await FrameTask.NextFrame(cancellationToken);
        }

        Audio.PostEvent(SoundIds.EVENTS.MUSIC_MAIN_PLAY, GameObject);
    }
}
