using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brakko.Desktop.Rendering;

/// <summary>Reads the kind of PNG the asset generator writes (8-bit RGBA, not interlaced) with the platform's zlib and
/// premultiplies it on the way. At start-up the general decoder's inflate runs as freshly compiled code: the
/// 540×960 backdrop took 50–65 ms on a worker, longer than the main thread takes to reach the first frame. Any other
/// kind of PNG is left to the general decoder.</summary>
public static unsafe class PngReader
{
    /// <summary>Larger pictures are left to the general decoder, which has its own limits.</summary>
    const long MaxPixels = 8192L * 8192L;

    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Reads <paramref name="path"/> into premultiplied RGBA bytes allocated with
    /// <see cref="Marshal.AllocHGlobal(nint)"/>. Returns false, touching nothing, when the file is not a PNG of that kind;
    /// throws <see cref="InvalidDataException"/> when it is one but broken (cut short, bad compressed data).</summary>
    public static bool TryRead(string path, out int width, out int height, out byte* pixels)
    {
        width = height = 0;
        pixels = null;
        using var handle = Brakko.Engine.SafeFile.OpenReadHandle(path);
        long length = RandomAccess.GetLength(handle);
        if (length < 8 + 25 || length > int.MaxValue)
        {
            return false;
        }
        byte* file = (byte*)NativeMemory.Alloc((nuint)length);
        try
        {
            var all = new Span<byte>(file, (int)length);
            int read = 0;
            while (read < all.Length)
            {
                int n = RandomAccess.Read(handle, all[read..], read);
                if (n <= 0)
                {
                    throw new InvalidDataException("the file is shorter than its size");
                }
                read += n;
            }
            if (!all[..8].SequenceEqual(Signature))
            {
                return false;
            }
            // IHDR comes first: width, height, bit depth, colour type, compression, filter, interlace.
            var ihdr = all.Slice(8, 25);
            if (BinaryPrimitives.ReadUInt32BigEndian(ihdr) != 13 || !ihdr.Slice(4, 4).SequenceEqual("IHDR"u8))
            {
                return false;
            }
            uint w = BinaryPrimitives.ReadUInt32BigEndian(ihdr[8..]);
            uint h = BinaryPrimitives.ReadUInt32BigEndian(ihdr[12..]);
            if (w == 0 || h == 0 || (long)w * h > MaxPixels || ihdr[16] != 8 || ihdr[17] != 6 || ihdr[18] != 0 || ihdr[19] != 0 || ihdr[20] != 0)
            {
                return false;
            }
            int idat = GatherImageData(all, 8 + 25);
            pixels = (byte*)Marshal.AllocHGlobal((nint)((long)w * h * 4));
            try
            {
                using var compressed = new UnmanagedMemoryStream(file, idat);
                using var z = new ZLibStream(compressed, CompressionMode.Decompress);
                Unfilter(z, (int)w, (int)h, pixels);
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
            {
                Marshal.FreeHGlobal((nint)pixels);
                pixels = null;
                throw new InvalidDataException("bad image data: " + e.Message, e);
            }
            width = (int)w;
            height = (int)h;
            return true;
        }
        finally
        {
            NativeMemory.Free(file);
        }
    }

    /// <summary>Moves the payloads of every IDAT chunk to the front of the buffer, one after another; returns their length.</summary>
    static int GatherImageData(Span<byte> all, int at)
    {
        int gathered = 0;
        while (true)
        {
            if (at + 12 > all.Length)
            {
                throw new InvalidDataException("the file ends inside a chunk");
            }
            uint size = BinaryPrimitives.ReadUInt32BigEndian(all[at..]);
            if (size > (uint)(all.Length - at - 12))
            {
                throw new InvalidDataException("the file ends inside a chunk");
            }
            var type = all.Slice(at + 4, 4);
            if (type.SequenceEqual("IDAT"u8))
            {
                // Payloads only move towards the front, over bytes already read.
                all.Slice(at + 8, (int)size).CopyTo(all[gathered..]);
                gathered += (int)size;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                return gathered;
            }
            at += 12 + (int)size;
        }
    }

    /// <summary>Inflates the rows one at a time, undoes each row's filter against the row above, and writes it
    /// premultiplied.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Unfilter(Stream z, int width, int height, byte* pixels)
    {
        int stride = width * 4;
        // Two rows of filter byte plus pixels: the one being read and the one above it (zero above the first).
        byte* rows = (byte*)NativeMemory.AllocZeroed((nuint)(2 * (stride + 1)));
        try
        {
            byte* cur = rows;
            byte* prev = rows + stride + 1;
            for (int y = 0; y < height; y++)
            {
                z.ReadExactly(new Span<byte>(cur, stride + 1));
                byte* r = cur + 1;
                byte* p = prev + 1;
                switch (cur[0])
                {
                    case 0:
                        break;
                    case 1:
                        for (int x = 4; x < stride; x++)
                        {
                            r[x] += r[x - 4];
                        }
                        break;
                    case 2:
                        for (int x = 0; x < stride; x++)
                        {
                            r[x] += p[x];
                        }
                        break;
                    case 3:
                        for (int x = 0; x < 4; x++)
                        {
                            r[x] += (byte)(p[x] >> 1);
                        }
                        for (int x = 4; x < stride; x++)
                        {
                            r[x] += (byte)((r[x - 4] + p[x]) >> 1);
                        }
                        break;
                    case 4:
                        for (int x = 0; x < 4; x++)
                        {
                            r[x] += p[x];
                        }
                        for (int x = 4; x < stride; x++)
                        {
                            r[x] += Paeth(r[x - 4], p[x], p[x - 4]);
                        }
                        break;
                    default:
                        throw new InvalidDataException("unknown row filter " + cur[0]);
                }
                byte* o = pixels + (long)y * stride;
                for (int x = 0; x < stride; x += 4)
                {
                    int a = r[x + 3];
                    o[x] = (byte)((r[x] * a + 127) / 255);
                    o[x + 1] = (byte)((r[x + 1] * a + 127) / 255);
                    o[x + 2] = (byte)((r[x + 2] * a + 127) / 255);
                    o[x + 3] = (byte)a;
                }
                byte* done = cur;
                cur = prev;
                prev = done;
            }
        }
        finally
        {
            NativeMemory.Free(rows);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }
}
