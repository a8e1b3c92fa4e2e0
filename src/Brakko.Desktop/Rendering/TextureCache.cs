using Brakko.Engine;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Brakko.Desktop.Rendering;

/// <summary>Loads each picture once from its PNG (premultiplied, with mipmaps so shrunken icons stay smooth; see
/// <see cref="PictureDecoder"/>) and keeps it on the sprite. Pictures the game has named but not yet drawn (a closed
/// panel's, the effects of play) are decoded ahead on a worker thread and uploaded one a frame, so nothing is
/// decoded on the main thread when they first show; the decoded bytes are let go once the texture holds them.
/// Every picture gets its mip levels, at the size it is stored in. Ways of holding less were measured on a returning
/// player's start menu (peak resident memory after 7 s at 495×880 under Xvfb, three rounds taking turns, against
/// 163.1 MB as it is and 108.6 MB for a bare window): no mip levels for the two pictures at least 400 pixels wide
/// (the background, drawn at 0.92 of its size there, and the logo) 160.5 MB; none for any picture 160.1 MB; no small
/// interface picture (128 pixels or less) at all, which is more than an atlas of them could save, since it still holds
/// their pixels, 160.2 MB; no picture at all 154.7 MB. So any way of holding them saves at most 8 MB of the 54 MB over
/// the bare window, and dropping mip levels where a picture is drawn at nearly its size 2.6 MB, against reloading a
/// picture whenever a smaller window draws it smaller; the rest is the runtime, the compiled code and the software
/// renderer's own compiler and buffers.</summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Decoded pictures uploaded at most per frame ahead of need. One: under the software renderer, three a
    /// frame left the game's start-up peak 3-4 MB higher. A screen's own pictures are uploaded in one go as it first
    /// shows, so this only sets how soon the rest are ready.</summary>
    const int UploadsPerFrame = 1;

    readonly GraphicsDevice device;
    readonly List<Texture2D> owned = new();
    readonly Texture2D white;
    readonly List<Sprite> named = new(256);
    readonly Dictionary<Sprite, Lazy<DecodedPicture?>> ahead = new();
    readonly List<Sprite> uploaded = new(16);
    readonly List<Sprite> preloadSprites = new(64);
    readonly List<Lazy<DecodedPicture?>> preloadWork = new(64);
    int namedSeen;

    public TextureCache(GraphicsDevice device, Texture2D white)
    {
        this.device = device;
        this.white = white;
        SoftDot = MakeSoftDot(device, 64);
        owned.Add(SoftDot);
    }

    /// <summary>Round soft particle for effects without a picture.</summary>
    public Texture2D SoftDot { get; }

    public int Loaded { get; private set; }

    /// <summary>Stopwatch ticks the drawing thread has spent decoding, waiting for and uploading pictures.</summary>
    public long LoadTicks { get; private set; }

    public Texture2D Get(Sprite? sprite)
    {
        if (sprite == null)
        {
            return white;
        }
        if (sprite.Texture is Texture2D t && !t.IsDisposed)
        {
            return t;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        t = Upload(sprite, Decoded(sprite)) ?? white;
        sprite.Texture = t;
        LoadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        return t;
    }

    /// <summary>Once a frame (and once a scene is built): starts decoding the pictures newly named by the game and,
    /// when <paramref name="upload"/>, uploads a few decoded ones.</summary>
    public void Prefetch(bool upload = true)
    {
        if (BuiltInAssets.SpriteCount != namedSeen)
        {
            namedSeen = BuiltInAssets.SpriteCount;
            BuiltInAssets.CopySprites(named);
            List<(Sprite, Lazy<DecodedPicture?>)>? batch = null;
            foreach (var s in named)
            {
                if (s.Texture is Texture2D { IsDisposed: false } || ahead.ContainsKey(s))
                {
                    continue;
                }
                string? path = BuiltInAssets.SpritePath(s);
                if (path == null)
                {
                    continue;
                }
                var lazy = new Lazy<DecodedPicture?>(() => PictureDecoder.Decode(path), LazyThreadSafetyMode.ExecutionAndPublication);
                ahead[s] = lazy;
                (batch ??= new()).Add((s, lazy));
            }
            if (batch != null)
            {
                // Workers in the order the game named them, leaving a core to the main thread, which takes over any
                // picture it needs first.
                var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Math.Min(3, Environment.ProcessorCount - 1)) };
                Task.Run(() => Parallel.ForEach(batch, options, item => _ = item.Item2.Value));
            }
        }
        if (ahead.Count == 0 || !upload)
        {
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        uploaded.Clear();
        foreach (var (sprite, lazy) in ahead)
        {
            if (uploaded.Count >= UploadsPerFrame)
            {
                break;
            }
            if (lazy.IsValueCreated)
            {
                uploaded.Add(sprite);
            }
        }
        foreach (var sprite in uploaded)
        {
            if (sprite.Texture is not Texture2D { IsDisposed: false })
            {
                sprite.Texture = Upload(sprite, ahead[sprite].Value) ?? white;
            }
            else
            {
                ahead[sprite].Value?.Release();
            }
            ahead.Remove(sprite);
        }
        LoadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    /// <summary>The decoded picture of a sprite: the one decoded ahead (waiting for the worker if it is on it), else
    /// decoded now.</summary>
    DecodedPicture? Decoded(Sprite sprite)
    {
        if (ahead.Remove(sprite, out var lazy))
        {
            return lazy.Value;
        }
        string? path = BuiltInAssets.SpritePath(sprite);
        if (path == null)
        {
            Log.Error("Picture file missing for sprite " + sprite.Name);
            return null;
        }
        return PictureDecoder.Decode(path);
    }

    /// <summary>Loads the pictures of <paramref name="wanted"/> that have no texture yet, decoding them in parallel
    /// (a screen's first frame otherwise decodes its pictures one after another).</summary>
    public void Preload(IEnumerable<Sprite?> wanted)
    {
        preloadSprites.Clear();
        preloadWork.Clear();
        foreach (var s in wanted)
        {
            if (s == null || s.Texture is Texture2D { IsDisposed: false } || preloadSprites.Contains(s))
            {
                continue;
            }
            if (!ahead.Remove(s, out var lazy))
            {
                string? path = BuiltInAssets.SpritePath(s);
                if (path == null)
                {
                    continue;
                }
                lazy = new Lazy<DecodedPicture?>(() => PictureDecoder.Decode(path), LazyThreadSafetyMode.ExecutionAndPublication);
            }
            preloadSprites.Add(s);
            preloadWork.Add(lazy);
        }
        if (preloadWork.Count == 0)
        {
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Parallel.For(0, preloadWork.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, i => _ = preloadWork[i].Value);
        for (int i = 0; i < preloadSprites.Count; i++)
        {
            preloadSprites[i].Texture = Upload(preloadSprites[i], preloadWork[i].Value) ?? white;
        }
        preloadWork.Clear();
        LoadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    Texture2D? Upload(Sprite sprite, DecodedPicture? pic)
    {
        if (pic == null)
        {
            return null;
        }
        var tex = new Texture2D(device, pic.Width, pic.Height, true, SurfaceFormat.Color) { Name = sprite.Name };
        pic.UploadTo(tex);
        pic.Release();
        owned.Add(tex);
        Loaded++;
        return tex;
    }

    /// <summary>The pictures uploaded so far: how many, their bytes with mip levels, and their files, for the log
    /// a run ends with.</summary>
    public string DescribeHeld()
    {
        long bytes = 0;
        var files = new List<string>();
        foreach (var t in owned)
        {
            if (t.IsDisposed || t.Name == null)
            {
                continue;
            }
            bytes += (long)t.Width * t.Height * 4 * 4 / 3;
            files.Add(t.Name);
        }
        return "Pictures held: " + files.Count + ", " + (bytes / 1e6).ToString("F1", System.Globalization.CultureInfo.InvariantCulture)
            + " MB with mip levels: " + string.Join(", ", files);
    }

    static Texture2D MakeSoftDot(GraphicsDevice device, int size)
    {
        var data = new XColor[size * size];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r;
                float dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3 - 2 * a);
                byte v = (byte)(a * 255);
                data[y * size + x] = new XColor(v, v, v, v);
            }
        }
        var t = new Texture2D(device, size, size);
        t.SetData(data);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in owned)
        {
            t.Dispose();
        }
        owned.Clear();
    }
}
