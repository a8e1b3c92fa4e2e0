/*
 * Settles the best score once at start, then writes the labels, so they show the stored value
 * after any update. After that each frame only checks the back key, which loads the start menu.
 */
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Drives the game-over screen until its own controller takes over.</summary>
public sealed class GameOverScreen : Component
{
    public Label? coinText;
    public Label? scoreText;
    public Label? bestScoreText;
    public SceneObject? newBestMark;
    public SceneObject? soundOnButton;
    public SceneObject? soundOffButton;

    protected override void OnStart()
    {
        var session = GameSession.Instance;
        bool newBest = false;
        if (session.IsFromGameplay)
        {
            // Cleared so that a later start without a new game neither marks nor stores the score
            // again.
            session.IsFromGameplay = false;
            // Compared before UpdateBestScore can change the stored best; 120 against 100 is a new
            // best, 100 against 100 is not.
            newBest = session.CurrentScore > session.PlayerData.BestScore.GetValue();
            session.UpdateBestScore();
        }
        newBestMark?.SetActive(newBest);
        ScreenLabels.ShowNumber(scoreText, session.CurrentScore);
        ScreenLabels.ShowNumber(bestScoreText, session.PlayerData.BestScore.GetValue());
        ScreenLabels.ShowCoins(coinText);
        SoundSwitch.Show(soundOnButton, soundOffButton);
    }

    protected override void OnUpdate()
    {
        if (BackKey.Pressed())
        {
            SceneLoader.Instance.LoadStartScene();
        }
    }

    public void ChangeSoundButtonStatus()
    {
        SoundSwitch.Toggle();
        SoundSwitch.Show(soundOnButton, soundOffButton);
    }
}
