using Brakko.Engine;

namespace Brakko.Game;

/// <summary>A help button: opens the help panel (sending "EventHowToPlay") and supplies the action its close button runs.</summary>
public sealed class HelpButtonController : Component
{
    public const string HOW_TO_PLAY_EVENT = "EventHowToPlay";

    public Button? helpButton;
    Action? closeAction;
    HelpPanelController? modalPanel;
    Action? showAction;

    protected override void OnCreate()
    {
        modalPanel = HelpPanelController.Instance();
        closeAction = CloseFunction;
    }

    protected override void OnStart()
    {
        showAction ??= ShowModalPanel;
        helpButton?.OnClick.AddListener(showAction);
    }

    public void ShowModalPanel()
    {
        GameSession.Instance.LogAnalyticsEvent(HOW_TO_PLAY_EVENT);
        modalPanel?.ShowMainModal(closeAction ??= CloseFunction);
    }

    void CloseFunction() => Log.Info("Close function");
}
