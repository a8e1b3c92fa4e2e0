using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The screens in build order.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        Scenes.Register(SceneLoader.START_SCENE, StartMenuScene.Build);
        Scenes.Register(SceneLoader.GAME_SCENE, GameScene.Build);
        Scenes.Register(SceneLoader.GAME_OVER_SCENE, GameOverScene.Build);
        Scenes.Register(SceneLoader.WEAPON_SHOP_SCENE, WeaponShopScene.Build);
        Scenes.Register(BrokenInstall.SCENE, BrokenInstall.Build);
        Scenes.Register(SceneLoader.DEBUG_SCENE, DebugScene.Build);
    }
}
