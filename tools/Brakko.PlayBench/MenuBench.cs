/*
 * Runs three menu situations one after another in a single headless game and prints a line of
 * costs for each. Every phase goes through Measure, which calls the phase's input callback, steps
 * the game and collects the draw list each frame. The order matters, because each phase starts
 * from the screen and state the one before it left behind.
 */
using System.Diagnostics;
using Brakko.Engine;
using Brakko.Game;
using Brakko.Tools;

namespace Brakko.PlayBench;

/// <summary>The menus: frame time, allocation and draw items on the start menu with the help pages playing and turning, the
/// level picker held, and the game-over screen's opening.</summary>
public static class MenuBench
{
    public static int Run(int frames)
    {
        using var runner = new HeadlessGame(null, 4242, new HeadlessGameOptions { Adverts = true, Audio = new NullAudioOutput() });
        SettingsStore.SetInt(StartMenuUIController.HIGHEST_LEVEL_KEY, 100000);
        runner.Boot();
        var items = new List<UIDrawItem>(1024);

        // A first launch: the help is open; its pages play and turn every second.
        Measure("help pages playing and turning", runner, items, frames, i =>
        {
            // One press a second at 60 frames a second: presses at frames 0, 60, 120 and 180 go
            // right, those at 240 to 420 go left, then the cycle repeats.
            if (i % 60 == 0)
            {
                Input.FeedKey((i / 60) % 8 < 4 ? "Right" : "Left", true);
            }
            else if (i % 60 == 1)
            {
                // Releases both keys, so it need not know which one went down a frame earlier.
                Input.FeedKey("Right", false);
                Input.FeedKey("Left", false);
            }
        });

        SceneObject.Find("Help Close Button")!.GetComponent<Button>()!.SimulateClick();
        runner.Step();
        Measure("start menu, plus held", runner, items, frames, _ => Input.FeedKey("Right", true));
        Input.FeedKey("Right", false);
        runner.Step();
        // The hold includes Measure's 120 warm-up frames, so the level reflects more than the
        // measured frames.
        Console.WriteLine("level reached by the hold: " + StartMenuUIController.Instance!.currentLevel);

        GameSession.Instance.CurrentScore = 999;
        GameSession.Instance.IsFromGameplay = true;
        SceneLoader.Instance.LoadGameOverScene();
        runner.StepUntil(() => Scenes.ActiveSceneName == SceneLoader.GAME_OVER_SCENE, 10);
        Measure("game-over screen from its opening", runner, items, frames, _ => { });
        return 0;
    }

    static void Measure(string what, HeadlessGame runner, List<UIDrawItem> items, int frames, Action<int> input)
    {
        // Warm up so every picture and text has been seen once.
        for (int i = 0; i < 120; i++)
        {
            // The index starts at 0 here and again in the measured loop, so an input pattern
            // restarts rather than carrying on.
            input(i);
            runner.Step();
            UIRenderList.Collect(items);
        }
        // Counts this thread's allocations only, while the collection count below covers the whole
        // process.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        long totalItems = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            input(i);
            runner.Step();
            UIRenderList.Collect(items);
            totalItems += items.Count;
        }
        sw.Stop();
        // Read before the report's text is built, so that its strings stay out of the figure.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{what}: {sw.Elapsed.TotalMilliseconds / frames:F3} ms a frame (step + draw list), " +
            $"{allocated / (double)frames:F1} bytes allocated a frame, {GC.CollectionCount(0) - gcs} gen-0 collections, " +
            $"{totalItems / (double)frames:F0} draw items");
    }
}
