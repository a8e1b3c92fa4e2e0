/*
 * Connects the pause button to PauseModalPanel and owns the time scale, while the panel sets and
 * clears PauseGame. Opening passes two actions to the panel, which runs its own close step after
 * either.
 */
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The pause button of the play screen: opens the pause panel and stops game time; the panel's buttons restore it.</summary>
public sealed class PauseButtonController : Singleton<PauseButtonController>
{
    public Button? pauseButton;
    Action? continueAction;
    Action? mainMenuAction;
    PauseModalPanel? modalPanel;
    Action? showAction;

    protected override void OnCreate()
    {
        base.OnCreate();
        modalPanel = PauseModalPanel.Instance();
        continueAction = ContinueFunction;
        mainMenuAction = MainMenuFunction;
    }

    protected override void OnStart()
    {
        showAction ??= ShowModalPanel;
        pauseButton?.OnClick.AddListener(showAction);
    }

    public void ShowModalPanel()
    {
        if (Wall.Instance.gameOver)
        {
            return;
        }
        // The cached panel can be missing or destroyed, so it is looked up again on demand.
        if (modalPanel == null || modalPanel.IsDestroyed)
        {
            modalPanel = PauseModalPanel.Instance();
            if (modalPanel == null)
            {
                // Leaves before time stops; otherwise play would freeze with no panel button to
                // resume it.
                return;
            }
        }
        modalPanel.ShowMainModal(continueAction!, mainMenuAction!);
        GameTime.TimeScale = 0f;
    }

    public void ContinueFunction() => GameTime.TimeScale = 1f;

    /// <summary>
    /// Only restores time, which would otherwise stay at zero.
    /// </summary>
    public void MainMenuFunction() => GameTime.TimeScale = 1f;
}
