using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Runs the game-over screen: the score animation, the new-best marker and the stored best score, the labels, the
/// video button, the sound switch and the back key to the start menu.</summary>
/// <remarks>Lifecycle: creation stores the instance; the start step runs the opening sequence once, before the screen's first
/// frame; the per-frame step reads the back key (and, on the desktop, Enter or Space for the replay button).</remarks>
public sealed class GameOverUIController : Component
{
    public const string CURRENT_SCORE_STATE = "GameOver_CurrentScore";

    public Label? currentCoinText;
    public Label? bestScoreText;
    public Label? currentScoreText;
    public SceneObject? highScoreImage;
    public SceneObject? btnRewardVideo;
    public SceneObject? noAdsPopup;
    public SceneObject? soundButtonObject;
    public SceneObject? muteSoundButtonObject;
    public SceneObject? watchButton;
    public Animator? anim;

    /// <summary>The button Enter and Space press (scene data).</summary>
    public Button? btnReplay;

    static GameOverUIController? instance;

    static GameOverUIController()
    {
        Engine.Engine.Resetting += () => instance = null;
    }

    /// <summary>The game-over screen's controller, set when it is created and kept; use it only while "2_Game_Over" is active.</summary>
    public static GameOverUIController? Instance => instance;

    protected override void OnCreate()
    {
        instance = this;
    }

    protected override void OnStart()
    {
        var session = GameSession.Instance;
        if (session.IsFromGameplay)
        {
            session.IsFromGameplay = false;
            anim?.Play(CURRENT_SCORE_STATE);
        }
        ShouldShowHighScoreText();
        session.UpdateBestScore();
        PlayGameOverAnim();
        UpdateUIText();
        btnRewardVideo?.SetActive(session.CanOfferVideoReward);
        // The switch starts out matching the stored setting rather than however the scene was laid out.
        LoadPlayerDataMuteSoundStatus();
        watchButton?.SetActive(Replays.LastFinished != null);
    }

    /// <summary>Replays the game just played; it comes back here when it ends.</summary>
    public void WatchReplay()
    {
        if (Replays.LastFinished != null && !Replays.Watching)
        {
            Replays.Watch(Replays.LastFinished, SceneLoader.GAME_OVER_SCENE);
        }
    }

    protected override void OnUpdate()
    {
        if (BackKey.Pressed())
        {
            SceneLoader.Instance.LoadStartScene();
            return;
        }
        if ((Input.GetKeyDown("Enter") || Input.GetKeyDown("Space")) && noAdsPopup is not { ActiveSelf: true })
        {
            btnReplay?.SimulateClick();
        }
    }

    void ShouldShowHighScoreText()
    {
        var session = GameSession.Instance;
        highScoreImage?.SetActive(session.PlayerData.BestScore.GetValue() < session.CurrentScore);
    }

    void PlayGameOverAnim() => GetComponent<Animation>()?.Play();

    void UpdateUIText()
    {
        var session = GameSession.Instance;
        ScreenLabels.ShowCoins(currentCoinText);
        ScreenLabels.ShowNumber(bestScoreText, session.PlayerData.BestScore.GetValue());
        ScreenLabels.ShowNumber(currentScoreText, session.CurrentScore);
    }

    public void OnClickBtnRewardedVideo()
    {
        btnRewardVideo?.SetActive(false);
        AdManager.Instance.RequestMovieAdIfNeed();
    }

    public void HideVideoButton() => btnRewardVideo?.SetActive(false);

    public void ShowNoAdsPopup() => noAdsPopup?.SetActive(true);

    public void ChangeSoundButtonStatus()
    {
        SoundSwitch.Toggle();
        LoadPlayerDataMuteSoundStatus();
    }

    public void LoadPlayerDataMuteSoundStatus() => SoundSwitch.Show(soundButtonObject, muteSoundButtonObject);
}
