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
        Widgets.Text(canvas, "Title", "GAME OVER", new Vector2(0, 620), new Vector2(960, 170), 140, Theme.Coral);

        var panel = Widgets.Panel(canvas, "Score Panel", new Vector2(0, 220), new Vector2(820, 560), Theme.Indigo);
        Widgets.Text(panel.Transform, "Score Title", "SCORE", new Vector2(0, 190), new Vector2(700, 70), 52, Theme.Gold);
        screen.scoreText = Widgets.Text(panel.Transform, "Score Text", "0", new Vector2(0, 90), new Vector2(700, 140), 130);
        Widgets.Text(panel.Transform, "Best Title", "BEST", new Vector2(0, -40), new Vector2(700, 60), 48, Theme.Gold);
        screen.bestScoreText = Widgets.Text(panel.Transform, "Best Score Text", "0", new Vector2(0, -120), new Vector2(700, 100), 84);
        screen.newBestMark = Widgets.Text(panel.Transform, "New Best", "NEW BEST!", new Vector2(250, 250), new Vector2(340, 80), 54,
            Theme.Gold).SceneObject;
        screen.newBestMark.SetActive(false);

        Widgets.LabelledButton(canvas, "Replay Button", "REPLAY", new Vector2(0, -260), () => loader.LoadGamePlayScene(),
            ButtonSoundTypes.Start, Theme.Coral, new Vector2(600, 170), icon: "icon_play");
        Widgets.LabelledButton(canvas, "Home Button", "HOME", new Vector2(-170, -470), () => loader.LoadStartScene(),
            ButtonSoundTypes.Back, Theme.Slate, new Vector2(320, 140), icon: "icon_home");
        Widgets.LabelledButton(canvas, "Shop Button", "SHOP", new Vector2(170, -470), () => loader.LoadGameWeaponShopScene(),
            ButtonSoundTypes.Normal, Theme.Teal, new Vector2(320, 140), icon: "icon_shop");

        var sound = Widgets.SoundSwitch(canvas, new Vector2(0, 140), screen.ChangeSoundButtonStatus, Widgets.Bottom);
        screen.soundOnButton = sound.On;
        screen.soundOffButton = sound.Off;
    }
}
