using System.Diagnostics;
using Brakko.Engine;
using Brakko.Game;
using Brakko.Tools;

namespace Brakko.PlayBench;

/// <summary>The weapon shop's list: frame time, allocation and draw items while the list scrolls through all its entries,
/// and the cost of rebuilding it after a purchase.</summary>
public static class ShopBench
{
    public static int Run(int frames)
    {
        using var runner = new HeadlessGame(null, 4242, new HeadlessGameOptions { Adverts = true, Audio = new NullAudioOutput() });
        runner.Boot();
        GameSession.Instance.PlayerData.Coin.SetValue(1_000_000);
        SceneLoader.Instance.LoadGameWeaponShopScene();
        runner.StepUntil(() => Scenes.ActiveSceneName == SceneLoader.WEAPON_SHOP_SCENE, 10);
        runner.Step(3);

        var store = SceneObject.FindObjectOfType<StoreController>()!;
        var list = store.contentPanel!.SceneObject.GetComponentInParent<ScrollList>()!;
        int entries = store.contentPanel.Transform.ChildCount;
        int graphics = store.contentPanel.SceneObject.GetComponentsInChildren<Graphic>(true).Count;
        var items = new List<UIDrawItem>(1024);

        // Warm up: one pass down and up so every picture and text has been seen once.
        Sweep(runner, list, items, 240);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        int maxItems = 0;
        long totalItems = 0;
        for (int i = 0; i < frames; i++)
        {
            // A held arrow key: the list moves every frame, from one end to the other and back.
            Input.FeedKey((i / 240) % 2 == 0 ? "Down" : "Up", true);
            runner.Step();
            UIRenderList.Collect(items);
            maxItems = Math.Max(maxItems, items.Count);
            totalItems += items.Count;
        }
        sw.Stop();
        Input.FeedKey("Down", false);
        Input.FeedKey("Up", false);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"shop list: {entries} entries, {graphics} graphics in the list");
        Console.WriteLine($"scrolling {frames} frames: {sw.Elapsed.TotalMilliseconds / frames:F3} ms a frame (step + draw list), " +
            $"{allocated / (double)frames:F1} bytes allocated a frame, {GC.CollectionCount(0) - gcs} gen-0 collections");
        Console.WriteLine($"draw items a frame: {totalItems / (double)frames:F1} on average, {maxItems} at most (whole screen)");

        // A purchase rebuilds the list.
        var rebuild = Stopwatch.StartNew();
        long rb = GC.GetAllocatedBytesForCurrentThread();
        const int rebuilds = 20;
        for (int i = 0; i < rebuilds; i++)
        {
            store.RenderWeaponList();
            runner.Step();
        }
        rebuild.Stop();
        Console.WriteLine($"list rebuild after a purchase: {rebuild.Elapsed.TotalMilliseconds / rebuilds:F2} ms, " +
            $"{(GC.GetAllocatedBytesForCurrentThread() - rb) / rebuilds / 1024.0:F0} KiB allocated");
        return 0;
    }

    static void Sweep(HeadlessGame runner, ScrollList list, List<UIDrawItem> items, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            list.ScrollOffset = list.ScrollRange * (i < frames / 2 ? i / (frames / 2f) : 2f - i / (frames / 2f));
            runner.Step();
            UIRenderList.Collect(items);
        }
    }
}
