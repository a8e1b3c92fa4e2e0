/*
 * Lays out the screen after a game and hands its changing parts to GameOverUIController. The
 * controls hang under the safe area, while the controller, the Animator and the opening Animation
 * sit on the canvas object. Both clips find their targets by object path from that canvas, so the
 * names given here are part of how the motion works. Buttons either change scene through the
 * loader made first or call the controller.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>After a game: the score with its animation, the best score and the new-best ribbon, the coin balance, REPLAY, HOME,
/// SHOP, the video button, the sound switch and the no-video notice.</summary>
public static class GameOverScene
{
    public static void Build()
    {
        var loader = new SceneObject("SceneLoader").AddComponent<SceneLoader>();
        var canvas = Widgets.Canvas("Canvas").Transform;
        Widgets.Backdrop(canvas);
        var root = MenuLayout.SafeArea(canvas);
        var screen = canvas.SceneObject.AddComponent<GameOverUIController>();

        screen.currentCoinText = Widgets.CoinCounter(root, new Vector2(220, -90), Widgets.TopLeft);
        // One handler serves both faces of the switch; the controller gets the two objects
        // separately, one for sound on and one for muted.
        var sound = Widgets.SoundSwitch(root, new Vector2(-90, -90), screen.ChangeSoundButtonStatus, Widgets.TopRight, 120);
        screen.soundButtonObject = sound.On;
        screen.muteSoundButtonObject = sound.Off;
        // Watch the game just played again, as a replay (shown once a game of this run has been recorded).
        screen.watchButton = Widgets.LabelledButton(root, "Watch Button", "WATCH", new Vector2(-310, -90), screen.WatchReplay,
            ButtonSoundTypes.Normal, Theme.Teal, new Vector2(280, 110), Widgets.TopRight, icon: "icon_play").SceneObject;

        Widgets.Text(root, "Title", "GAME OVER", new Vector2(0, 640), new Vector2(960, 170), 140, Theme.Coral);

        var panel = Widgets.Panel(root, "Score Panel", new Vector2(0, 250), new Vector2(820, 560), Theme.Indigo);
        var score = Widgets.Rect(panel.Transform, "Score", new Vector2(0, 110), new Vector2(700, 220));
        Widgets.Text(score.Transform, "Score Title", "SCORE", new Vector2(0, 75), new Vector2(700, 70), 52, Theme.Gold);
        // The "0" only fills the label until the controller writes the score. The label's name is
        // used in the score clip's path.
        screen.currentScoreText = Widgets.Text(score.Transform, "Score Text", "0", new Vector2(0, -30), new Vector2(700, 150), 140);
        var best = Widgets.Rect(panel.Transform, "Best", new Vector2(0, -150), new Vector2(700, 180));
        Widgets.Picture(best.Transform, "Best Star", "icon_star", new Vector2(-110, 45), new Vector2(56, 56));
        Widgets.Text(best.Transform, "Best Title", "BEST", new Vector2(20, 45), new Vector2(300, 60), 48, Theme.Gold);
        screen.bestScoreText = Widgets.Text(best.Transform, "Best Score Text", "0", new Vector2(0, -35), new Vector2(700, 100), 84);

        // Hangs over the panel's top right corner on purpose: the panel reaches x 410 and y 280
        // from its centre, and before its tilt the ribbon reaches 450 and 320.
        var mark = Widgets.Rect(panel.Transform, "High Score Image", new Vector2(250, 265), new Vector2(400, 110));
        Widgets.Image(mark, Theme.RibbonSprite, Color.White, Theme.RibbonBorder).RaycastTarget = false;
        mark.Transform.LocalEulerAngles = new Vector3(0, 0, -8);
        Widgets.Text(mark.Transform, "High Score Text", "NEW BEST!", new Vector2(0, 8), new Vector2(320, 80), 54);
        screen.highScoreImage = mark.SceneObject;
        // Starts off, so the clip's scale keys for the ribbon show nothing unless the controller
        // switches it on.
        mark.SceneObject.SetActive(false);

        // The opening clip ends at this y of −420; moving the row means changing the clip's last
        // key as well, or the animation puts it back.
        var buttons = Widgets.Rect(root, "Buttons", new Vector2(0, -420), new Vector2(900, 640));
        // Gives the row a single alpha, which the opening clip needs to fade all the buttons
        // together.
        buttons.SceneObject.AddComponent<CanvasGroup>();
        screen.btnReplay = Widgets.LabelledButton(buttons.Transform, "Replay Button", "REPLAY", new Vector2(0, 220),
            () => loader.LoadGamePlayScene(), ButtonSoundTypes.Start, Theme.Coral, new Vector2(600, 170), icon: "icon_play");
        Widgets.LabelledButton(buttons.Transform, "Home Button", "HOME", new Vector2(-170, 20), () => loader.LoadStartScene(),
            ButtonSoundTypes.Back, Theme.Slate, new Vector2(320, 140), icon: "icon_home");
        Widgets.LabelledButton(buttons.Transform, "Shop Button", "SHOP", new Vector2(170, 20), () => loader.LoadGameWeaponShopScene(),
            ButtonSoundTypes.Normal, Theme.Teal, new Vector2(320, 140), icon: "icon_shop");
        // The 50 is caption text; the handler is passed no amount. The controller keeps the
        // object, not the button, so it can show or hide the whole control.
        screen.btnRewardVideo = Widgets.LabelledButton(buttons.Transform, "Video Button", "+50 COINS", new Vector2(0, -170),
            screen.OnClickBtnRewardedVideo, ButtonSoundTypes.Normal, Theme.Gold, new Vector2(520, 140), icon: "icon_video").SceneObject;

        // Built on the canvas rather than the safe area, so it is not confined to the safe area's
        // bounds.
        screen.noAdsPopup = MenuPanels.NoVideoNotice(canvas);

        // The score state: the panel pops in and the number punches; the opening clip drops the title and fades the buttons in.
        var anim = canvas.SceneObject.AddComponent<Animator>();
        // A state without keys, which moves nothing.
        anim.AddState(new AnimationClip("Idle"));
        // The three parts follow one another. The panel settles at 0.4; the number stays at scale
        // 0 until 0.35, peaks at 1.35 and settles at 0.8; the ribbon waits until 0.8 and settles
        // at 1.1. The repeated zero keys hold a part hidden until its turn; without them it would
        // grow from the start.
        anim.AddState(new AnimationClip(GameOverUIController.CURRENT_SCORE_STATE)
            .Key("Safe Area/Score Panel", AnimatedProperty.Scale, 0f, 0.6f)
            .Key("Safe Area/Score Panel", AnimatedProperty.Scale, 0.25f, 1.06f)
            .Key("Safe Area/Score Panel", AnimatedProperty.Scale, 0.4f, 1f)
            .Key("Safe Area/Score Panel/Score/Score Text", AnimatedProperty.Scale, 0f, 0f)
            .Key("Safe Area/Score Panel/Score/Score Text", AnimatedProperty.Scale, 0.35f, 0f)
            .Key("Safe Area/Score Panel/Score/Score Text", AnimatedProperty.Scale, 0.6f, 1.35f)
            .Key("Safe Area/Score Panel/Score/Score Text", AnimatedProperty.Scale, 0.8f, 1f)
            .Key("Safe Area/Score Panel/High Score Image", AnimatedProperty.Scale, 0f, 0f)
            .Key("Safe Area/Score Panel/High Score Image", AnimatedProperty.Scale, 0.8f, 0f)
            .Key("Safe Area/Score Panel/High Score Image", AnimatedProperty.Scale, 0.95f, 1.25f)
            .Key("Safe Area/Score Panel/High Score Image", AnimatedProperty.Scale, 1.1f, 1f));
        screen.anim = anim;
        // Runs beside the Animator on the same object. The two do not clash because this clip
        // touches only the title and the button row, and the score state only parts of the score
        // panel.
        var opening = canvas.SceneObject.AddComponent<Animation>();
        // The title falls from 860, passes its place by 20 and settles at 640, the y it was built
        // with. The buttons stay invisible until 0.1, then rise 50 units while they fade in.
        opening.Clip = new AnimationClip("GameOver_Open")
            .Key("Safe Area/Title", AnimatedProperty.PositionY, 0f, 860).Key("Safe Area/Title", AnimatedProperty.PositionY, 0.25f, 620)
            .Key("Safe Area/Title", AnimatedProperty.PositionY, 0.35f, 640)
            .Key("Safe Area/Buttons", AnimatedProperty.Alpha, 0f, 0f).Key("Safe Area/Buttons", AnimatedProperty.Alpha, 0.1f, 0f)
            .Key("Safe Area/Buttons", AnimatedProperty.Alpha, 0.35f, 1f)
            .Key("Safe Area/Buttons", AnimatedProperty.PositionY, 0.1f, -470).Key("Safe Area/Buttons", AnimatedProperty.PositionY, 0.35f, -420);
    }
}
