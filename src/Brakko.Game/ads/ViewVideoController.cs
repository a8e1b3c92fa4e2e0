using Brakko.Engine;

namespace Brakko.Game;

/// <summary>A debug aid on a video button: in debug mode a press also grants 3000 coins at once.</summary>
public sealed class ViewVideoController : Component
{
    public const int TEST_COIN = 3000;

    public Button? viewVideoButton;

    protected override void OnStart()
    {
        if (GameSession.Instance.DebugMode && viewVideoButton != null)
        {
            // A further action: the button keeps its video request.
            viewVideoButton.OnClick.AddListener(AdTestCoin);
        }
    }

    public void AdTestCoin()
    {
        PlayerProgress.AddCoins(TEST_COIN);
        SceneObject.FindObjectOfType<StartMenuUIController>()?.UpdateUIText();
    }
}
