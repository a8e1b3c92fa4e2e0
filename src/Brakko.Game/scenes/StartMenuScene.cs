using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The first screen: the run-long objects, the title, coin and best score, Play, Shop, the sound switch and the
/// quit question on the back key.</summary>
public static class StartMenuScene
{
    public static void Build()
    {
        RunLongObjects.Create();
        var loader = new SceneObject("SceneLoader").AddComponent<SceneLoader>();

        var canvas = Widgets.Canvas("Canvas").Transform;
        Widgets.Backdrop(canvas);
        var screen = canvas.SceneObject.AddComponent<StartMenuScreen>();

        var logo = Widgets.Rect(canvas, "Logo", new Vector2(0, 560), new Vector2(860, 322));
        Widgets.Image(logo, "logo").RaycastTarget = false;

        screen.coinText = Widgets.CoinCounter(canvas, new Vector2(220, -90), Widgets.TopLeft);
        var best = Widgets.Rect(canvas, "Best Score", new Vector2(0, 230), new Vector2(760, 200));
        Widgets.Text(best.Transform, "Best Score Title", "BEST SCORE", new Vector2(0, 50), new Vector2(700, 80), 56, Widgets.Gold);
        screen.bestScoreText = Widgets.Text(best.Transform, "Best Score Text", "0", new Vector2(0, -40), new Vector2(700, 110), 96);

        Widgets.LabelledButton(canvas, "Play Button", "PLAY", new Vector2(0, -60), () => loader.LoadGamePlayScene(),
            ButtonSoundTypes.Start, Widgets.Coral, new Vector2(600, 180), icon: "icon_play");
        Widgets.LabelledButton(canvas, "Shop Button", "SHOP", new Vector2(0, -280), () => loader.LoadGameWeaponShopScene(),
            ButtonSoundTypes.Normal, Widgets.Teal, new Vector2(520, 150), icon: "icon_shop");

        screen.soundOnButton = Widgets.IconButton(canvas, "Sound On Button", "icon_sound_on", new Vector2(-120, 140),
            screen.ChangeSoundButtonStatus, anchor: Widgets.Bottom).SceneObject;
        screen.soundOffButton = Widgets.IconButton(canvas, "Sound Off Button", "icon_sound_off", new Vector2(-120, 140),
            screen.ChangeSoundButtonStatus, tint: Widgets.Slate, anchor: Widgets.Bottom).SceneObject;
        Widgets.IconButton(canvas, "Quit Button", "icon_close", new Vector2(120, 140), screen.ToggleQuitPopup,
            ButtonSoundTypes.Back, Widgets.Slate, anchor: Widgets.Bottom);

        screen.quitPopup = QuitPopup.Build(canvas, screen.ToggleQuitPopup);
    }
}

/// <summary>The "Quit?" question shared by the start menu and the error screen.</summary>
public static class QuitPopup
{
    public static SceneObject Build(Transform canvas, Action cancel)
    {
        var shade = Widgets.Fill(canvas, "Quit Popup");
        Widgets.Image(shade, "pixel", Widgets.Ink.WithAlpha(0.7f));
        var panel = Widgets.Panel(shade.Transform, "Quit Panel", Vector2.Zero, new Vector2(820, 560), Color.White);
        Widgets.Text(panel.Transform, "Quit Title", "Quit?", new Vector2(0, 150), new Vector2(700, 110), 96, Widgets.Ink);
        Widgets.Text(panel.Transform, "Quit Question", "Leave Brakko for now?", new Vector2(0, 40), new Vector2(700, 80), 48,
            Widgets.Slate, bold: false);
        Widgets.LabelledButton(panel.Transform, "Quit Yes Button", "QUIT", new Vector2(-175, -140), AppHost.Quit,
            ButtonSoundTypes.Back, Widgets.Coral, new Vector2(320, 130));
        Widgets.LabelledButton(panel.Transform, "Quit Cancel Button", "STAY", new Vector2(175, -140), cancel,
            ButtonSoundTypes.Normal, Widgets.Teal, new Vector2(320, 130));
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }
}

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
        if (Input.BackKeyDown)
        {
            SoundFxController.Instance.PlayBackButtonClickSound();
            ToggleQuitPopup();
        }
    }

    public void UpdateUIText()
    {
        var player = GameSession.Instance.PlayerData;
        if (coinText != null)
        {
            coinText.Text = Widgets.Number(player.Coin.GetValue());
        }
        if (bestScoreText != null)
        {
            bestScoreText.Text = Widgets.Number(player.BestScore.GetValue());
        }
    }

    /// <summary>The help pages come with the help panel; until then there is nothing to show.</summary>
    public void PlayIntro()
    {
    }

    public void ToggleQuitPopup() => quitPopup?.SetActive(!quitPopup.ActiveSelf);

    public void ChangeSoundButtonStatus()
    {
        var player = GameSession.Instance.PlayerData;
        player.MuteSound = !player.MuteSound;
        var loader = ResourceDataLoader.Instance;
        loader.SavePlayerDataToTextFile();
        loader.LoadPlayerData();
        LoadPlayerDataMuteSoundStatus();
        BGMController.Instance.InitBGM();
    }

    public void LoadPlayerDataMuteSoundStatus()
    {
        bool muted = GameSession.Instance.PlayerData.MuteSound;
        soundOnButton?.SetActive(!muted);
        soundOffButton?.SetActive(muted);
    }
}
