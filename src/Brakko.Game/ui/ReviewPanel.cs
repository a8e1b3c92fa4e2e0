using System.Collections;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Asks for a review with star buttons. A chosen number of stars is stored for good, and half a second later the
/// panel gives way to the rate panel.</summary>
public sealed class ReviewPanel : Component
{
    const float RATE_PANEL_DELAY = 0.5f;

    public Button? closeButton;
    public Button? nextTimeButton;
    /// <summary>First star first.</summary>
    public Button[] starButton = Array.Empty<Button>();
    public SceneObject? reviewModalPanelObject;
    public SceneObject? rateModalPanelObject;
    /// <summary>The picture of a chosen star.</summary>
    public Sprite? yellowStar;
    RatePanel? ratePanel;
    Action? closeAction;

    static ReviewPanel? reviewPanel;

    static ReviewPanel()
    {
        Engine.Engine.Resetting += () => reviewPanel = null;
    }

    public bool IsOpen => reviewModalPanelObject != null && reviewModalPanelObject.ActiveSelf;

    protected override void OnCreate() => ratePanel = RatePanel.Instance();

    public static ReviewPanel? Instance() => SceneInstance.Find(ref reviewPanel);

    public void Choice()
    {
        reviewModalPanelObject?.SetActive(true);
        closeAction ??= CloseReviewPanel;
        PanelWiring.Wire(nextTimeButton, closeAction);
        PanelWiring.Wire(closeButton, closeAction);
    }

    public void ReviewAction(int starNumber)
    {
        for (int i = 0; i < starNumber && i < starButton.Length; i++)
        {
            if (starButton[i]?.TargetGraphic is Image star)
            {
                star.Sprite = yellowStar;
            }
        }
        PlayerProgress.RecordReview(starNumber);
        StartRoutine(ShowRatePanelAfterSeconds(RATE_PANEL_DELAY, starNumber));
    }

    IEnumerator ShowRatePanelAfterSeconds(float seconds, int starNumber)
    {
        yield return new WaitForSeconds(seconds);
        CloseReviewPanel();
        (ratePanel ??= RatePanel.Instance())?.Choice(starNumber);
    }

    void CloseReviewPanel() => reviewModalPanelObject?.SetActive(false);

    /// <summary>Closes the panel as its close control does.</summary>
    public void Close() => CloseReviewPanel();

    /// <summary>Nothing calls it.</summary>
    void OpenRatePanel() => rateModalPanelObject?.SetActive(true);

    protected override void OnDestroy()
    {
        if (reviewPanel == this)
        {
            reviewPanel = null;
        }
    }
}

/// <summary>How the panels wire a button: the actions code added before go (the scene's bindings stay), then the new one.</summary>
static class PanelWiring
{
    internal static void Wire(Button? button, Action action)
    {
        if (button == null)
        {
            return;
        }
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}
