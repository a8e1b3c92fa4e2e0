using System.Buffers;
using StbImageSharp;

namespace Brakko.Desktop.Rendering;

/// <summary>A picture decoded from its PNG: premultiplied RGBA bytes for every mip level down to 1×1, ready to upload.
/// The smaller levels are lent by a pool; <see cref="Release"/> gives them back once the texture holds them.</summary>
public sealed class DecodedPicture
{
    readonly byte[][] levels;
    readonly bool[] pooled;

    internal DecodedPicture(int width, int height, byte[][] levels, bool[] pooled)
    {
        Width = width;
        Height = height;
        this.levels = levels;
        this.pooled = pooled;
    }

    public int Width { get; }

    public int Height { get; }

    public int LevelCount => levels.Length;

    /// <summary>The bytes of a level (a pooled array may be longer than the level).</summary>
    public byte[] Level(int index) => levels[index];

    public int LevelBytes(int index)
    {
        int w = Math.Max(1, Width >> index);
        int h = Math.Max(1, Height >> index);
        return w * h * 4;
    }

    public void Release()
    {
        for (int i = 0; i < levels.Length; i++)
        {
            if (pooled[i])
            {
                ArrayPool<byte>.Shared.Return(levels[i]);
                pooled[i] = false;
            }
            levels[i] = Array.Empty<byte>();
        }
    }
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
        // Premultiplied in place: the decoder's own buffer is the first level.
        for (int i = 0; i < w * h * 4; i += 4)
        {
            int a = data[i + 3];
            data[i] = (byte)((data[i] * a + 127) / 255);
            data[i + 1] = (byte)((data[i + 1] * a + 127) / 255);
            data[i + 2] = (byte)((data[i + 2] * a + 127) / 255);
        }
        int count = 1;
        for (int m = Math.Max(w, h); m > 1; m >>= 1)
        {
            count++;
        }
        var levels = new byte[count][];
        var pooled = new bool[count];
        levels[0] = data;
        var level = data;
        for (int l = 1; l < count; l++)
        {
            int nw = Math.Max(1, w / 2);
            int nh = Math.Max(1, h / 2);
            var next = ArrayPool<byte>.Shared.Rent(nw * nh * 4);
            pooled[l] = true;
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(h - 1, y * 2) * w;
                int y1 = Math.Min(h - 1, y * 2 + 1) * w;
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(w - 1, x * 2);
                    int x1 = Math.Min(w - 1, x * 2 + 1);
                    int a = (y0 + x0) * 4, b = (y0 + x1) * 4, c = (y1 + x0) * 4, d = (y1 + x1) * 4;
                    int o = (y * nw + x) * 4;
                    for (int k = 0; k < 4; k++)
                    {
                        next[o + k] = (byte)((level[a + k] + level[b + k] + level[c + k] + level[d + k] + 2) >> 2);
                    }
                }
            }
            levels[l] = next;
            level = next;
            w = nw;
            h = nh;
        }
        return new DecodedPicture(img.Width, img.Height, levels, pooled);
    }
}
