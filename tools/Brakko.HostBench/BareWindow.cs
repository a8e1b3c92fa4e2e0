using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brakko.HostBench;

/// <summary>The yardstick: a MonoGame window of the same size and settings that only clears and presents.</summary>
public sealed class BareWindow : Microsoft.Xna.Framework.Game
{
    readonly int frames;
    readonly FrameClock clock = new();
    int drawn;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000:Dispose objects before losing scope", Justification = "The Game owns the graphics device manager it registers and disposes it.")]
    public BareWindow(int frames)
    {
        this.frames = frames;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = false,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = false;
        Window.Title = "Bare";
    }

    public FrameClock Clock => clock;

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(15, 18, 41));
        drawn++;
        if (drawn == 1)
        {
            Program.ReportFirstFrame();
        }
        clock.Tick();
        base.Draw(gameTime);
        if (drawn >= frames)
        {
            Exit();
        }
    }
}

/// <summary>Times from one frame to the next (whole frames: update, draw and present).</summary>
public sealed class FrameClock
{
    readonly List<double> ms = new(4096);
    long last;

    public void Tick()
    {
        long now = Stopwatch.GetTimestamp();
        if (last != 0)
        {
            ms.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
        }
        last = now;
    }

    /// <summary>Mean, median and 95th percentile of the frames after <paramref name="warmUp"/>.</summary>
    public (double mean, double p50, double p95, int count) Summary(int warmUp)
    {
        var s = ms.Skip(warmUp).OrderBy(x => x).ToArray();
        if (s.Length == 0)
        {
            return (0, 0, 0, 0);
        }
        return (s.Average(), s[s.Length / 2], s[(int)(s.Length * 0.95)], s.Length);
    }
}
