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

        Widgets.Picture(canvas, "Logo", "logo", new Vector2(0, 560), new Vector2(860, 322));

        screen.coinText = Widgets.CoinCounter(canvas, new Vector2(220, -90), Widgets.TopLeft);
        var best = Widgets.Rect(canvas, "Best Score", new Vector2(0, 230), new Vector2(760, 200));
        Widgets.Text(best.Transform, "Best Score Title", "BEST SCORE", new Vector2(0, 50), new Vector2(700, 80), 56, Theme.Gold);
        screen.bestScoreText = Widgets.Text(best.Transform, "Best Score Text", "0", new Vector2(0, -40), new Vector2(700, 110), 96);

        Widgets.LabelledButton(canvas, "Play Button", "PLAY", new Vector2(0, -60), () => loader.LoadGamePlayScene(),
            ButtonSoundTypes.Start, Theme.Coral, new Vector2(600, 180), icon: "icon_play");
        Widgets.LabelledButton(canvas, "Shop Button", "SHOP", new Vector2(0, -280), () => loader.LoadGameWeaponShopScene(),
            ButtonSoundTypes.Normal, Theme.Teal, Theme.WideButton, icon: "icon_shop");

        var sound = Widgets.SoundSwitch(canvas, new Vector2(-120, 140), screen.ChangeSoundButtonStatus, Widgets.Bottom);
        screen.soundOnButton = sound.On;
        screen.soundOffButton = sound.Off;
        Widgets.IconButton(canvas, "Quit Button", "icon_close", new Vector2(120, 140), screen.ToggleQuitPopup,
            ButtonSoundTypes.Back, Theme.Slate, anchor: Widgets.Bottom);

        if (AppHost.DebugMode)
        {
            Widgets.LabelledButton(canvas, "Debug Button", "DEBUG", new Vector2(-170, -90), () => loader.LoadDebugScene(),
                ButtonSoundTypes.Normal, Theme.Slate, new Vector2(280, 100), Widgets.TopRight);
        }

        screen.quitPopup = Widgets.ModalPanel(canvas, QuitPopup.Spec(screen.ToggleQuitPopup)).Root;
    }
}
