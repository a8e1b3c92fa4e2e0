using System.Diagnostics;
using Brakko.Engine;
using Brakko.Game;
using Brakko.Tools;

namespace Brakko.AdBench;

/// <summary>Frame time and allocation of the headless start menu while the stand-in networks' adverts are up: the menu
/// alone (the networks idle), an interstitial counting down, and a rewarded video playing.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 3000;
        using var runner = new HeadlessGame(null, 4242, new HeadlessGameOptions { Adverts = true, Audio = new NullAudioOutput() });
        var ads = AdSettings.Entity!.StandIn;
        // The menu is measured before the interstitial has loaded; nothing ends while it is measured.
        float menuSeconds = frames / 4 / 60f + 1f;
        ads.AdmobInterstitial.LoadSeconds = menuSeconds;
        ads.AppLovinInterstitial.LoadSeconds = menuSeconds;
        ads.InterstitialCloseSeconds = frames / 60f + 3f;
        ads.VideoAdRewarded.VideoSeconds = 1e6f;
        ads.AppLovinRewarded.Fill = false;
        // The fourth launch: the launch interstitial comes up once loaded.
        SettingsStore.SetInt(AdManager.topAdRequestCountKey, AdManager.TOP_AD_SHOW_FREQUENCY);
        runner.Boot();

        Console.WriteLine("frames per phase: " + frames);
        runner.Step(30);
        Measure(runner, "menu, networks idle", frames / 4, () => true);
        if (!runner.StepUntil(() => AdOverlay.IsShowing, 300))
        {
            Console.Error.WriteLine("no interstitial came up");
            return 1;
        }
        runner.Step(60);
        Measure(runner, "interstitial counting down", frames, () => AdOverlay.IsShowing);
        // The countdown ends, then the close control closes it.
        runner.StepUntil(() => AdOverlay.Current!.CanClose, 600);
        AdOverlay.Current!.Close();
        runner.Step(5);

        AdManager.Instance.RequestMovieAdIfNeed();
        if (!AdOverlay.IsShowing)
        {
            Console.Error.WriteLine("no video came up");
            return 1;
        }
        runner.Step(60);
        Measure(runner, "rewarded video playing", frames, () => AdOverlay.IsShowing);
        return 0;
    }

    static void Measure(HeadlessGame runner, string phase, int frames, Func<bool> stillUp)
    {
        long total = 0;
        long worst = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            runner.Step();
            long t = Stopwatch.GetTimestamp() - t0;
            total += t;
            worst = Math.Max(worst, t);
            if (!stillUp())
            {
                Console.Error.WriteLine(phase + ": the advert went away");
                return;
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double perFrameUs = total * 1e6 / Stopwatch.Frequency / frames;
        Console.WriteLine($"{phase,-28} {perFrameUs,8:F1} µs a frame, worst {worst * 1e6 / Stopwatch.Frequency,8:F1} µs, " +
            $"{bytes / (double)frames,7:F1} bytes a frame, {GC.CollectionCount(0) - gcs} gen-0 collections");
    }
}
