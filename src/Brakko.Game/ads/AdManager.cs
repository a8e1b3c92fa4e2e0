using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Decides when advertisements are tried. Until the ad networks are in place no interstitial is ever ready,
/// so a finished game goes straight to the game-over screen.</summary>
public sealed class AdManager : PersistentSingleton<AdManager>
{
    /// <summary>The game-over decision, called once the shared counter has reached 4.</summary>
    public void ShowGameoverAdInterstitial()
    {
        // No network ready: hand over to the game-over screen directly.
        GameSession.Instance.IsFromGameplay = true;
        SceneLoader.Instance.LoadGameOverScene();
    }
}
