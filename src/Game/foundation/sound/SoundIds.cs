/*
 * Turns the sound project's object names into the numeric ids that game code passes to
 * IAudioEngine. The nested classes sort the ids by kind, and a state or switch has two ids: its
 * GROUP and one value from the class nested beside it. Each field calls Hash once, when its own
 * nested class is initialised, and the number stays fixed for the run. All ids are plain uints, so
 * the compiler cannot notice one of the wrong kind or from the wrong group.
 */
namespace Halvrick.Sound;

/// <summary>
/// The ids of the sound project's objects. The audio engine addresses everything by the 32-bit FNV-1
/// hash of the lower-cased name, so each id is computed from the name exactly as the sound designer
/// wrote it; a member shows spaces as '_'.
/// </summary>
public static class SoundIds
{
    /// <summary>32-bit FNV-1 over the UTF-8 bytes of the lower-cased name, as the sound engine addresses its objects.</summary>
    public static uint Hash(string name) => Engine.Audio.SoundHash.Hash(name);

    /// <summary>
    /// Ids for PostEvent. They come from a method call, so they are static readonly and not const,
    /// which means they cannot serve as case labels or attribute arguments.
    /// </summary>
    public static class EVENTS
    {
        public static readonly uint BOSS_EXPLOSION_BOMB = Hash("boss_explosion_bomb");
        public static readonly uint BOSS_EXPLOSION_ROCKET = Hash("boss_explosion_rocket");
        public static readonly uint BOSS_HIT_DESTRUCT = Hash("boss_hit_destruct");
        public static readonly uint BOSS_HIT_IMPACT = Hash("boss_hit_impact");
        public static readonly uint BOSS_LASER = Hash("boss_laser");
        public static readonly uint CAR_ENGINE = Hash("car_engine");
        public static readonly uint CAR_EXPLOSION = Hash("car_explosion");
        public static readonly uint CAR_SHIELD_PLAY = Hash("car_shield_play");
        public static readonly uint CAR_SHIELD_STOP = Hash("car_shield_stop");
        public static readonly uint CAR_WEAPON_ROCKET_LAUNCH = Hash("car_weapon_rocket_launch");
        public static readonly uint EVENT_EMPTY = Hash("event_empty");
        /// <summary>
        /// SoundController posts this once, after IsInitialized turns true, because an event posted
        /// before the banks are loaded plays nothing.
        /// </summary>
        public static readonly uint MUSIC_MAIN_PLAY = Hash("music_main_play");
        public static readonly uint OBS_AIM_SPAWN = Hash("obs_aim_spawn");
        public static readonly uint OBS_BOMB_BOOM = Hash("obs_bomb_boom");
        public static readonly uint OBS_SPIKES_HIT = Hash("obs_spikes_hit");
        public static readonly uint OBS_SPIKES_SPAWN = Hash("obs_spikes_spawn");
        /// <summary>
        /// The spelling inside the quotes decides the id, so changing it would address a different
        /// object; the field name alone can be renamed freely.
        /// </summary>
        public static readonly uint PLAYER_CAR_TRAMPLINE = Hash("player_car_trampline");
        public static readonly uint UI_BUTTON_DOWN = Hash("ui_button_down");
        public static readonly uint UI_BUY = Hash("ui_buy");
        public static readonly uint UI_CAR_SPEC_UPGRADE = Hash("ui_car_spec_upgrade");
        public static readonly uint UI_CURRENCY_UP = Hash("ui_currency_up");
        public static readonly uint UI_DENY = Hash("ui_deny");
        public static readonly uint UI_GARAGE_CAR_CHANGE = Hash("ui_garage_car_change");
        public static readonly uint UI_SCREEN_GARAGE_ENABLE = Hash("ui_screen_garage_enable");
        public static readonly uint UI_SCREEN_WIN_DISABLE = Hash("ui_screen_win_disable");
        public static readonly uint UI_SCREEN_WIN_ENABLE = Hash("ui_screen_win_enable");
    }

    /// <summary>
    /// Ids for SetState, which takes no emitter: a state holds for the whole sound project. Pass a
    /// GROUP together with a value from the STATE class inside the same group.
    /// </summary>
    public static class STATES
    {
        public static class ST_GAME_VIEW
        {
            public static readonly uint GROUP = Hash("st_game_view");

            public static class STATE
            {
                public static readonly uint GAME_VIEW_GARAGE = Hash("game_view_garage");
                public static readonly uint GAME_VIEW_MAIN = Hash("game_view_main");
                public static readonly uint GAME_VIEW_SHOP = Hash("game_view_shop");
                public static readonly uint GAME_VIEW_TRANSITION = Hash("game_view_transition");
                /// <summary>
                /// Differs from GAME_VIEW_WINDOW below only by its ending, yet the two hash as
                /// separate names, so take care when completing the name.
                /// </summary>
                public static readonly uint GAME_VIEW_WIN = Hash("game_view_win");
                public static readonly uint GAME_VIEW_WINDOW = Hash("game_view_window");
                /// <summary>
                /// The same text is hashed in all six state groups, so every NONE is the same
                /// number. Only the group passed with it tells SetState which state to clear.
                /// </summary>
                public static readonly uint NONE = Hash("none");
            }
        }

        public static class ST_LEVEL_FLOW
        {
            public static readonly uint GROUP = Hash("st_level_flow");

            public static class STATE
            {
                /// <summary>
                /// The name is hashed as spelled here, so it has to match the sound project letter
                /// for letter.
                /// </summary>
                public static readonly uint LEVEL_COMPLITE = Hash("level_complite");
                public static readonly uint LEVEL_FAIL = Hash("level_fail");
                public static readonly uint LEVEL_FINISH = Hash("level_finish");
                public static readonly uint LEVEL_POSTFINISH = Hash("level_postfinish");
                public static readonly uint LEVEL_RACE = Hash("level_race");
                public static readonly uint NONE = Hash("none");
            }
        }

        /// <summary>
        /// Separate from the "music_main" bus further down: the prefix makes it another name and so
        /// another id.
        /// </summary>
        public static class ST_MUSIC_MAIN
        {
            public static readonly uint GROUP = Hash("st_music_main");

            public static class STATE
            {
                public static readonly uint MUSIC_GARAGE = Hash("music_garage");
                public static readonly uint MUSIC_RACE_BOSS = Hash("music_race_boss");
                public static readonly uint MUSIC_RACE_DEFAULT = Hash("music_race_default");
                public static readonly uint MUSIC_WIN = Hash("music_win");
                public static readonly uint NONE = Hash("none");
            }
        }

        /// <summary>
        /// SoundController.SetAudioPaused switches this group for advertisements. Because it is not
        /// one of the two groups behind the player's mute choices, ending the pause leaves those
        /// choices as they were.
        /// </summary>
        public static class ST_MUTE_ALL
        {
            public static readonly uint GROUP = Hash("st_mute_all");

            public static class STATE
            {
                public static readonly uint MUTE_ALL_OFF = Hash("mute_all_off");
                public static readonly uint MUTE_ALL_ON = Hash("mute_all_on");
                public static readonly uint NONE = Hash("none");
            }
        }

        /// <summary>
        /// Set by the SoundController.MuteMusic setter: true selects MUTE_MUSIC_ON, false
        /// MUTE_MUSIC_OFF. Start assigns the stored value once so that the state matches it from
        /// the beginning.
        /// </summary>
        public static class ST_MUTE_MUSIC
        {
            public static readonly uint GROUP = Hash("st_mute_music");

            public static class STATE
            {
                public static readonly uint MUTE_MUSIC_OFF = Hash("mute_music_off");
                public static readonly uint MUTE_MUSIC_ON = Hash("mute_music_on");
                public static readonly uint NONE = Hash("none");
            }
        }

        /// <summary>
        /// The counterpart for MuteSounds, set in the same way and independently of the music
        /// group.
        /// </summary>
        public static class ST_MUTE_SFX
        {
            public static readonly uint GROUP = Hash("st_mute_sfx");

            public static class STATE
            {
                public static readonly uint MUTE_SFX_OFF = Hash("mute_sfx_off");
                public static readonly uint MUTE_SFX_ON = Hash("mute_sfx_on");
                public static readonly uint NONE = Hash("none");
            }
        }
    }

    /// <summary>
    /// Ids for SetSwitch, which requires an emitter: a switch value belongs to one object, so two
    /// cars can hold different values of the same group.
    /// </summary>
    public static class SWITCHES
    {
        public static class SW_CAR_TYPE
        {
            public static readonly uint GROUP = Hash("sw_car_type");

            public static class SWITCH
            {
                public static readonly uint CAR_TYPE_DEFAULT = Hash("car_type_default");
                public static readonly uint CAR_TYPE_TRUCK = Hash("car_type_truck");
            }
        }
    }

    /// <summary>
    /// Ids for SetRtpcValue. With a null emitter the value reaches only emitters that have none of
    /// their own.
    /// </summary>
    public static class GAME_PARAMETERS
    {
        public static readonly uint RTPC_CAR_SPEED = Hash("rtpc_car_speed");
    }

    /// <summary>
    /// Ids for PostTrigger, not PostEvent; both take a uint, so a mix-up compiles.
    /// </summary>
    public static class TRIGGERS
    {
        public static readonly uint STG_FAIL = Hash("stg_fail");
        public static readonly uint STG_OFFER = Hash("stg_offer");
        public static readonly uint STG_WIN = Hash("stg_win");
    }

    /// <summary>
    /// These repeat the two bank names in GameSoundBanks, which builds the file paths from its own
    /// strings. Changing a name here does not change which file is loaded.
    /// </summary>
    public static class BANKS
    {
        public static readonly uint INIT = Hash("init");
        public static readonly uint MASTER = Hash("master");
    }

    public static class BUSSES
    {
        public static readonly uint CAR = Hash("car");
        /// <summary>
        /// The one name here written with capitals and spaces. Lower-casing makes it hash as
        /// "master audio bus", with the spaces kept; underscores in their place would give another
        /// id.
        /// </summary>
        public static readonly uint MASTER_AUDIO_BUS = Hash("Master Audio Bus");
        public static readonly uint MUSIC = Hash("music");
        public static readonly uint MUSIC_MAIN = Hash("music_main");
        public static readonly uint MUSIC_STINGER = Hash("music_stinger");
        public static readonly uint RACE = Hash("race");
        public static readonly uint SFX = Hash("sfx");
        public static readonly uint UI = Hash("ui");
    }

    /// <summary>
    /// SoundEngineAudio.OutputDevice returns one of these two: SYSTEM when the engine has a device,
    /// otherwise NO_OUTPUT.
    /// </summary>
    public static class AUDIO_DEVICES
    {
        public static readonly uint NO_OUTPUT = Hash("no_output");
        public static readonly uint SYSTEM = Hash("system");
    }
}
