using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The sound switch every menu screen carries: the player's choice, saved at once, and which button shows.</summary>
public static class SoundSwitch
{
    /// <summary>Flips sound on or off, saves it, and lets the music follow (call <see cref="Show"/> after).</summary>
    public static void Toggle()
    {
        PlayerProgress.SetMuteSound(!GameSession.Instance.PlayerData.MuteSound);
        BGMController.Instance.InitBGM();
    }

    /// <summary>Shows the button for the current state.</summary>
    public static void Show(SceneObject? soundOnButton, SceneObject? soundOffButton)
    {
        bool muted = GameSession.Instance.PlayerData.MuteSound;
        soundOnButton?.SetActive(!muted);
        soundOffButton?.SetActive(muted);
    }
}

/// <summary>The device's back key, as every screen answers it: with the back click.</summary>
public static class BackKey
{
    /// <summary>The back key went down this frame; its click has been played.</summary>
    public static bool Pressed()
    {
        if (!Input.BackKeyDown)
        {
            return false;
        }
        SoundFxController.Instance.PlayBackButtonClickSound();
        return true;
    }
}

/// <summary>Numbers the menu screens show.</summary>
public static class ScreenLabels
{
    public static void ShowNumber(Label? label, int value)
    {
        if (label != null)
        {
            label.Text = Widgets.Number(value);
        }
    }

    /// <summary>The player's coin balance on a coin counter.</summary>
    public static void ShowCoins(Label? coinText) => ShowNumber(coinText, GameSession.Instance.PlayerData.Coin.GetValue());
}
