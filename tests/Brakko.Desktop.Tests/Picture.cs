using StbImageSharp;

namespace Brakko.Desktop.Tests;

/// <summary>A screenshot's pixels (RGBA, top row first). Positions are given in the logical 540×960 window the
/// scripts use, so checks hold at any window size with that shape.</summary>
public sealed class Picture
{
    readonly byte[] rgba;

    Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), "no screenshot was saved at " + path);
        var img = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new Picture(img.Width, img.Height, img.Data);
    }

    public (int r, int g, int b) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    /// <summary>The share (0..1) of pixels in the logical box that pass <paramref name="test"/>.</summary>
    public double Share(float x0, float y0, float x1, float y1, Func<(int r, int g, int b), bool> test) =>
        PixelShare((int)(x0 * Width / 540f), (int)(y0 * Height / 960f), (int)(x1 * Width / 540f), (int)(y1 * Height / 960f), test);

    /// <summary>The same in real pixels, for windows of another shape.</summary>
    public double PixelShare(int px0, int py0, int px1, int py1, Func<(int r, int g, int b), bool> test)
    {
        int hit = 0, all = 0;
        for (int y = Math.Max(0, py0); y < Math.Min(Height, py1); y++)
        {
            for (int x = Math.Max(0, px0); x < Math.Min(Width, px1); x++)
            {
                all++;
                if (test(this[x, y]))
                {
                    hit++;
                }
            }
        }
        return all == 0 ? 0 : hit / (double)all;
    }

    /// <summary>How many distinct colours (quantised to 5 bits a channel) the picture holds; a blank or one-colour
    /// frame has one or two.</summary>
    public int ColourCount()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            seen.Add((rgba[i] >> 3) << 10 | (rgba[i + 1] >> 3) << 5 | (rgba[i + 2] >> 3));
        }
        return seen.Count;
    }

    public string Describe(float x, float y)
    {
        var (r, g, b) = this[(int)(x * Width / 540f), (int)(y * Height / 960f)];
        return "(" + r + "," + g + "," + b + ") at " + x + "," + y;
    }
}

/// <summary>Colour classes of the game's flat art, loose enough to survive art tweaks, strict enough to tell the
/// objects apart from the dark background.</summary>
public static class Hue
{
    public static bool Coral((int r, int g, int b) c) => c.r > 170 && c.r - c.g > 50 && c.r - c.b > 50;

    public static bool Teal((int r, int g, int b) c) => c.g > 130 && c.b > 110 && c.r < c.g - 60;

    /// <summary>The bars' bright indigo, lighter than the field behind them.</summary>
    public static bool Indigo((int r, int g, int b) c) => c.b > 110 && c.b - c.r > 50 && c.b - c.g > 50;

    /// <summary>A block of any health: a strong colour (green, yellow, red, …) that the background never has.</summary>
    public static bool Vivid((int r, int g, int b) c)
    {
        int max = Math.Max(c.r, Math.Max(c.g, c.b)), min = Math.Min(c.r, Math.Min(c.g, c.b));
        return max > 150 && max - min > 90 && !(c.b == max && c.r < 120 && c.g < 120);
    }

    /// <summary>Near white: the shuriken and its trail, the numbers.</summary>
    public static bool Bright((int r, int g, int b) c) => c.r > 170 && c.g > 170 && c.b > 170;
}
