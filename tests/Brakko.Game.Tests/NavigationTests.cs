/*
 * Checks how the game moves between its screens, what survives a move and how screens fit
 * different sizes. A test asks for a scene through SceneLoader, a key or GoTo; the load happens at
 * the end of a frame, so frames must be stepped before the active scene is read. Tests that need a
 * certain screen size make the run without booting, set the size and then load the start scene
 * themselves. That size outlives the run, so they put 1080 by 1920 back in a finally block.
 */
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

public class NavigationTests
{
    [Fact]
    public void ScenesAreRegisteredInBuildOrder()
    {
        // Registration happens in the run's constructor even without a boot, so the order can be
        // read with no scene loaded.
        using var run = new GameTestRun(boot: false);
        Assert.Equal(SceneLoader.START_SCENE, Scenes.NameAt(0));
        Assert.Equal(SceneLoader.GAME_SCENE, Scenes.NameAt(1));
        Assert.Equal(SceneLoader.GAME_OVER_SCENE, Scenes.NameAt(2));
        Assert.Equal(SceneLoader.WEAPON_SHOP_SCENE, Scenes.NameAt(3));
        // The count covers the indexed scenes only; the error and debug screens are registered
        // without adding to it.
        Assert.Equal(4, Scenes.Count);
    }

    [Fact]
    public void LoadingPastTheShopIsRefusedAndScreensOutsideTheOrderHaveNoIndex()
    {
        using var run = new GameTestRun();
        SceneLoader.Instance.LoadNextScene();
        // One frame to carry out the load, one more for the new scene to run.
        run.Step(2);
        Assert.Equal(SceneLoader.GAME_SCENE, run.ActiveScene);
        run.GoTo(SceneLoader.WEAPON_SHOP_SCENE);
        Assert.Equal(3, Scenes.ActiveBuildIndex);
        // The shop has index 3, the last of four, so there is no index 4 to go to. The request
        // must change nothing and leave no load waiting, which the null PendingLoad below shows.
        SceneLoader.Instance.LoadNextScene();
        run.Step(2);
        Assert.Equal(SceneLoader.WEAPON_SHOP_SCENE, run.ActiveScene);
        Assert.Null(Scenes.PendingLoad);
        // The error and debug screens load by name, never by index.
        run.GoTo(BrokenInstall.SCENE);
        Assert.Equal(BrokenInstall.SCENE, run.ActiveScene);
        Assert.Equal(-1, Scenes.ActiveBuildIndex);
        Assert.True(Scenes.IsRegistered(SceneLoader.DEBUG_SCENE));
        for (int i = 0; i < Scenes.Count; i++)
        {
            Assert.NotEqual(BrokenInstall.SCENE, Scenes.NameAt(i));
            Assert.NotEqual(SceneLoader.DEBUG_SCENE, Scenes.NameAt(i));
        }
    }

    [Theory]
    [InlineData(SceneLoader.START_SCENE)]
    [InlineData(SceneLoader.GAME_OVER_SCENE)]
    public void TheShopGoesBackToWhereItWasOpenedFrom(string from)
    {
        using var run = new GameTestRun();
        // For the start menu this loads the scene again, as the boot has already made it active.
        run.GoTo(from);
        SceneLoader.Instance.LoadGameWeaponShopScene();
        run.Step(2);
        Assert.Equal(SceneLoader.WEAPON_SHOP_SCENE, run.ActiveScene);
        // Called from the shop, this must lead to the screen the shop was opened from, so both
        // cases expect their own starting scene back.
        SceneLoader.Instance.BackToPreviousScreen();
        run.Step(2);
        Assert.Equal(from, run.ActiveScene);
    }

    [Fact]
    public void BackOutsideTheShopReturnsToTheSceneLeftLast()
    {
        using var run = new GameTestRun();
        // The game over screen is opened straight from the start menu, which makes the start menu
        // the scene left last.
        SceneLoader.Instance.LoadGameOverScene();
        run.Step(2);
        SceneLoader.Instance.BackToPreviousScreen();
        run.Step(2);
        Assert.Equal(SceneLoader.START_SCENE, run.ActiveScene);
    }

    [Theory]
    [InlineData(SceneLoader.START_SCENE)]
    [InlineData(SceneLoader.GAME_OVER_SCENE)]
    public void TheBackKeyInTheShopAlwaysLeadsToTheStartMenu(string from)
    {
        using var run = new GameTestRun();
        run.GoTo(from);
        SceneLoader.Instance.LoadGameWeaponShopScene();
        run.Step(2);
        // Unlike BackToPreviousScreen, the key ignores where the shop was opened from: even the
        // case that came from game over must end on the start menu. The key is down for one frame
        // and released before the frames that finish the load.
        Input.FeedKey("Escape", true);
        run.Step();
        Input.FeedKey("Escape", false);
        run.Step(2);
        Assert.Equal(SceneLoader.START_SCENE, run.ActiveScene);
    }

    [Fact]
    public void TheBackKeyOnTheStartMenuAsksBeforeQuitting()
    {
        using var run = new GameTestRun();
        var popup = StartMenuUIController.Instance!.quitPopup!;
        // A first launch opens the help, which the back key would close first.
        HelpPanelController.Instance()!.closeButton!.SimulateClick();
        Assert.False(popup.ActiveSelf);
        Input.FeedKey("Escape", true);
        run.Step();
        Input.FeedKey("Escape", false);
        run.Step();
        Assert.True(popup.ActiveSelf);
        SceneObject.Find("Quit Yes Button")!.GetComponent<Button>()!.SimulateClick();
        // The request is only recorded here, so the test can read it after the click.
        Assert.True(AppHost.QuitWasRequested);
    }

    /// <summary>
    /// 1080 by 2160 is twice as tall as wide and must match the width (0); 1080 by 1920 is about
    /// 1.78 times and must match the height (1).
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 0f)]
    [InlineData(1080, 1920, 1f)]
    public void LongScreensFollowTheWidth(int width, int height, float match)
    {
        // Not booted yet, so that the scene's scalers first see the size set below.
        using var run = new GameTestRun(boot: false);
        Screen.SetSize(width, height);
        try
        {
            run.Runner.Load(SceneLoader.START_SCENE);
            run.Step();
            var scalers = SceneObject.FindObjectsOfType<CanvasScaler>(true);
            Assert.NotEmpty(scalers);
            Assert.All(scalers, s => Assert.Equal(match, s.MatchWidthOrHeight));
        }
        finally
        {
            Screen.SetSize(1080, 1920);
        }
    }

    [Fact]
    public void RunLongObjectsSurviveAndCopiesRemoveThemselves()
    {
        using var run = new GameTestRun();
        var session = run.Session;
        // A mark to recognise the session by: it must still be 7 after the scenes have been loaded
        // again.
        session.CurrentCoin = 7;
        var music = BGMController.Instance;
        // Several round trips: after the first, the copies' removal has cleared the class-wide references, so later
        // copies meet the survivor through the search instead.
        for (int i = 0; i < 3; i++)
        {
            run.GoTo(SceneLoader.GAME_OVER_SCENE);
            run.GoTo(SceneLoader.START_SCENE);
        }
        // A further frame for copies from the last load to go before the survivors are counted.
        run.Step();
        Assert.Same(session, GameSession.Instance);
        Assert.Equal(7, GameSession.Instance.CurrentCoin);
        Assert.Single(SceneObject.FindObjectsOfType<GameSession>());
        Assert.Single(SceneObject.FindObjectsOfType<ResourceDataLoader>());
        Assert.Single(SceneObject.FindObjectsOfType<AdManager>());
        Assert.Single(SceneObject.FindObjectsOfType<ApplovinManager>());
        Assert.Single(SceneObject.FindObjectsOfType<BGMController>());
        Assert.Single(SceneObject.FindObjectsOfType<SoundFxController>());
        Assert.Same(music, BGMController.Instance);
    }

    [Fact]
    public void AnAdvertLessGameOverReachesTheGameOverScreen()
    {
        using var run = new GameTestRun();
        AdManager.Instance.ShowGameoverAdInterstitial();
        run.Step(2);
        Assert.Equal(SceneLoader.GAME_OVER_SCENE, run.ActiveScene);
        // The screen takes the hand-over flag.
        Assert.False(run.Session.IsFromGameplay);
    }

    /// <summary>
    /// A common tall phone, a longer one and a wide tablet shape.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    [InlineData(1440, 1920)]
    public void TheShopHeaderSpansTheTopAndTheListFillsTheRest(int width, int height)
    {
        using var run = new GameTestRun(boot: false);
        Screen.SetSize(width, height);
        try
        {
            run.Runner.Load(SceneLoader.START_SCENE);
            run.Step();
            run.GoTo(SceneLoader.WEAPON_SHOP_SCENE);
            // Rectangles are in screen pixels with Y growing upwards, so Y is the bottom edge and
            // Y + Height the top edge.
            Rect RectOf(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
            var header = RectOf("Header Bar");
            var top = RectOf("Shop Header");
            var back = RectOf("Back Button");
            var title = RectOf("Title");
            var coins = RectOf("Coin Counter");
            var list = RectOf("Weapon List");
            Assert.Equal(0, header.X, 1);
            Assert.Equal(width, header.Width, 1);
            Assert.Equal(height, header.Y + header.Height, 1);
            // From left to right: each part must end before the next begins, though touching edges
            // are allowed.
            Assert.True(back.X + back.Width <= title.X && title.X + title.Width <= coins.X, "header parts overlap");
            Assert.True(coins.X + coins.Width <= width, "the balance runs off the screen");
            // The list starts just under the header and its slots and ends near the bottom, whatever the height.
            Assert.Equal(height, top.Y + top.Height, 1);
            // The gap from the header's lower edge down to the list's top edge: at least a pixel,
            // so they don't overlap, and at most 0.3 of the header bar's height. A bar 200 high
            // allows 1 to 60.
            Assert.InRange(top.Y - (list.Y + list.Height), 1, header.Height * 0.3f);
            Assert.InRange(list.Y, 1, header.Height * 0.3f);
        }
        finally
        {
            Screen.SetSize(1080, 1920);
        }
    }
}
