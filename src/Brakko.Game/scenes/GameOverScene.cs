using Brakko.Engine;

namespace Brakko.Game;

public static class GameOverScene
{
    public static void Build()
    {
        new SceneObject("SceneLoader").AddComponent<SceneLoader>();
    }
}
