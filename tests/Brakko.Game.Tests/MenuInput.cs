using System.Numerics;
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

/// <summary>Presses, keys and file checks the menu tests share.</summary>
static class MenuInput
{
    public static Vector2 CentreOf(Button b) => b.GetComponent<RectTransform>()!.ScreenRect.Center;

    public static Vector2 CentreOf(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>A key pressed for one frame, then let go (two frames in all).</summary>
    public static void TapKey(GameTestRun run, string key)
    {
        Input.FeedKey(key, true);
        run.Step();
        Input.FeedKey(key, false);
        run.Step();
    }

    /// <summary>A finger down at the point for one frame and up the next, as a mouse click.</summary>
    public static void Tap(GameTestRun run, Vector2 at)
    {
        Input.FeedFinger(0, at);
        run.Step();
        Input.FeedLift(0);
        run.Step();
    }

    /// <summary>A player file with the given best score and coins, the help already seen.</summary>
    public static void WritePlayer(GameTestRun run, int best = 0, int coins = 0, bool muted = false, bool helpSeen = true)
    {
        File.WriteAllText(run.PlayerFilePath,
            "{\"weaponUnlockId\":[1,33],\"muteSound\":" + (muted ? "true" : "false") + ",\"weaponSlot1Id\":1,\"weaponSlot2Id\":33," +
            "\"weaponNextUnlockId\":[2,34,65],\"coin\":{\"offset\":0,\"value\":" + coins + "},\"bestScore\":{\"offset\":0,\"value\":" + best +
            "},\"notPlayIntroYet\":" + (helpSeen ? "false" : "true") + "}");
    }

    public static string AnalyticsLog(GameTestRun run)
    {
        string path = Path.Combine(run.DataFolder, "analytics.log");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    public static int Count(string text, string word)
    {
        int n = 0;
        for (int i = text.IndexOf(word, StringComparison.Ordinal); i >= 0; i = text.IndexOf(word, i + word.Length, StringComparison.Ordinal))
        {
            n++;
        }
        return n;
    }
}
