using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The how-to-play panel: shown with its close button wired by whoever opens it. It does not pause the game.</summary>
public sealed class HelpPanelController : Component
{
    public Button? closeButton;
    public SceneObject? helpModalPanelObject;

    static HelpPanelController? helpModalPanel;
    Action? closeAction;

    static HelpPanelController()
    {
        Engine.Engine.Resetting += () => helpModalPanel = null;
    }

    public bool IsOpen => helpModalPanelObject != null && helpModalPanelObject.ActiveSelf;

    /// <summary>The scene's help panel is showing (false when the scene has none; nothing is logged).</summary>
    public static bool IsAnyOpen => (Live(helpModalPanel) ?? SceneObject.FindObjectOfType<HelpPanelController>())?.IsOpen ?? false;

    static HelpPanelController? Live(HelpPanelController? p) => p != null && !p.IsDestroyed ? p : null;

    /// <summary>The scene's single active help panel, or null (logged) when there is none.</summary>
    public static HelpPanelController? Instance() => SceneInstance.Find(ref helpModalPanel);

    public void ShowMainModal(Action closeEvent)
    {
        helpModalPanelObject?.SetActive(true);
        closeAction ??= ClosePanel;
        if (closeButton != null)
        {
            closeButton.OnClick.RemoveAllListeners();
            closeButton.OnClick.AddListener(closeEvent);
            closeButton.OnClick.AddListener(closeAction);
            closeButton.SceneObject.SetActive(true);
        }
    }

    void ClosePanel() => helpModalPanelObject?.SetActive(false);

    protected override void OnDestroy()
    {
        if (helpModalPanel == this)
        {
            helpModalPanel = null;
        }
    }
}
