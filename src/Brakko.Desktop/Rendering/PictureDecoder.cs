using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Brakko.Desktop.Rendering;

/// <summary>A picture decoded from its PNG: premultiplied RGBA bytes for every mip level down to 1×1, ready to upload.
/// The bytes live outside the managed heap and are freed by <see cref="Release"/> once the texture holds them (the
/// software renderer keeps its own copy in the process, so a second one kept here, or left as garbage on the large
/// object heap until a full collection, would only double it).</summary>
public sealed unsafe class DecodedPicture
{
    /// <summary>Rows are handed to the texture through this buffer, a strip at a time (small enough to stay off the
    /// large object heap). Uploads happen on the main thread only.</summary>
    static readonly byte[] strip = new byte[64 * 1024];

    readonly int count;
    byte* level0;
    byte* smaller;

    internal DecodedPicture(int width, int height, byte* level0, byte* smaller, int count)
    {
        Width = width;
        Height = height;
        this.level0 = level0;
        this.smaller = smaller;
        this.count = count;
    }

    ~DecodedPicture() => Free();

    public int Width { get; }

    public int Height { get; }

    public int LevelCount => count;

    public int LevelWidth(int index) => Math.Max(1, Width >> index);

    public int LevelHeight(int index) => Math.Max(1, Height >> index);

    public int LevelBytes(int index) => LevelWidth(index) * LevelHeight(index) * 4;

    /// <summary>The bytes of a level (valid until <see cref="Release"/>).</summary>
    public ReadOnlySpan<byte> Level(int index)
    {
        ObjectDisposedException.ThrowIf(level0 == null, this);
        if (index == 0)
        {
            return new ReadOnlySpan<byte>(level0, LevelBytes(0));
        }
        long offset = 0;
        for (int l = 1; l < index; l++)
        {
            offset += LevelBytes(l);
        }
        return new ReadOnlySpan<byte>(smaller + offset, LevelBytes(index));
    }

    /// <summary>Copies every level into the texture's levels (as many as both have).</summary>
    public void UploadTo(Texture2D texture)
    {
        int levels = Math.Min(texture.LevelCount, count);
        for (int l = 0; l < levels; l++)
        {
            var bytes = Level(l);
            int w = LevelWidth(l), h = LevelHeight(l);
            int row = w * 4;
            int rows = Math.Max(1, strip.Length / row);
            if (rows > h)
            {
                rows = h;
            }
            for (int y = 0; y < h; y += rows)
            {
                int n = Math.Min(rows, h - y);
                bytes.Slice(y * row, n * row).CopyTo(strip);
                texture.SetData(l, new Microsoft.Xna.Framework.Rectangle(0, y, w, n), strip, 0, n * row);
            }
        }
    }

    /// <summary>Frees the bytes now (the finalizer frees those of a picture never uploaded).</summary>
    public void Release() => Free();

    void Free()
    {
        if (level0 != null)
        {
            // The decoder allocates with Marshal.AllocHGlobal.
            Marshal.FreeHGlobal((IntPtr)level0);
            level0 = null;
        }
        if (smaller != null)
        {
            NativeMemory.Free(smaller);
            smaller = null;
        }
    }
}

/// <summary>Decodes PNG pictures: those the asset generator writes through <see cref="PngReader"/>, any other kind through
/// the general decoder.</summary>
public static unsafe class PictureDecoder
{
    public static DecodedPicture? Decode(string path)
    {
        int w, h, comp;
        byte* data;
        try
        {
            if (!PngReader.TryRead(path, out w, out h, out data))
            {
                using var s = Brakko.Engine.SafeFile.OpenRead(path);
                // The decoder's own native result, rather than the managed copy ImageResult would make of it.
                data = StbImage.stbi__load_and_postprocess_8bit(new StbImage.stbi__context(s), &w, &h, &comp, (int)ColorComponents.RedGreenBlueAlpha);
                if (data == null)
                {
                    Brakko.Engine.Log.Error("Cannot load picture " + path + ". Message = not a picture the decoder reads");
                    return null;
                }
                // Premultiplied in place: the decoder's own buffer is the first level.
                Premultiply(data, (long)w * h * 4);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Brakko.Engine.Log.Error("Cannot load picture " + path + ". Message = " + e.Message);
            return null;
        }
        return WithLevels(data, w, h);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Premultiply(byte* data, long n)
    {
        for (long i = 0; i < n; i += 4)
        {
            int a = data[i + 3];
            data[i] = (byte)((data[i] * a + 127) / 255);
            data[i + 1] = (byte)((data[i + 1] * a + 127) / 255);
            data[i + 2] = (byte)((data[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>Adds the smaller levels, each the average of four pixels of the one above.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static DecodedPicture WithLevels(byte* data, int w, int h)
    {
        int count = 1;
        long smallerBytes = 0;
        for (int lw = w, lh = h; lw > 1 || lh > 1; count++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            smallerBytes += (long)lw * lh * 4;
        }
        byte* smaller = smallerBytes > 0 ? (byte*)NativeMemory.Alloc((nuint)smallerBytes) : null;
        byte* level = data;
        byte* next = smaller;
        int cw = w, ch = h;
        for (int l = 1; l < count; l++)
        {
            int nw = Math.Max(1, cw / 2);
            int nh = Math.Max(1, ch / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(ch - 1, y * 2) * cw;
                int y1 = Math.Min(ch - 1, y * 2 + 1) * cw;
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(cw - 1, x * 2);
                    int x1 = Math.Min(cw - 1, x * 2 + 1);
                    int a = (y0 + x0) * 4, b = (y0 + x1) * 4, c = (y1 + x0) * 4, d = (y1 + x1) * 4;
                    int o = (y * nw + x) * 4;
                    for (int k = 0; k < 4; k++)
                    {
                        next[o + k] = (byte)((level[a + k] + level[b + k] + level[c + k] + level[d + k] + 2) >> 2);
                    }
                }
            }
            level = next;
            next += (long)nw * nh * 4;
            cw = nw;
            ch = nh;
        }
        return new DecodedPicture(w, h, data, smaller, count);
    }
}
