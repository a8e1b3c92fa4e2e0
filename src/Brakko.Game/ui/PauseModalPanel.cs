using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The pause panel of the play screen: shown with its buttons wired by whoever opens it; closing it lets play resume.
/// Its gear opens the options over it, which close back to it.</summary>
public sealed class PauseModalPanel : Component
{
    public Button? continuedButton;
    public Button? mainMenuButton;
    public SceneObject? rootModalPanelObject;
    public OptionsPanel? optionsPanel;

    static PauseModalPanel? pauseModalPanel;
    Action? closeAction;

    static PauseModalPanel()
    {
        Engine.Engine.Resetting += () => pauseModalPanel = null;
    }

    public bool IsOpen => rootModalPanelObject != null && rootModalPanelObject.ActiveSelf;

    public static PauseModalPanel? Instance() => SceneInstance.Find(ref pauseModalPanel);

    public void ShowMainModal(Action continueEvent, Action mainMenuEvent)
    {
        rootModalPanelObject?.SetActive(true);
        GameSession.Instance.PauseGame = true;
        closeAction ??= ClosePanel;
        Wire(continuedButton, continueEvent);
        Wire(mainMenuButton, mainMenuEvent);
        continuedButton?.SceneObject.SetActive(true);
        mainMenuButton?.SceneObject.SetActive(true);
    }

    void Wire(Button? button, Action action)
    {
        if (button == null)
        {
            return;
        }
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
        button.OnClick.AddListener(closeAction!);
    }

    /// <summary>The options are open over the pause panel.</summary>
    public bool OptionsOpen => optionsPanel is { IsOpen: true };

    /// <summary>Closes the options when they are on top, back to the pause panel; false when they were not open.</summary>
    public bool CloseOptions()
    {
        if (!OptionsOpen)
        {
            return false;
        }
        optionsPanel!.Close();
        return true;
    }

    /// <summary>Runs the continue button's actions, as a click would (the P key's second press).</summary>
    public void PressContinue() => continuedButton?.OnClick.Invoke();

    void ClosePanel()
    {
        rootModalPanelObject?.SetActive(false);
        GameSession.Instance.PauseGame = false;
    }

    protected override void OnDestroy()
    {
        if (pauseModalPanel == this)
        {
            pauseModalPanel = null;
        }
    }
}
