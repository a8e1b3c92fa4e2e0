using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The four screens in build order; the error and debug screens are reached by name only.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        Scenes.Register(SceneLoader.START_SCENE, StartMenuScene.Build);
        Scenes.Register(SceneLoader.GAME_SCENE, GameScene.Build);
        Scenes.Register(SceneLoader.GAME_OVER_SCENE, GameOverScene.Build);
        Scenes.Register(SceneLoader.WEAPON_SHOP_SCENE, WeaponShopScene.Build);
        Scenes.RegisterOutsideBuildOrder(BrokenInstall.SCENE, BrokenInstall.Build);
        Scenes.RegisterOutsideBuildOrder(SceneLoader.DEBUG_SCENE, DebugScene.Build);
        Scenes.RegisterOutsideBuildOrder(FolderInUse.SCENE, FolderInUse.Build);
    }
}
