using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Switches between the four screens, remembers where the shop was opened from, and fits interface scaling to long screens.</summary>
public sealed class SceneLoader : Singleton<SceneLoader>
{
    public const string START_SCENE = "0_Start_Menu";
    public const string GAME_SCENE = "1_Game";
    public const string GAME_OVER_SCENE = "2_Game_Over";
    public const string WEAPON_SHOP_SCENE = "4_Weapon_Shopping";

    /// <summary>The developer tools (debug mode only); outside the build order.</summary>
    public const string DEBUG_SCENE = "Debug_Tools";

    int fittedWidth;
    int fittedHeight;

    protected override void OnStart()
    {
        FitScreen();
    }

    protected override void OnUpdate()
    {
        // A desktop window can change shape at any time.
        if (Screen.Width != fittedWidth || Screen.Height != fittedHeight)
        {
            FitScreen();
        }
    }

    /// <summary>Long screens (width ÷ height ≤ 0.5) follow the width; the others follow the height.</summary>
    public static float MatchFor(int width, int height) => width / (float)height <= 0.5f ? 0f : 1f;

    public void FitScreen()
    {
        fittedWidth = Screen.Width;
        fittedHeight = Screen.Height;
        float match = MatchFor(fittedWidth, fittedHeight);
        var scalers = SceneObject.FindObjectsOfType<CanvasScaler>(true);
        for (int i = 0; i < scalers.Count; i++)
        {
            scalers[i].MatchWidthOrHeight = match;
        }
    }

    public void LoadStartScene()
    {
        GameSession.Instance.DailyGame = null;
        Load(START_SCENE);
    }

    public void LoadGamePlayScene() => Load(GAME_SCENE);

    public void LoadGameOverScene() => Load(GAME_OVER_SCENE);

    public void LoadGameWeaponShopScene()
    {
        GameSession.Instance.WeaponBackScene = Scenes.ActiveSceneName;
        Load(WEAPON_SHOP_SCENE);
    }

    /// <summary>The same as <see cref="LoadGameWeaponShopScene"/>: the back target is the active scene, whatever is passed.</summary>
    public void LoadWeaponShop(string fromScreen) => LoadGameWeaponShopScene();

    public void LoadDebugScene() => Load(DEBUG_SCENE);

    public void BackToPreviousScreen()
    {
        var session = GameSession.Instance;
        Load(Scenes.ActiveSceneName == WEAPON_SHOP_SCENE ? session.WeaponBackScene : session.BackScreen);
    }

    public void LoadNextScene() => Load(Scenes.ActiveBuildIndex + 1);

    /// <summary>Every load records the scene being left, so a back step always has a target.</summary>
    static void Load(string? name)
    {
        if (LeavingReplayOrGame())
        {
            return;
        }
        string leaving = Scenes.ActiveSceneName;
        if (Scenes.Load(name))
        {
            GameSession.Instance.BackScreen = leaving;
        }
    }

    /// <summary>A replay leaves only for the screen it was watched from; a game left unfinished is not kept.</summary>
    static bool LeavingReplayOrGame()
    {
        if (Replays.Watching)
        {
            Replays.StopWatching();
            return true;
        }
        if (Replays.Recording != null)
        {
            Replays.AbandonGame();
        }
        return false;
    }

    static void Load(int buildIndex)
    {
        if (LeavingReplayOrGame())
        {
            return;
        }
        string leaving = Scenes.ActiveSceneName;
        if (Scenes.Load(buildIndex))
        {
            GameSession.Instance.BackScreen = leaving;
        }
    }
}
