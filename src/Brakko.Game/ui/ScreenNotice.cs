using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>A short message that fades in over the screen, stays a moment and fades out (on real time, so it works while
/// the game is paused). Showing it again restarts it with the new text. A message can carry a detail line under it (a file
/// name, an address), shrunk to fit rather than cut.</summary>
public sealed class ScreenNotice : Component
{
    const int OVERLAY_SORTING_ORDER = 1100;

    public Label? messageText;
    public Label? detailText;
    public Image? icon;
    public CanvasGroup? group;
    public float fadeTime = 0.2f;
    public float holdTime = 2.2f;

    float elapsed;

    static ScreenNotice? overlay;

    static ScreenNotice()
    {
        Engine.Engine.Resetting += () => overlay = null;
    }

    /// <summary>The run-long notice, in front of every screen and advert, made on first use.</summary>
    public static ScreenNotice Overlay => overlay is { IsDestroyed: false } ? overlay : overlay = MenuPanels.NoticeOverlay(OVERLAY_SORTING_ORDER);

    /// <summary>Shows a message on whatever screen is up, adverts included; <paramref name="failed"/> for something that
    /// could not be done, which shows a cross rather than a tick.</summary>
    public static void ShowOnTop(string message, string? detail = null, bool failed = false) => Overlay.Show(message, detail, failed);

    /// <summary>Takes the run-long notice off the screen, if it is up.</summary>
    public static void HideOnTop()
    {
        if (overlay is { IsDestroyed: false })
        {
            overlay.SceneObject.SetActive(false);
        }
    }

    public void Show(string message) => Show(message, null);

    public void Show(string message, string? detail, bool failed = false)
    {
        Log.Info(detail == null ? "Notice: " + message : "Notice: " + message + " " + detail);
        if (icon != null)
        {
            icon.Sprite = Widgets.Sprite(failed ? "icon_close" : "icon_check");
            icon.Color = failed ? Theme.Coral : Theme.Teal;
        }
        if (messageText != null)
        {
            messageText.Text = message;
            // Alone the message sits in the middle; with a detail line the two share the pill.
            if (messageText.GetComponent<RectTransform>() is { } rt)
            {
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, detail == null || detailText == null ? 4f : 30f);
            }
        }
        if (detailText != null)
        {
            detailText.Text = detail ?? "";
            detailText.SceneObject.SetActive(detail != null);
        }
        elapsed = 0f;
        SetAlpha(0f);
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
    }

    /// <summary>Per-frame step: fades by unscaled time and hides the notice at the end.</summary>
    protected override void OnUpdate()
    {
        elapsed += GameTime.UnscaledDeltaTime;
        float total = fadeTime * 2f + holdTime;
        if (elapsed >= total)
        {
            SceneObject.SetActive(false);
            return;
        }
        float a = elapsed < fadeTime ? elapsed / fadeTime : elapsed > total - fadeTime ? (total - elapsed) / fadeTime : 1f;
        SetAlpha(a);
    }

    void SetAlpha(float a)
    {
        if (group != null)
        {
            group.Alpha = a;
        }
    }
}
