using Brakko.Engine;

namespace Brakko.Game;

public static class WeaponShopScene
{
    public static void Build()
    {
        new SceneObject("SceneLoader").AddComponent<SceneLoader>();
    }
}
