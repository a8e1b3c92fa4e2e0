using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brakko.HostBench;

/// <summary>The yardstick: a MonoGame window of the same package, size and frame pacing as the game that only clears
/// and presents, or that draws a number of sprites with one plain <see cref="SpriteBatch"/>.</summary>
public sealed class BareWindow : Microsoft.Xna.Framework.Game
{
    readonly int frames;
    readonly int sprites;
    readonly FrameClock clock = new();
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "Released in UnloadContent, which the Game calls while it is disposed.")]
    Texture2D? texture;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "Released in UnloadContent, which the Game calls while it is disposed.")]
    SpriteBatch? batch;
    readonly IReadOnlyList<string> pictureFiles;
    readonly bool parallelDecode;
    readonly List<Texture2D> pictures = new();
    int drawn;
    long frameStart;

    /// <param name="throttled">60 updates a second with vertical sync, as the game runs; else as fast as it can.</param>
    /// <param name="pictureFiles">PNG files to hold as textures (decoded, with mip levels, as the game does) and draw
    /// once a frame each, small: what showing the same pictures costs any program.</param>
    /// <param name="parallelDecode">Decodes the pictures on worker threads all at once, as the game does for a
    /// screen's first frame; else one after another, holding one decoded picture at a time.</param>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000:Dispose objects before losing scope", Justification = "The Game owns the graphics device manager it registers and disposes it.")]
    public BareWindow(int width, int height, int frames, int sprites, bool throttled, IReadOnlyList<string>? pictureFiles = null, bool parallelDecode = false)
    {
        this.frames = frames;
        this.sprites = sprites;
        this.pictureFiles = pictureFiles ?? [];
        this.parallelDecode = parallelDecode;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = throttled,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = throttled;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        Window.Title = "Bare";
    }

    public FrameClock Clock => clock;

    protected override void LoadContent()
    {
        var decoded = new Brakko.Desktop.Rendering.DecodedPicture?[pictureFiles.Count];
        if (parallelDecode)
        {
            Parallel.For(0, decoded.Length, i => decoded[i] = Brakko.Desktop.Rendering.PictureDecoder.Decode(pictureFiles[i]));
        }
        for (int i = 0; i < decoded.Length; i++)
        {
            var pic = parallelDecode ? decoded[i] : Brakko.Desktop.Rendering.PictureDecoder.Decode(pictureFiles[i]);
            if (pic == null)
            {
                continue;
            }
            var tex = new Texture2D(GraphicsDevice, pic.Width, pic.Height, true, SurfaceFormat.Color);
            pic.UploadTo(tex);
            pic.Release();
            pictures.Add(tex);
        }
        if (sprites > 0 || pictures.Count > 0)
        {
            batch = new SpriteBatch(GraphicsDevice);
            texture = new Texture2D(GraphicsDevice, 64, 64);
            var data = new Color[64 * 64];
            for (int i = 0; i < data.Length; i++)
            {
                data[i] = new Color((byte)(i * 7), (byte)(i / 64 * 4), (byte)200, (byte)255);
            }
            texture.SetData(data);
        }
    }

    protected override void UnloadContent()
    {
        batch?.Dispose();
        texture?.Dispose();
        foreach (var p in pictures)
        {
            p.Dispose();
        }
        base.UnloadContent();
    }

    protected override void Update(GameTime gameTime)
    {
        frameStart = Stopwatch.GetTimestamp();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(15, 18, 41));
        if (batch != null && texture != null)
        {
            float t = drawn * 0.02f;
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
            for (int i = 0; i < sprites; i++)
            {
                var pos = new Vector2(20 + i % 20 * 24, 20 + i / 20 % 40 * 21 + MathF.Sin(t + i) * 3f);
                batch.Draw(texture, pos, null, Color.White, t + i, new Vector2(32, 32), 0.5f, SpriteEffects.None, 0f);
            }
            for (int i = 0; i < pictures.Count; i++)
            {
                batch.Draw(pictures[i], new Rectangle(i % 12 * 40, 800 + i / 12 * 40, 32, 32), Color.White);
            }
            batch.End();
        }
        drawn++;
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (drawn == 1)
        {
            // On screen, as the game counts its first frame.
            Program.ReportFirstFrame();
        }
        clock.Tick(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
        if (drawn >= frames)
        {
            Exit();
        }
    }
}

/// <summary>Frame-to-frame intervals and each frame's own work (update, draw and present, not the wait for the next).</summary>
public sealed class FrameClock
{
    readonly List<double> intervals = new(8192);
    readonly List<double> work = new(8192);
    long last;

    public void Tick(double workMs)
    {
        long now = Stopwatch.GetTimestamp();
        if (last != 0)
        {
            intervals.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
        }
        work.Add(workMs);
        last = now;
    }

    public IReadOnlyList<double> Intervals => intervals;

    public IReadOnlyList<double> Work => work;
}
