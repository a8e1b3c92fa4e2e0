using System.Globalization;
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>What a stand-in network shows: a full-window interstitial card with a countdown and a close control, or a
/// rewarded video with progress, a skip control and an end card. While one is up it takes every press and key, as a
/// phone app gets none while an advert covers it, and game time stands still; it survives scene loads and runs on real
/// time.</summary>
public sealed class AdOverlay : Component
{
    const int SORTING_ORDER = 1000;
    const float POP_SECONDS = 0.2f;
    const float VIDEO_ZOOM = 0.05f;

    static AdOverlay? current;

    enum Mode
    {
        Hidden,
        Interstitial,
        Video,
        VideoEnded,
    }

    Mode mode;
    float shownFor;
    float length;
    bool closeShown;
    bool releaseKeys;
    int closedAtFrame;
    int lastWholeSecond = -1;
    Action<bool>? onClosed;
    string network = "";
    float timeScaleBefore = 1f;

    // Built once, shown and hidden.
    internal SceneObject? shade;
    internal SceneObject? interstitial;
    internal RectTransform? card;
    internal Label? interstitialBadge;
    internal SceneObject? countdown;
    internal Image? countdownRing;
    internal Label? countdownText;
    internal SceneObject? interstitialClose;
    internal Button? getButton;
    internal SceneObject? getButtonShade;
    internal SceneObject? video;
    internal RectTransform? videoFrame;
    internal Label? videoBadge;
    internal Image? progress;
    internal Label? timeLeft;
    internal SceneObject? skip;
    internal SceneObject? endCard;
    internal SceneObject? videoClose;

    static AdOverlay()
    {
        Engine.Engine.Resetting += () => current = null;
    }

    /// <summary>An advert is on screen.</summary>
    public static bool IsShowing => current != null && !current.IsDestroyed && current.mode != Mode.Hidden;

    /// <summary>The close control shows: an interstitial's countdown has ended, or a video has run to its end.</summary>
    public bool CanClose => (mode == Mode.Interstitial && closeShown) || mode == Mode.VideoEnded;

    /// <summary>The overlay, when one has been made.</summary>
    public static AdOverlay? Current => current is { IsDestroyed: false } ? current : null;

    /// <summary>Shows an interstitial; <paramref name="closed"/> runs when the player closes it.</summary>
    public static bool ShowInterstitial(string network, Action closed)
    {
        var o = Ensure();
        if (o.mode != Mode.Hidden)
        {
            Log.Warning(network + ": an advert is already on screen; not shown.");
            return false;
        }
        o.Open(Mode.Interstitial, network, StandInAds.Current.InterstitialCloseSeconds, _ => closed());
        return true;
    }

    /// <summary>Shows a rewarded video of the given length; <paramref name="closed"/> gets whether it ran to the end.</summary>
    public static bool ShowRewardedVideo(string network, float seconds, Action<bool> closed)
    {
        var o = Ensure();
        if (o.mode != Mode.Hidden)
        {
            Log.Warning(network + ": an advert is already on screen; not shown.");
            return false;
        }
        o.Open(Mode.Video, network, seconds, closed);
        return true;
    }

    static AdOverlay Ensure()
    {
        if (current == null || current.IsDestroyed)
        {
            current = AdOverlayBuilder.Build(SORTING_ORDER);
        }
        return current;
    }

    void Open(Mode m, string name, float seconds, Action<bool> closed)
    {
        mode = m;
        onClosed = closed;
        network = name;
        Log.Info(name + (m == Mode.Video ? ": rewarded video on screen." : ": interstitial on screen."));
        length = MathF.Max(0f, seconds);
        shownFor = 0f;
        closeShown = false;
        releaseKeys = false;
        lastWholeSecond = -1;
        // Fingers already down end here; keys and the wheel are ours until the advert goes. The game stands still
        // under it, as a phone app does while an advert covers it.
        Input.FeedCancelAll();
        Input.KeysCaptured = true;
        timeScaleBefore = GameTime.TimeScale;
        GameTime.TimeScale = 0f;
        shade?.SetActive(true);
        bool isVideo = m == Mode.Video;
        interstitial?.SetActive(!isVideo);
        video?.SetActive(isVideo);
        if (isVideo)
        {
            if (videoBadge != null)
            {
                videoBadge.Text = "Ad · " + name;
            }
            endCard?.SetActive(false);
            videoClose?.SetActive(false);
            skip?.SetActive(true);
        }
        else
        {
            if (interstitialBadge != null)
            {
                interstitialBadge.Text = "Ad · " + name;
            }
            interstitialClose?.SetActive(false);
            countdown?.SetActive(true);
        }
        Refresh();
    }

    protected override void OnUpdate()
    {
        if (releaseKeys && GameTime.FrameCount > closedAtFrame)
        {
            // A frame after the close, so the key or press that closed the advert reaches nobody else.
            releaseKeys = false;
            if (mode == Mode.Hidden)
            {
                Input.KeysCaptured = false;
            }
        }
        if (mode == Mode.Hidden)
        {
            return;
        }
        shownFor += GameTime.UnscaledDeltaTime;
        bool back = Input.GetCapturedKeyDown("Escape");
        switch (mode)
        {
            case Mode.Interstitial:
                // The painted button looks pressed while a finger holds it.
                getButtonShade?.SetActive(getButton is { IsPressed: true, IsPressedOver: true });
                if (!closeShown && shownFor >= length)
                {
                    closeShown = true;
                    countdown?.SetActive(false);
                    interstitialClose?.SetActive(true);
                }
                if (back && closeShown)
                {
                    Close();
                    return;
                }
                break;
            case Mode.Video:
                if (back)
                {
                    Skip();
                    return;
                }
                if (shownFor >= length)
                {
                    mode = Mode.VideoEnded;
                    skip?.SetActive(false);
                    endCard?.SetActive(true);
                    videoClose?.SetActive(true);
                }
                break;
            case Mode.VideoEnded:
                if (back)
                {
                    Close();
                    return;
                }
                break;
        }
        Refresh();
    }

    void Refresh()
    {
        float pop = MathF.Min(1f, shownFor / POP_SECONDS);
        float scale = 0.92f + 0.08f * (1f - (1f - pop) * (1f - pop));
        if (mode == Mode.Interstitial)
        {
            if (card != null)
            {
                card.Transform.LocalScale = new Vector3(scale, scale, 1f);
            }
            float left = MathF.Max(0f, length - shownFor);
            if (countdownRing != null)
            {
                countdownRing.FillAmount = length > 0f ? left / length : 0f;
            }
            SetWholeSeconds(countdownText, left, "");
            return;
        }
        float done = length > 0f ? MathF.Min(1f, shownFor / length) : 1f;
        if (progress != null)
        {
            progress.FillAmount = done;
        }
        if (videoFrame != null)
        {
            // The video "plays": a slow push in.
            float z = scale * (1f + VIDEO_ZOOM * done);
            videoFrame.Transform.LocalScale = new Vector3(z, z, 1f);
        }
        if (mode == Mode.Video)
        {
            SetWholeSeconds(timeLeft, MathF.Max(0f, length - shownFor), "Reward in ");
        }
        else if (timeLeft != null && lastWholeSecond != 0)
        {
            lastWholeSecond = 0;
            timeLeft.Text = "Reward earned";
        }
    }

    // Texts of the seconds left, made once each.
    static readonly string?[] countdownTexts = new string?[100];
    static readonly string?[] rewardInTexts = new string?[100];

    void SetWholeSeconds(Label? label, float seconds, string prefix)
    {
        int whole = Math.Clamp((int)MathF.Ceiling(seconds), 0, 99);
        if (label == null || whole == lastWholeSecond)
        {
            return;
        }
        lastWholeSecond = whole;
        var cache = prefix.Length == 0 ? countdownTexts : rewardInTexts;
        label.Text = cache[whole] ??= prefix.Length == 0
            ? whole.ToString(CultureInfo.InvariantCulture)
            : prefix + whole.ToString(CultureInfo.InvariantCulture) + " s";
    }

    /// <summary>The close control of an interstitial, or of a video that has ended.</summary>
    public void Close()
    {
        if (mode == Mode.Interstitial && !closeShown)
        {
            return;
        }
        if (mode is Mode.Interstitial or Mode.VideoEnded)
        {
            Finish(mode == Mode.VideoEnded);
        }
    }

    /// <summary>The skip control of a video: it ends without its reward.</summary>
    public void Skip()
    {
        if (mode == Mode.Video)
        {
            Finish(false);
        }
    }

    void Finish(bool watched)
    {
        Log.Info(network + (mode == Mode.Interstitial ? ": interstitial closed." : watched ? ": video watched to the end." : ": video skipped."));
        mode = Mode.Hidden;
        if (GameTime.TimeScale == 0f)
        {
            GameTime.TimeScale = timeScaleBefore;
        }
        shade?.SetActive(false);
        interstitial?.SetActive(false);
        video?.SetActive(false);
        releaseKeys = true;
        closedAtFrame = GameTime.FrameCount;
        var done = onClosed;
        onClosed = null;
        done?.Invoke(watched);
    }

    protected override void OnDestroy()
    {
        if (current == this)
        {
            current = null;
            Input.KeysCaptured = false;
        }
    }
}
