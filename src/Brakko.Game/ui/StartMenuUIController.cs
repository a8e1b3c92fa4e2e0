using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Runs the start menu: coin and best-score labels, the start-level picker, the start and video buttons, the sound
/// switch, the quit question on the back key and the first-launch help.</summary>
/// <remarks>Desktop habits on top: Enter or Space presses the start button, and the arrow keys work the picker exactly like
/// pressing and releasing minus (left, down) or plus (right, up), held keys repeating through the same hold rule. None of the
/// keys act while a panel is over the menu.</remarks>
public sealed class StartMenuUIController : Component
{
    public const string START_LEVEL_KEY = "StartLevel";
    public const string HIGHEST_LEVEL_KEY = "HighestLevelReached";

    public Label? bestscoreText;
    public Label? currentCoinText;
    public SceneObject? quitPopup;
    public SceneObject? btnRewardVideo;
    public SceneObject? noAdsPopup;
    public SceneObject? soundButtonObject;
    public SceneObject? muteSoundButtonObject;
    public Label? startLevelText;
    public Label? dailyBestText;
    public OptionsPanel? optionsPanel;
    public bool isMinusHold;
    public bool isPlusHold;
    public int currentLevel = 1;
    public float levelChangeDelta = 0.15f;
    public float levelCooldown;

    /// <summary>The buttons the keys press and the picker shows as blocked at its bounds (scene data).</summary>
    public Button? btnStart;
    public Button? btnMinus;
    public Button? btnPlus;

    static StartMenuUIController? instance;

    static StartMenuUIController()
    {
        Engine.Engine.Resetting += () => instance = null;
    }

    /// <summary>The start menu's controller, set when it is created and kept; use it only while "0_Start_Menu" is active.</summary>
    public static StartMenuUIController? Instance => instance;

    protected override void OnCreate()
    {
        instance = this;
    }

    protected override void OnStart()
    {
        // A game started from here is an ordinary one unless the daily button says otherwise.
        GameSession.Instance.DailyGame = null;
        // The stored start level is only a choice: it stays between 1 and the highest level reached.
        currentLevel = Math.Clamp(SettingsStore.GetInt(START_LEVEL_KEY, 1), 1, HighestLevel);
        ShowLevel();
        if (ResourceDataLoader.Instance.IsDataInitialized())
        {
            UpdateUIText();
        }
        btnRewardVideo?.SetActive(GameSession.Instance.CanOfferVideoReward);
        LoadPlayerDataMuteSoundStatus();
        if (dailyBestText != null)
        {
            int best = DailyChallenge.BestOf(DailyChallenge.Today);
            dailyBestText.Text = best > 0 ? "TODAY'S BEST  " + Widgets.Number(best) : "A NEW FIELD EVERY DAY";
        }
    }

    protected override void OnUpdate()
    {
        if (BackKey.Pressed())
        {
            // A panel over the menu closes first, as its own close control would; the quit question opens only
            // over the bare menu (and closes when it is the one on top).
            if (quitPopup is not { ActiveSelf: true } && CloseTopPanel())
            {
                return;
            }
            quitPopup?.SetActive(!quitPopup.ActiveSelf);
        }
        ReadKeys();

        float dt = GameTime.DeltaTime;
        if (isMinusHold && currentLevel > 1)
        {
            levelCooldown += dt;
            if (levelCooldown >= levelChangeDelta)
            {
                SetLevel(currentLevel - 1);
            }
        }
        if (isPlusHold && currentLevel < HighestLevel)
        {
            levelCooldown += dt;
            if (levelCooldown >= levelChangeDelta)
            {
                SetLevel(currentLevel + 1);
            }
        }
    }

    bool CloseTopPanel()
    {
        if (optionsPanel is { IsOpen: true })
        {
            optionsPanel.Close();
            return true;
        }
        if (noAdsPopup is { ActiveSelf: true })
        {
            noAdsPopup.SetActive(false);
            return true;
        }
        if (SharePanelController.IsAnyOpen)
        {
            SharePanelController.Instance()?.closeButton?.SimulateClick();
            return true;
        }
        if (HelpPanelController.IsAnyOpen)
        {
            HelpPanelController.Instance()?.closeButton?.SimulateClick();
            return true;
        }
        return false;
    }

    static int HighestLevel => Math.Max(1, SettingsStore.GetInt(HIGHEST_LEVEL_KEY, 1));

    void SetLevel(int level)
    {
        currentLevel = level;
        levelCooldown = 0f;
        ShowLevel();
    }

    void ShowLevel()
    {
        ScreenLabels.ShowNumber(startLevelText, currentLevel);
        // The picker's ends show as blocked buttons (they still hear their taps).
        if (btnMinus != null)
        {
            btnMinus.Interactable = currentLevel > 1;
        }
        if (btnPlus != null)
        {
            btnPlus.Interactable = currentLevel < HighestLevel;
        }
    }

    public void OnBtnMinusDown() => isMinusHold = true;

    public void OnBtnMinusUp() => isMinusHold = false;

    public void OnBtnPlusDown() => isPlusHold = true;

    public void OnBtnPlusUp() => isPlusHold = false;

    public void OnBtnMinusClick()
    {
        if (currentLevel > 1)
        {
            currentLevel--;
        }
        SetLevel(currentLevel);
    }

    public void OnBtnPlusClick()
    {
        if (currentLevel < HighestLevel)
        {
            currentLevel++;
        }
        SetLevel(currentLevel);
    }

    public void OnClickBtnStart()
    {
        SettingsStore.SetInt(START_LEVEL_KEY, currentLevel);
        GameSession.Instance.StartLevel = currentLevel;
        SceneLoader.Instance.LoadGamePlayScene();
    }

    public void OnClickBtnQuit() => AppHost.Quit();

    public void OnClickBtnCancelQuit() => quitPopup?.SetActive(false);

    public void OnClickBtnRewardedVideo() => AdManager.Instance.RequestMovieAdIfNeed();

    public void HideVideoButton() => btnRewardVideo?.SetActive(false);

    public void ShowNoAdsPopup() => noAdsPopup?.SetActive(true);

    /// <summary>Rewrites the coin and best-score labels from the stored record.</summary>
    public void UpdateUIText()
    {
        ScreenLabels.ShowCoins(currentCoinText);
        ScreenLabels.ShowNumber(bestscoreText, GameSession.Instance.PlayerData.BestScore.GetValue());
    }

    /// <summary>The first-launch help: opened once, then marked as shown in the player file.</summary>
    public void PlayIntro()
    {
        var session = GameSession.Instance;
        if (!session.PlayerData.NotPlayIntroYet)
        {
            return;
        }
        SceneObject.FindObjectOfType<HelpButtonController>()?.ShowModalPanel();
        PlayerProgress.MarkIntroShown();
    }

    public void ChangeSoundButtonStatus()
    {
        SoundSwitch.Toggle();
        LoadPlayerDataMuteSoundStatus();
    }

    public void LoadPlayerDataMuteSoundStatus() => SoundSwitch.Show(soundButtonObject, muteSoundButtonObject);

    void ReadKeys()
    {
        bool start = Input.GetKeyDown("Enter") || Input.GetKeyDown("Space");
        bool minusDown = Input.GetKeyDown("Left") || Input.GetKeyDown("Down");
        bool plusDown = Input.GetKeyDown("Right") || Input.GetKeyDown("Up");
        bool minusUp = Input.GetKeyUp("Left") || Input.GetKeyUp("Down");
        bool plusUp = Input.GetKeyUp("Right") || Input.GetKeyUp("Up");
        if (!(start || minusDown || plusDown || minusUp || plusUp))
        {
            return;
        }
        // A release always ends a hold, so a panel opening mid-hold cannot leave the picker running underneath.
        bool free = !PanelOpen();
        if (minusUp)
        {
            OnBtnMinusUp();
        }
        if (plusUp)
        {
            OnBtnPlusUp();
        }
        if (!free)
        {
            return;
        }
        if (start)
        {
            btnStart?.SimulateClick();
            return;
        }
        if (minusDown)
        {
            OnBtnMinusDown();
        }
        if (plusDown)
        {
            OnBtnPlusDown();
        }
        if (minusUp)
        {
            KeyClick(btnMinus, OnBtnMinusClick);
        }
        if (plusUp)
        {
            KeyClick(btnPlus, OnBtnPlusClick);
        }
    }

    /// <summary>A key's release clicks like the button would, with the button's sound while it takes presses (greyed at an
    /// end of the picker too, as a tap there sounds).</summary>
    static void KeyClick(Button? button, Action click)
    {
        if (button != null && button.IsActiveAndEnabled && button.TakesPresses)
        {
            button.GetComponent<ButtonSoundClick>()?.OnPointerClick();
        }
        click();
    }

    bool PanelOpen()
    {
        if (quitPopup is { ActiveSelf: true } || noAdsPopup is { ActiveSelf: true })
        {
            return true;
        }
        return HelpPanelController.IsAnyOpen || SharePanelController.IsAnyOpen;
    }
}
