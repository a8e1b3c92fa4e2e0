using System.Numerics;
using Brakko.Engine;
using Brakko.Game;
using Brakko.Game.AdNetworks;

namespace Brakko.Game.Tests;

/// <summary>Runs of the real game with the stand-in ad networks switched on, and the steps the advert tests share.</summary>
public static class AdRun
{
    /// <summary>The shipped ad settings, changed by <paramref name="settings"/>, then "0_Start_Menu" booted.</summary>
    public static GameTestRun Start(Action<StandInAds>? settings = null, int seed = 12345, int storedCounter = -1,
        Action<GameTestRun>? beforeBoot = null)
    {
        return new GameTestRun(seed: seed, adverts: true, beforeBoot: r =>
        {
            settings?.Invoke(AdSettings.Entity!.StandIn);
            if (storedCounter >= 0)
            {
                SettingsStore.SetInt("GameOverVideoRequestCount", storedCounter);
            }
            beforeBoot?.Invoke(r);
        });
    }

    public static int Counter => SettingsStore.GetInt("GameOverVideoRequestCount", 0);

    public static AdOverlay Overlay => AdOverlay.Current!;

    /// <summary>The network named on the advert's badge.</summary>
    public static string ShownNetwork => (Overlay.video!.ActiveSelf ? Overlay.videoBadge! : Overlay.interstitialBadge!).Text;

    public static AudioSource Music => BGMController.Instance.audioSource!;

    public static bool MusicPaused => Music.IsPaused;

    public static void WaitForAdvert(GameTestRun run, float seconds = 10f)
    {
        Assert.True(run.StepUntil(() => AdOverlay.IsShowing, (int)(seconds * 60)), "no advert came up");
    }

    /// <summary>A real tap on a control of the overlay.</summary>
    public static void Tap(GameTestRun run, SceneObject control) =>
        Play.Tap(run, control.GetComponent<RectTransform>()!.ScreenRect.Center);

    /// <summary>Lets an interstitial's countdown run out and closes it with its close control.</summary>
    public static void CloseInterstitial(GameTestRun run)
    {
        Assert.True(run.StepUntil(() => Overlay.interstitialClose!.ActiveSelf, 600), "the close control never showed");
        Tap(run, Overlay.interstitialClose!);
        Assert.False(AdOverlay.IsShowing);
    }

    /// <summary>Watches a rewarded video to its end and closes it.</summary>
    public static void WatchVideo(GameTestRun run)
    {
        Assert.True(run.StepUntil(() => Overlay.videoClose!.ActiveSelf, 60 * 60), "the video never ended");
        Tap(run, Overlay.videoClose!);
        Assert.False(AdOverlay.IsShowing);
    }

    public static Vector2 ScreenCentre => new(Screen.Width / 2f, Screen.Height / 2f);

    /// <summary>The game's own routine of events settles: a couple of frames for delivery and the deferred music steps.</summary>
    public static void Settle(GameTestRun run) => run.Step(3);

    public static int Coins => GameSession.Instance.PlayerData.Coin.GetValue();

    public static Label CoinLabel => SceneObject.Find(Const.COIN_SCORE_TEXT)!.GetComponent<Label>()!;

    /// <summary>Ends the game on the play screen the way the lose line does.</summary>
    public static void EndAGame(GameTestRun run, int score = 0)
    {
        run.GoTo(SceneLoader.GAME_SCENE);
        GameSession.Instance.CurrentScore = score;
        Wall.Instance.GameOver();
    }

    public static int PendingEvents => AdNetworkEvents.Pending;
}
