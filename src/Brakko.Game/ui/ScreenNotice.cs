using Brakko.Engine;

namespace Brakko.Game;

/// <summary>A short message that fades in over the screen, stays a moment and fades out (on real time, so it works while
/// the game is paused). Showing it again restarts it with the new text.</summary>
public sealed class ScreenNotice : Component
{
    public Label? messageText;
    public CanvasGroup? group;
    public float fadeTime = 0.2f;
    public float holdTime = 2.2f;

    float elapsed;

    public void Show(string message)
    {
        if (messageText != null)
        {
            messageText.Text = message;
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
