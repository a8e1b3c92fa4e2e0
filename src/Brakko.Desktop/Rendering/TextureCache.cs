using Brakko.Engine;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Brakko.Desktop.Rendering;

/// <summary>Loads each picture once from its PNG (premultiplied, with mipmaps so shrunken icons stay smooth)
/// and keeps it on the sprite.</summary>
public sealed class TextureCache : IDisposable
{
    readonly GraphicsDevice device;
    readonly List<Texture2D> owned = new();
    readonly Texture2D white;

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
        t = Load(sprite) ?? white;
        sprite.Texture = t;
        return t;
    }

    Texture2D? Load(Sprite sprite)
    {
        string? path = BuiltInAssets.SpritePath(sprite);
        if (path == null)
        {
            Log.Error("Picture file missing for sprite " + sprite.Name);
            return null;
        }
        try
        {
            using var flat = Texture2D.FromFile(device, path, DefaultColorProcessors.PremultiplyAlpha);
            var tex = WithMipmaps(flat);
            owned.Add(tex);
            Loaded++;
            return tex;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Error("Cannot load picture " + path + ". Message = " + e.Message);
            return null;
        }
    }

    Texture2D WithMipmaps(Texture2D flat)
    {
        int w = flat.Width;
        int h = flat.Height;
        var level = new XColor[w * h];
        flat.GetData(level);
        var tex = new Texture2D(device, w, h, true, SurfaceFormat.Color);
        tex.SetData(0, null, level, 0, level.Length);
        for (int l = 1; l < tex.LevelCount; l++)
        {
            int nw = Math.Max(1, w / 2);
            int nh = Math.Max(1, h / 2);
            var next = new XColor[nw * nh];
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(h - 1, y * 2);
                int y1 = Math.Min(h - 1, y * 2 + 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(w - 1, x * 2);
                    int x1 = Math.Min(w - 1, x * 2 + 1);
                    XColor a = level[y0 * w + x0], b = level[y0 * w + x1], c = level[y1 * w + x0], d = level[y1 * w + x1];
                    next[y * nw + x] = new XColor(
                        (byte)((a.R + b.R + c.R + d.R + 2) >> 2),
                        (byte)((a.G + b.G + c.G + d.G + 2) >> 2),
                        (byte)((a.B + b.B + c.B + d.B + 2) >> 2),
                        (byte)((a.A + b.A + c.A + d.A + 2) >> 2));
                }
            }
            tex.SetData(l, null, next, 0, next.Length);
            level = next;
            w = nw;
            h = nh;
        }
        return tex;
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
