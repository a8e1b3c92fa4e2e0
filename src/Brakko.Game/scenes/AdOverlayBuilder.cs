/*
 * Puts together the advert overlay's objects in code and hands them to an AdOverlay component,
 * which runs them afterwards. Build makes the canvas and a full-screen shade, then
 * BuildInterstitial and BuildVideo each hang a group under that shade and store the parts to be
 * changed later in the overlay's fields. The buttons call the overlay's own Close and Skip, so the
 * component has to exist before the groups are built. Controls painted into the advert pictures
 * are matched by converting picture pixels to frame units with ART_SCALE.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Builds the stand-in networks' advert overlay once, on first use: a run-long canvas in front of every screen.</summary>
public static class AdOverlayBuilder
{
    /// <summary>
    /// The same 3:5 shape as the 480×800 pictures, so one scale of 1.875 serves both directions
    /// (800 × 1.875 = 1500). A new size needs ART_SCALE changed with it.
    /// </summary>
    static readonly Vector2 FrameSize = new(900, 1500);

    // The player strip of the video picture (480×800): its track runs from x 76 to 456 at y 750–760.
    const float ART_SCALE = 900f / 480f;

    /// <summary>
    /// Each call builds another canvas that outlives scene changes, so the caller has to keep the
    /// result and reuse it.
    /// </summary>
    public static AdOverlay Build(int sortingOrder)
    {
        var root = Widgets.Canvas("Ad Overlay", sortingOrder);
        root.SurviveSceneLoads();
        var canvas = root.Transform;
        var overlay = root.AddComponent<AdOverlay>();

        // The shade takes every press that misses the controls.
        var shade = Widgets.Fill(canvas, "Ad Shade");
        Widgets.Image(shade, Theme.PlainSprite, Theme.Ink);
        overlay.shade = shade.SceneObject;

        BuildInterstitial(overlay, shade.Transform);
        BuildVideo(overlay, shade.Transform);

        // Both groups are children of the shade, so this one switch hides the whole overlay until
        // an advert is shown.
        shade.SceneObject.SetActive(false);
        return overlay;
    }

    static void BuildInterstitial(AdOverlay overlay, Transform parent)
    {
        var group = Widgets.Fill(parent, "Ad Interstitial");
        overlay.interstitial = group.SceneObject;
        var card = Widgets.Rect(group.Transform, "Ad Card", new Vector2(0, -40), FrameSize);
        Widgets.Image(card, "advert_card");
        overlay.card = card;
        GetItButton(overlay, card.Transform);

        overlay.interstitialBadge = Badge(group.Transform, "Ad Interstitial Badge");

        var cd = Widgets.Rect(group.Transform, "Ad Countdown", new Vector2(-100, -90), new Vector2(120, 120), Widgets.TopRight);
        // The ring's parts let presses through, so the countdown is only a display.
        Widgets.Image(cd, "ring_bg", Color.White.WithAlpha(0.35f)).RaycastTarget = false;
        var ring = Widgets.Image(Widgets.Fill(cd.Transform, "Ad Countdown Ring"), "ring", Theme.Gold);
        // A filled image can be drawn in part through FillAmount, here as an arc around the
        // circle.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;
        overlay.countdownRing = ring;
        overlay.countdownText = Widgets.Text(cd.Transform, "Ad Countdown Text", "3", Vector2.Zero, new Vector2(100, 90), Theme.HeadingSize);
        overlay.countdown = cd.SceneObject;

        // Shares corner and offset with the countdown, whose place it takes. Both are stored in
        // the overlay so that they can be switched separately.
        overlay.interstitialClose = Widgets.IconButton(group.Transform, "Ad Close Button", "icon_close", new Vector2(-100, -90),
            overlay.Close, ButtonSoundTypes.Back, Theme.Slate, 130, Widgets.TopRight).SceneObject;
    }

    /// <summary>The card's painted GET IT NOW (face at x 70–410, y 650–726 of the 480×800 picture) as a button: it darkens
    /// while held and clicks, as an advert's button does (there is nothing to get).</summary>
    static void GetItButton(AdOverlay overlay, Transform card)
    {
        var face = new Vector2(340f, 76f) * ART_SCALE;
        // Picture rows count down from the top, while the card's Y counts up from its middle at
        // row 400. The face's middle is row 688, so y = (400 - 688) × 1.875 = -540. Its middle
        // column is 240, the centre, hence X is 0.
        float y = (400f - (650f + 726f) * 0.5f) * ART_SCALE;
        var rt = Widgets.Rect(card, "Ad Get Button", new Vector2(0, y), face);
        // The button is already painted on the card, so this adds a surface for presses without a
        // second picture.
        rt.SceneObject.AddComponent<EmptyGraphic>();
        overlay.getButton = rt.SceneObject.AddComponent<Button>();
        rt.SceneObject.AddComponent<ButtonSoundClick>().soundType = ButtonSoundTypes.Start;
        var shade = Widgets.Image(Widgets.Fill(rt.Transform, "Ad Get Button Shade"), Theme.WideButtonSprite, Theme.Ink.WithAlpha(0.35f),
            Theme.WideButtonBorder);
        // Lies over the button, so it must not take the presses meant for it.
        shade.RaycastTarget = false;
        overlay.getButtonShade = shade.SceneObject;
        shade.SceneObject.SetActive(false);
    }

    static void BuildVideo(AdOverlay overlay, Transform parent)
    {
        var group = Widgets.Fill(parent, "Ad Video");
        overlay.video = group.SceneObject;
        Widgets.Image(group, Theme.PlainSprite, Color.Black);

        var frame = Widgets.Rect(group.Transform, "Ad Video Frame", new Vector2(0, -40), FrameSize);
        Widgets.Image(frame, "advert_video");
        overlay.videoFrame = frame;

        // The progress runs along the picture's own track.
        float trackX = (76f + 456f) * 0.5f * ART_SCALE - FrameSize.X * 0.5f;
        // Track middle at column 266 and row 755: X = 266 × 1.875 - 450 = 48.75 and Y = 750 - 755
        // × 1.875 = -665.625, both from the frame's centre. If the picture changes, these pixel
        // numbers must follow.
        float trackY = FrameSize.Y * 0.5f - 755f * ART_SCALE;
        var bar = Widgets.Rect(frame.Transform, "Ad Video Progress", new Vector2(trackX, trackY), new Vector2(380f * ART_SCALE, 10f * ART_SCALE));
        var fill = Widgets.Image(bar, Theme.PlainSprite, Theme.Gold);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        overlay.progress = fill;

        overlay.videoBadge = Badge(group.Transform, "Ad Video Badge");
        overlay.timeLeft = Widgets.Text(group.Transform, "Ad Video Time Left", "", new Vector2(60, -170), new Vector2(520, 70), Theme.SmallSize,
            Color.White, Widgets.TopLeft, TextAnchor.MiddleLeft);
        // With the pivot on the left edge, the offset of 60 is where the text begins. From a
        // centred pivot the 520 wide label would begin at 60 - 260 = -200, outside the screen.
        overlay.timeLeft.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);

        overlay.skip = Widgets.LabelledButton(group.Transform, "Ad Skip Button", "SKIP", new Vector2(-150, -90), overlay.Skip,
            ButtonSoundTypes.Back, Theme.Slate, new Vector2(240, 110), Widgets.TopRight).SceneObject;

        // The end card: the video is over and the reward is the player's once it closes.
        var end = Widgets.ModalPanel(group.Transform, new PanelSpec("Ad Reward Panel", "REWARD EARNED", "Thanks for watching! Your reward is ready.",
        [
            new PanelButtonSpec("Ad Collect Button", "COLLECT", overlay.Close, ButtonSoundTypes.Start, Theme.Teal, "icon_check"),
        ])
        {
            Dim = Color.Black.WithAlpha(0.45f),
            Offset = new Vector2(0, -40),
        });
        overlay.endCard = end.Root;

        // Runs the same overlay.Close as COLLECT, so both ways out end the video alike. It
        // occupies the skip button's corner, so the two should not show together.
        overlay.videoClose = Widgets.IconButton(group.Transform, "Ad Video Close Button", "icon_close", new Vector2(-100, -90),
            overlay.Close, ButtonSoundTypes.Back, Theme.Slate, 130, Widgets.TopRight).SceneObject;
    }

    /// <summary>
    /// Returns the label and not the plate, so that the overlay can change the badge's text later.
    /// </summary>
    static Label Badge(Transform parent, string name)
    {
        var rt = Widgets.Rect(parent, name, new Vector2(210, -90), new Vector2(340, 84), Widgets.TopLeft);
        Widgets.Image(rt, Theme.PanelSprite, Theme.Gold, Theme.PanelBorder).RaycastTarget = false;
        return Widgets.Text(rt.Transform, "Label", "Ad", Vector2.Zero, new Vector2(310, 70), Theme.SmallSize, Theme.Ink);
    }
}
