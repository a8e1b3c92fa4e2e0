using System.Diagnostics;
using Brakko.Tools;

// Usage: dotnet run -c Release --project tools/Brakko.Monkey [-- MINUTES [SEED ...]]
// Plays the game headless with random input for MINUTES of game time (30 by default) on each seed (1 to 5 by default),
// checking the game's rules after every frame, and prints what each run did. Exit code 1 when a rule broke.
double minutes = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 30;
int[] seeds = args.Length > 1 ? args[1..].Select(int.Parse).ToArray() : [1, 2, 3, 4, 5];
Brakko.Engine.Log.ToStandardError = false;
int failed = 0;
Console.WriteLine($"monkey: {minutes:0.#} min of game time on seeds {string.Join(' ', seeds)}");
foreach (int seed in seeds)
{
    var clock = Stopwatch.StartNew();
    MonkeyReport r;
    using (var monkey = new Monkey(seed))
    {
        r = monkey.Run(minutes * 60);
    }
    clock.Stop();
    Console.WriteLine($"seed {seed}: {r.GameSeconds / 60:0.0} min game time in {clock.Elapsed.TotalSeconds:0.0} s wall " +
        $"({r.Frames / clock.Elapsed.TotalSeconds:0} frames/s), {r.Actions} actions, {r.ButtonPresses} button presses, " +
        $"{r.SceneLoads} scene loads, {r.Games} games, {r.PlayerSaves} player saves, max {r.MaxPooledBlocks} pooled blocks, " +
        $"max {r.MaxPooledWeapons} pooled projectiles, max {r.MaxObjects} components alive, {r.AdvertFrames} frames with an advert up");
    Console.WriteLine("  frames by screen: " + string.Join(", ", r.FramesByScene.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
    if (r.Fault != null)
    {
        failed++;
        Console.WriteLine("  FAULT: " + r.Fault);
    }
}
Console.WriteLine(failed == 0 ? "monkey: no rule broke" : $"monkey: {failed} run(s) broke a rule");
return failed == 0 ? 0 : 1;
