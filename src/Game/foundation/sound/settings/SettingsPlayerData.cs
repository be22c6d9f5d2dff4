using Halvrick.PlayerDataSystem;

namespace Halvrick.Sound;

/// <summary>The player's settings: sound and music muted or not, vibration off or not. A change is saved at once; setting the value it already has saves nothing.</summary>
[InitPlayerData]
public sealed class SettingsPlayerData : PlayerDataBase<SettingsPlayerData.Data, SettingsPlayerData>
{
    public bool MuteSounds
    {
        get => data.MuteSounds;
        set
        {
            if (data.MuteSounds != value)
            {
                data.MuteSounds = value;
                SaveData();
            }
        }
    }

    public bool MuteMusic
    {
        get => data.MuteMusic;
        set
        {
            if (data.MuteMusic != value)
            {
                data.MuteMusic = value;
                SaveData();
            }
        }
    }

    public bool DisableVibro
    {
        get => data.DisableVibro;
        set
        {
            if (data.DisableVibro != value)
            {
                data.DisableVibro = value;
                SaveData();
            }
        }
    }

    /// <summary>The stored form; players' saves hold these three fields under these names, in this order.</summary>
    public sealed class Data
    {
        public bool MuteSounds;
        public bool MuteMusic;
        public bool DisableVibro;
    }
}
