using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The share panel: what sharing sends, and the share and close buttons. Opening it does not stop the game.</summary>
public sealed class SharePanelController : Component
{
    public Button? closeButton;
    public SceneObject? shareModalPanelObject;

    static SharePanelController? shareModalPanel;
    Action? closeAction;

    static SharePanelController()
    {
        Engine.Engine.Resetting += () => shareModalPanel = null;
    }

    public bool IsOpen => shareModalPanelObject != null && shareModalPanelObject.ActiveSelf;

    /// <summary>The scene's share panel is showing (false when the scene has none; nothing is logged).</summary>
    public static bool IsAnyOpen => (Live(shareModalPanel) ?? SceneObject.FindObjectOfType<SharePanelController>())?.IsOpen ?? false;

    static SharePanelController? Live(SharePanelController? p) => p != null && !p.IsDestroyed ? p : null;

    /// <summary>The scene's single active share panel, or null (logged) when there is none.</summary>
    public static SharePanelController? Instance() => SceneInstance.Find(ref shareModalPanel);

    public void ShowMainModal()
    {
        shareModalPanelObject?.SetActive(true);
        closeAction ??= ClosePanel;
        if (closeButton != null)
        {
            closeButton.OnClick.RemoveAllListeners();
            closeButton.OnClick.AddListener(closeAction);
        }
    }

    void ClosePanel() => shareModalPanelObject?.SetActive(false);

    protected override void OnDestroy()
    {
        if (shareModalPanel == this)
        {
            shareModalPanel = null;
        }
    }
}
