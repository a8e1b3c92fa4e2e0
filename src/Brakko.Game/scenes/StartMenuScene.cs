using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The title screen: the run-long objects, the game's name, coin total and best score, the start-level picker, a big
/// PLAY button, the shop, help, share, sound and video buttons, and the quit question, help, share and no-video panels.</summary>
public static class StartMenuScene
{
    public static void Build()
    {
        RunLongObjects.Create();
        var loader = new SceneObject("SceneLoader").AddComponent<SceneLoader>();

        var canvas = Widgets.Canvas("Canvas").Transform;
        Widgets.Backdrop(canvas);
        var root = MenuLayout.SafeArea(canvas);
        var menu = canvas.SceneObject.AddComponent<StartMenuUIController>();

        Widgets.Picture(root, "Logo", "logo", new Vector2(0, 595), new Vector2(820, 308));

        menu.currentCoinText = Widgets.CoinCounter(root, new Vector2(220, -90), Widgets.TopLeft);
        var sound = Widgets.SoundSwitch(root, new Vector2(-90, -90), menu.ChangeSoundButtonStatus, Widgets.TopRight, 120);
        menu.soundButtonObject = sound.On;
        menu.muteSoundButtonObject = sound.Off;
        Widgets.IconButton(root, "Quit Button", "icon_close", new Vector2(-240, -90), () => menu.quitPopup?.SetActive(true),
            ButtonSoundTypes.Back, Theme.Slate, 120, Widgets.TopRight);
        var gear = Widgets.IconButton(root, "Options Button", "icon_gear", new Vector2(-390, -90), null, ButtonSoundTypes.Normal,
            Theme.Indigo, 120, Widgets.TopRight);

        var best = Widgets.Rect(root, "Best Score", new Vector2(0, 345), new Vector2(760, 190));
        Widgets.Picture(best.Transform, "Best Star", "icon_star", new Vector2(-190, 45), new Vector2(64, 64));
        Widgets.Text(best.Transform, "Best Score Title", "BEST SCORE", new Vector2(30, 45), new Vector2(400, 70), 52, Theme.Gold);
        menu.bestscoreText = Widgets.Text(best.Transform, "Best Score Text", "0", new Vector2(0, -45), new Vector2(700, 110), 100);

        BuildLevelPicker(root, menu);

        menu.btnStart = Widgets.LabelledButton(root, "Play Button", "PLAY", new Vector2(0, -100), menu.OnClickBtnStart,
            ButtonSoundTypes.Start, Theme.Coral, new Vector2(620, 190), icon: "icon_play");
        menu.btnStart.Pressed += PlayScene.NamePicturesAhead;
        Widgets.LabelledButton(root, "Shop Button", "SHOP", new Vector2(0, -320), () => loader.LoadGameWeaponShopScene(),
            ButtonSoundTypes.Normal, Theme.Teal, new Vector2(520, 150), icon: "icon_shop");

        var help = MenuLayout.CaptionedIcon(root, "Help Button", "icon_help", "HELP", new Vector2(-250, 230), Theme.Indigo, null);
        var share = MenuLayout.CaptionedIcon(root, "Share Button", "icon_share", "SHARE", new Vector2(0, 230), Theme.Indigo, null);
        var video = MenuLayout.CaptionedIcon(root, "Video Button", "icon_video", "+50", new Vector2(250, 230), Theme.Gold,
            menu.OnClickBtnRewardedVideo);
        menu.btnRewardVideo = video.SceneObject;
        // In debug mode a press also grants test coins.
        video.SceneObject.AddComponent<ViewVideoController>().viewVideoButton = video;

        // The game of the day: the same field for everyone today, from level 1.
        var daily = Widgets.LabelledButton(root, "Daily Button", "DAILY", new Vector2(0, -500), DailyChallenge.Start,
            ButtonSoundTypes.Start, Theme.Indigo, new Vector2(460, 130), icon: "icon_star");
        daily.Pressed += PlayScene.NamePicturesAhead;
        menu.dailyBestText = Widgets.Text(root, "Daily Best Text", "", new Vector2(0, -600), new Vector2(600, 50), 34, Theme.Gold);

        if (AppHost.DebugMode)
        {
            Widgets.LabelledButton(root, "Debug Button", "DEBUG", new Vector2(0, -210), () => loader.LoadDebugScene(),
                ButtonSoundTypes.Normal, Theme.Slate, new Vector2(240, 100), Widgets.Top);
        }

        // Panels over the whole screen (their shade covers the unsafe edges too), in the order they stack until one is
        // brought to the front.
        HelpPanelBuilder.Build(canvas, help);
        var sharePanel = SharePanelBuilder.Build(canvas);
        share.OnClick.AddBound(sharePanel.ShowMainModal);
        menu.noAdsPopup = MenuPanels.NoVideoNotice(canvas);
        menu.quitPopup = MenuPanels.Quit(canvas, menu.OnClickBtnQuit, menu.OnClickBtnCancelQuit);
        menu.optionsPanel = OptionsPanelBuilder.Build(canvas);
        gear.OnClick.AddBound(menu.optionsPanel.Open);
        SaveNoticeBuilder.Build(canvas);
    }

    /// <summary>"START LEVEL" over a bar with minus, the level and plus; holding a button repeats.</summary>
    static void BuildLevelPicker(Transform root, StartMenuUIController menu)
    {
        Widgets.Text(root, "Start Level Title", "START LEVEL", new Vector2(0, 200), new Vector2(500, 60), 42, Theme.Gold);
        var bar = Widgets.Rect(root, "Start Level Picker", new Vector2(0, 100), new Vector2(600, 150));
        Widgets.Image(bar, Theme.WideButtonSprite, Theme.Ink.WithAlpha(0.55f), Theme.WideButtonBorder).RaycastTarget = false;
        menu.startLevelText = Widgets.Text(bar.Transform, "Start Level Text", "1", new Vector2(0, 4), new Vector2(300, 120), 84);
        menu.btnMinus = MenuLayout.PickerButton(bar, "Minus Button", "icon_minus", 0f, 80f, menu.OnBtnMinusClick);
        menu.btnMinus.Pressed += menu.OnBtnMinusDown;
        menu.btnMinus.Released += menu.OnBtnMinusUp;
        menu.btnPlus = MenuLayout.PickerButton(bar, "Plus Button", "icon_plus", 1f, -80f, menu.OnBtnPlusClick);
        menu.btnPlus.Pressed += menu.OnBtnPlusDown;
        menu.btnPlus.Released += menu.OnBtnPlusUp;
    }
}

/// <summary>Layout pieces of the menu screens: the safe-area root, captioned icon buttons and the level picker's square
/// buttons.</summary>
public static class MenuLayout
{
    /// <summary>The rectangle every screen element sits in, kept clear of the screen's unsafe edges.</summary>
    public static Transform SafeArea(Transform canvas)
    {
        var rt = Widgets.Fill(canvas, "Safe Area");
        rt.SceneObject.AddComponent<SafeAreaCanvas>();
        return rt.Transform;
    }

    /// <summary>A round icon button with a word under it (the caption hides with the button).</summary>
    public static Button CaptionedIcon(Transform parent, string name, string icon, string caption, Vector2 position, Color tint,
        Action? onClick)
    {
        var b = Widgets.IconButton(parent, name, icon, position, onClick, tint: tint, size: 150, anchor: Widgets.Bottom);
        Widgets.Text(b.Transform, name + " Caption", caption, new Vector2(0, -108), new Vector2(220, 56), 40,
            tint == Theme.Gold ? Theme.Gold : Color.White);
        return b;
    }

    /// <summary>A picker button as tall as its bar less a margin and as wide as it is tall, with a larger invisible touch area.</summary>
    public static Button PickerButton(RectTransform bar, string name, string icon, float anchorX, float x, Action onClick)
    {
        var b = Widgets.IconButton(bar.Transform, name, icon, Vector2.Zero, onClick, tint: Theme.Teal, size: 130);
        // Greyed at the picker's ends, yet its taps still clear the hold time gathered so far.
        b.ClicksWhenBlocked = true;
        var rt = b.GetComponent<RectTransform>()!;
        rt.AnchorMin = new Vector2(anchorX, 0f);
        rt.AnchorMax = new Vector2(anchorX, 1f);
        rt.AnchoredPosition = new Vector2(x, 0f);
        rt.SizeDelta = new Vector2(130f, -14f);
        b.SceneObject.AddComponent<KeepRectSquare>();
        var hit = Widgets.Rect(rt.Transform, "Touch Area", Vector2.Zero, new Vector2(180, 190));
        hit.SceneObject.AddComponent<EmptyGraphic>();
        hit.Transform.SetAsFirstSibling();
        return b;
    }
}
