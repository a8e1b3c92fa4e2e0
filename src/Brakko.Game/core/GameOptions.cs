using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The player's options, kept in the settings store beside the game's counters and applied at start. The sound
/// switch in the player file still mutes everything; the two volumes scale what plays when it is on.</summary>
public static class GameOptions
{
    public const string MUSIC_VOLUME_KEY = "OptionMusicVolume";
    public const string EFFECTS_VOLUME_KEY = "OptionEffectsVolume";
    public const string PAUSE_ON_FOCUS_LOSS_KEY = "OptionPauseOnFocusLoss";
    public const string REDUCE_MOTION_KEY = "OptionReduceMotion";

    /// <summary>Written by the window too, whenever full screen is switched (F11 included).</summary>
    public const string FULL_SCREEN_KEY = AppHost.FullScreenKey;

    /// <summary>Music volume in percent, 0 to 100.</summary>
    public static int MusicVolume
    {
        get => Percent(MUSIC_VOLUME_KEY);
        set
        {
            SettingsStore.SetInt(MUSIC_VOLUME_KEY, Math.Clamp(value, 0, 100));
            AudioSystem.MusicVolume = Math.Clamp(value, 0, 100) / 100f;
        }
    }

    /// <summary>Effects volume in percent, 0 to 100.</summary>
    public static int EffectsVolume
    {
        get => Percent(EFFECTS_VOLUME_KEY);
        set
        {
            SettingsStore.SetInt(EFFECTS_VOLUME_KEY, Math.Clamp(value, 0, 100));
            AudioSystem.EffectsVolume = Math.Clamp(value, 0, 100) / 100f;
        }
    }

    /// <summary>The game pauses when the window loses focus (on unless switched off).</summary>
    public static bool PauseOnFocusLoss
    {
        get => SettingsStore.GetInt(PAUSE_ON_FOCUS_LOSS_KEY, 1) != 0;
        set => SettingsStore.SetInt(PAUSE_ON_FOCUS_LOSS_KEY, value ? 1 : 0);
    }

    /// <summary>No camera shake and no flashes.</summary>
    public static bool ReduceMotion
    {
        get => SettingsStore.GetInt(REDUCE_MOTION_KEY, 0) != 0;
        set => SettingsStore.SetInt(REDUCE_MOTION_KEY, value ? 1 : 0);
    }

    /// <summary>Full screen, as the window has it (or as stored when there is no window).</summary>
    public static bool FullScreen
    {
        get => AppHost.IsFullScreen?.Invoke() ?? SettingsStore.GetInt(FULL_SCREEN_KEY, 0) != 0;
        set
        {
            if (AppHost.SetFullScreen != null)
            {
                AppHost.SetFullScreen(value);
            }
            else
            {
                SettingsStore.SetInt(FULL_SCREEN_KEY, value ? 1 : 0);
            }
        }
    }

    /// <summary>The stored volumes reach the audio system (at start).</summary>
    public static void Apply()
    {
        AudioSystem.MusicVolume = MusicVolume / 100f;
        AudioSystem.EffectsVolume = EffectsVolume / 100f;
    }

    static int Percent(string key) => Math.Clamp(SettingsStore.GetInt(key, 100), 0, 100);
}
