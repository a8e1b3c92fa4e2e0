using Brakko.Engine;

namespace Brakko.Game;

public static class StartMenuScene
{
    public static void Build()
    {
        RunLongObjects.Create();
        new SceneObject("SceneLoader").AddComponent<SceneLoader>();
    }
}
