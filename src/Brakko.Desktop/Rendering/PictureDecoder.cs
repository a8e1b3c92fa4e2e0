using StbImageSharp;
using XColor = Microsoft.Xna.Framework.Color;

namespace Brakko.Desktop.Rendering;

/// <summary>A picture decoded from its PNG: premultiplied pixels with every mip level down to 1×1.</summary>
public sealed class DecodedPicture
{
    public DecodedPicture(int width, int height, XColor[][] levels)
    {
        Width = width;
        Height = height;
        Levels = levels;
    }

    public int Width { get; }

    public int Height { get; }

    public XColor[][] Levels { get; }
}

/// <summary>Decodes PNG pictures, several at once where a screen needs many.</summary>
public static class PictureDecoder
{
    /// <summary>Decodes every path in parallel; a failed one is null (and logged).</summary>
    public static DecodedPicture?[] DecodeAll(IReadOnlyList<string> paths)
    {
        var result = new DecodedPicture?[paths.Count];
        Parallel.For(0, paths.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, i => result[i] = Decode(paths[i]));
        return result;
    }

    public static DecodedPicture? Decode(string path)
    {
        ImageResult img;
        try
        {
            using var s = File.OpenRead(path);
            img = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Brakko.Engine.Log.Error("Cannot load picture " + path + ". Message = " + e.Message);
            return null;
        }
        int w = img.Width, h = img.Height;
        var data = img.Data;
        var level = new XColor[w * h];
        for (int i = 0; i < level.Length; i++)
        {
            int a = data[i * 4 + 3];
            level[i] = new XColor((byte)((data[i * 4] * a + 127) / 255), (byte)((data[i * 4 + 1] * a + 127) / 255), (byte)((data[i * 4 + 2] * a + 127) / 255), (byte)a);
        }
        int count = 1;
        for (int m = Math.Max(w, h); m > 1; m >>= 1)
        {
            count++;
        }
        var levels = new XColor[count][];
        levels[0] = level;
        for (int l = 1; l < count; l++)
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
            levels[l] = next;
            level = next;
            w = nw;
            h = nh;
        }
        return new DecodedPicture(img.Width, img.Height, levels);
    }
}
