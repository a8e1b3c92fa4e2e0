using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Drives the start menu until its own controller takes over: labels, sound switch, quit question.</summary>
public sealed class StartMenuScreen : Component, IStartMenu
{
    public Label? coinText;
    public Label? bestScoreText;
    public SceneObject? soundOnButton;
    public SceneObject? soundOffButton;
    public SceneObject? quitPopup;

    protected override void OnStart()
    {
        if (ResourceDataLoader.Instance.IsDataInitialized())
        {
            UpdateUIText();
        }
        LoadPlayerDataMuteSoundStatus();
    }

    protected override void OnUpdate()
    {
        if (BackKey.Pressed())
        {
            ToggleQuitPopup();
        }
    }

    public void UpdateUIText()
    {
        ScreenLabels.ShowCoins(coinText);
        ScreenLabels.ShowNumber(bestScoreText, GameSession.Instance.PlayerData.BestScore.GetValue());
    }

    /// <summary>The help pages come with the help panel; until then there is nothing to show.</summary>
    public void PlayIntro()
    {
    }

    public void ToggleQuitPopup() => quitPopup?.SetActive(!quitPopup.ActiveSelf);

    public void ChangeSoundButtonStatus()
    {
        SoundSwitch.Toggle();
        LoadPlayerDataMuteSoundStatus();
    }

    public void LoadPlayerDataMuteSoundStatus() => SoundSwitch.Show(soundOnButton, soundOffButton);
}
