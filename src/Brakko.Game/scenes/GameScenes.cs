using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The four screens in build order; the error and debug screens are reached by name only.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        Scenes.Register(SceneLoader.START_SCENE, StartMenuScene.Build);
        Scenes.Register(SceneLoader.GAME_SCENE, PlayScene.Build);
        Scenes.Register(SceneLoader.GAME_OVER_SCENE, GameOverScene.Build);
        Scenes.Register(SceneLoader.WEAPON_SHOP_SCENE, WeaponShopScene.Build);
        Scenes.RegisterOutsideBuildOrder(BrokenInstall.SCENE, BrokenInstall.Build);
        Scenes.RegisterOutsideBuildOrder(SceneLoader.DEBUG_SCENE, DebugScene.Build);
        Scenes.RegisterOutsideBuildOrder(FolderInUse.SCENE, FolderInUse.Build);
        Scenes.Redirect = CheckInstall;
    }

    /// <summary>Every screen but the error screens needs the built-in data: on a broken install each way into one, the
    /// command line's included, ends on the broken-install screen. The start menu loads the data itself when it starts.</summary>
    static string CheckInstall(string scene)
    {
        if (scene == BrokenInstall.SCENE || scene == FolderInUse.SCENE)
        {
            return scene;
        }
        // The loader that lives across screens; a copy that removed itself leaves the known instance unset.
        var loader = ResourceDataLoader.CurrentInstance ?? SceneObject.FindObjectOfType<ResourceDataLoader>();
        if (loader == null || !loader.IsDataInitialized())
        {
            if (scene == SceneLoader.START_SCENE)
            {
                return scene;
            }
            loader = ResourceDataLoader.Instance;
            if (!loader.IsDataInitialized())
            {
                loader.LoadData();
            }
        }
        if (loader.InstallProblem == null)
        {
            return scene;
        }
        BrokenInstall.Note(loader.InstallProblem);
        return BrokenInstall.SCENE;
    }
}
