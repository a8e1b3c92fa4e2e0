using Brakko.Engine;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Brakko.Desktop.Rendering;

/// <summary>Loads each picture once from its PNG (premultiplied, with mipmaps so shrunken icons stay smooth;
/// see <see cref="PictureDecoder"/>) and keeps it on the sprite.</summary>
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
        return Upload(PictureDecoder.Decode(path));
    }

    /// <summary>Loads the pictures of <paramref name="wanted"/> that have no texture yet, decoding them in parallel
    /// (a screen's first frame otherwise decodes its pictures one after another).</summary>
    public void Preload(IEnumerable<Sprite?> wanted)
    {
        var sprites = new List<Sprite>();
        var paths = new List<string>();
        foreach (var s in wanted)
        {
            if (s == null || s.Texture is Texture2D { IsDisposed: false } || sprites.Contains(s))
            {
                continue;
            }
            string? path = BuiltInAssets.SpritePath(s);
            if (path != null)
            {
                sprites.Add(s);
                paths.Add(path);
            }
        }
        if (paths.Count == 0)
        {
            return;
        }
        var decoded = PictureDecoder.DecodeAll(paths);
        for (int i = 0; i < sprites.Count; i++)
        {
            sprites[i].Texture = Upload(decoded[i]) ?? white;
        }
    }

    Texture2D? Upload(DecodedPicture? pic)
    {
        if (pic == null)
        {
            return null;
        }
        var tex = new Texture2D(device, pic.Width, pic.Height, true, SurfaceFormat.Color);
        int levels = Math.Min(tex.LevelCount, pic.Levels.Length);
        for (int l = 0; l < levels; l++)
        {
            tex.SetData(l, null, pic.Levels[l], 0, pic.Levels[l].Length);
        }
        owned.Add(tex);
        Loaded++;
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
