using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>After a game: the score, the best score, the coin balance, Home, Replay, Shop and the sound switch.</summary>
public static class GameOverScene
{
    public static void Build()
    {
        var loader = new SceneObject("SceneLoader").AddComponent<SceneLoader>();
        var canvas = Widgets.Canvas("Canvas").Transform;
        Widgets.Backdrop(canvas);
        var screen = canvas.SceneObject.AddComponent<GameOverScreen>();

        screen.coinText = Widgets.CoinCounter(canvas, new Vector2(220, -90), Widgets.TopLeft);
        Widgets.Text(canvas, "Title", "GAME OVER", new Vector2(0, 620), new Vector2(960, 170), 140, Widgets.Coral);

        var panel = Widgets.Panel(canvas, "Score Panel", new Vector2(0, 220), new Vector2(820, 560), Widgets.Indigo);
        Widgets.Text(panel.Transform, "Score Title", "SCORE", new Vector2(0, 190), new Vector2(700, 70), 52, Widgets.Gold);
        screen.scoreText = Widgets.Text(panel.Transform, "Score Text", "0", new Vector2(0, 90), new Vector2(700, 140), 130);
        Widgets.Text(panel.Transform, "Best Title", "BEST", new Vector2(0, -40), new Vector2(700, 60), 48, Widgets.Gold);
        screen.bestScoreText = Widgets.Text(panel.Transform, "Best Score Text", "0", new Vector2(0, -120), new Vector2(700, 100), 84);
        screen.newBestMark = Widgets.Text(panel.Transform, "New Best", "NEW BEST!", new Vector2(250, 250), new Vector2(340, 80), 54,
            Widgets.Gold).SceneObject;
        screen.newBestMark.SetActive(false);

        Widgets.LabelledButton(canvas, "Replay Button", "REPLAY", new Vector2(0, -260), () => loader.LoadGamePlayScene(),
            ButtonSoundTypes.Start, Widgets.Coral, new Vector2(600, 170), icon: "icon_play");
        Widgets.LabelledButton(canvas, "Home Button", "HOME", new Vector2(-170, -470), () => loader.LoadStartScene(),
            ButtonSoundTypes.Back, Widgets.Slate, new Vector2(320, 140), icon: "icon_home");
        Widgets.LabelledButton(canvas, "Shop Button", "SHOP", new Vector2(170, -470), () => loader.LoadGameWeaponShopScene(),
            ButtonSoundTypes.Normal, Widgets.Teal, new Vector2(320, 140), icon: "icon_shop");

        screen.soundOnButton = Widgets.IconButton(canvas, "Sound On Button", "icon_sound_on", new Vector2(0, 140),
            screen.ChangeSoundButtonStatus, anchor: Widgets.Bottom).SceneObject;
        screen.soundOffButton = Widgets.IconButton(canvas, "Sound Off Button", "icon_sound_off", new Vector2(0, 140),
            screen.ChangeSoundButtonStatus, tint: Widgets.Slate, anchor: Widgets.Bottom).SceneObject;
    }
}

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
            session.IsFromGameplay = false;
            newBest = session.CurrentScore > session.PlayerData.BestScore.GetValue();
            session.UpdateBestScore();
        }
        newBestMark?.SetActive(newBest);
        if (scoreText != null)
        {
            scoreText.Text = Widgets.Number(session.CurrentScore);
        }
        if (bestScoreText != null)
        {
            bestScoreText.Text = Widgets.Number(session.PlayerData.BestScore.GetValue());
        }
        if (coinText != null)
        {
            coinText.Text = Widgets.Number(session.PlayerData.Coin.GetValue());
        }
        ShowSoundState();
    }

    protected override void OnUpdate()
    {
        if (Input.BackKeyDown)
        {
            SoundFxController.Instance.PlayBackButtonClickSound();
            SceneLoader.Instance.LoadStartScene();
        }
    }

    public void ChangeSoundButtonStatus()
    {
        var player = GameSession.Instance.PlayerData;
        player.MuteSound = !player.MuteSound;
        var loader = ResourceDataLoader.Instance;
        loader.SavePlayerDataToTextFile();
        loader.LoadPlayerData();
        ShowSoundState();
        BGMController.Instance.InitBGM();
    }

    void ShowSoundState()
    {
        bool muted = GameSession.Instance.PlayerData.MuteSound;
        soundOnButton?.SetActive(!muted);
        soundOffButton?.SetActive(muted);
    }
}
