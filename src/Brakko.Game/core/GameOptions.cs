using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The player's options, kept in the settings store beside the game's counters.</summary>
public static class GameOptions
{
    public const string PAUSE_ON_FOCUS_LOSS_KEY = "OptionPauseOnFocusLoss";

    /// <summary>The game pauses when the window loses focus (on unless switched off).</summary>
    public static bool PauseOnFocusLoss
    {
        get => SettingsStore.GetInt(PAUSE_ON_FOCUS_LOSS_KEY, 1) != 0;
        set => SettingsStore.SetInt(PAUSE_ON_FOCUS_LOSS_KEY, value ? 1 : 0);
    }
}
