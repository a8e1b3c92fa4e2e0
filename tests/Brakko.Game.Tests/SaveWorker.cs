using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

/// <summary>The test assembly run as a program: "save-worker DIR" claims the data folder as the game does at start,
/// boots the real game headless on it and saves progress and settings without pause until it is killed.</summary>
public static class SaveWorker
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != "save-worker")
        {
            return 0;
        }
        string folder = args[1];
        Log.ToStandardError = false;
        var outcome = DataFolderLock.TryAcquire(folder, out var held, out _);
        using var owned = held;
        if (outcome != DataFolderLock.Outcome.Taken)
        {
            Console.Out.WriteLine("locked");
            return 3;
        }
        AtomicFile.RemoveStaleTemporaries(folder);
        using var run = new GameTestRun(folder);
        for (int i = 1; ; i++)
        {
            var p = run.Player;
            p.Coin.SetValue(i);
            // The text grows and shrinks so a torn or mixed file could not pass for a whole one.
            p.LastLogin = "save " + i + " " + new string('x', i * 37 % 400);
            ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
            SettingsStore.SetInt("HighestLevelReached", i);
            if (i == 1)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
            }
        }
    }
}
