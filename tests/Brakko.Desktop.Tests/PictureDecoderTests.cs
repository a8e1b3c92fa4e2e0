/*
 * Checks picture loading by comparing it with an independent answer: StbImageSharp for the shipped
 * assets, known pixels for PNGs built here. QuickRead calls PngReader directly, while FirstLevel
 * goes through PictureDecoder, which falls back to a general decoder for files the quick reader
 * declines. Expected pixels pass through Premultiplied first, since the decoder returns colours
 * already multiplied by alpha. Png, with Paeth and Chunk, writes small files whose row filters and
 * chunk layout are chosen to exercise the reader, and Corrupt damages one.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Brakko.Desktop.Rendering;
using StbImageSharp;
using Xunit;

namespace Brakko.Desktop.Tests;

public unsafe class PictureDecoderTests
{
    /// <summary>The quick reader's own result, or null when it leaves the file to the general decoder.</summary>
    static byte[]? QuickRead(string path)
    {
        if (!PngReader.TryRead(path, out int w, out int h, out byte* pixels))
        {
            return null;
        }
        try
        {
            // The pixels are in unmanaged memory that the caller must free, so they are copied
            // into an array before the finally block releases them.
            return new ReadOnlySpan<byte>(pixels, w * h * 4).ToArray();
        }
        finally
        {
            System.Runtime.InteropServices.Marshal.FreeHGlobal((nint)pixels);
        }
    }

    /// <summary>
    /// Works on a clone, leaving the source pixels as they were. Adding 127 rounds to the nearest
    /// value: 200 at alpha 128 gives 25727 / 255 = 100. Alpha 0 gives 0 and alpha 255 leaves the
    /// colour unchanged.
    /// </summary>
    static byte[] Premultiplied(byte[] rgba)
    {
        var o = (byte[])rgba.Clone();
        for (int i = 0; i < o.Length; i += 4)
        {
            int a = o[i + 3];
            for (int k = 0; k < 3; k++)
            {
                // The decoder must round in the same way, as the tests compare bytes with no
                // tolerance.
                o[i + k] = (byte)((o[i + k] * a + 127) / 255);
            }
        }
        return o;
    }

    static byte[] FirstLevel(string path)
    {
        var pic = PictureDecoder.Decode(path);
        Assert.NotNull(pic);
        try
        {
            // Copied out before Release, after which the picture's memory must not be read.
            return pic.Level(0).ToArray();
        }
        finally
        {
            pic.Release();
        }
    }

    /// <summary>Every picture the game ships reads the same through the quick reader as through the general decoder.</summary>
    [Fact]
    public void ShippedPicturesReadAsTheGeneralDecoderReadsThem()
    {
        var files = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets"), "*.png", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            ImageResult reference;
            using (var s = File.OpenRead(file))
            {
                reference = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
            }
            var pic = PictureDecoder.Decode(file);
            Assert.NotNull(pic);
            Assert.Equal((reference.Width, reference.Height), (pic.Width, pic.Height));
            Assert.True(Premultiplied(reference.Data).AsSpan().SequenceEqual(pic.Level(0)), "pixels differ in " + file);
            pic.Release();
            // The comparison above would also pass through the fallback, so this makes sure the
            // quick reader took the file itself.
            Assert.True(QuickRead(file) != null, "left to the general decoder: " + file);
        }
    }

    /// <summary>A PNG written here: 8-bit, the colour type given, each row with the filter given for it (cycling), its
    /// compressed data split over two IDAT chunks.</summary>
    static byte[] Png(int width, int height, int colorType, byte[] raw, int[] filters)
    {
        // Handles colour type 6 (RGBA, four bytes a pixel) and one-byte types such as grey;
        // another type would get a wrong row length.
        int bpp = colorType == 6 ? 4 : 1;
        int stride = width * bpp;
        var filtered = new MemoryStream();
        // Stands in for the row above the first one, which PNG filters treat as all zeros.
        var zero = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * stride, stride);
            var up = y > 0 ? raw.AsSpan((y - 1) * stride, stride) : zero;
            int f = filters[y % filters.Length];
            filtered.WriteByte((byte)f);
            for (int x = 0; x < stride; x++)
            {
                // The neighbours are the unfiltered bytes to the left, above and above left, one
                // whole pixel away sideways; those outside the picture count as 0.
                int a = x >= bpp ? row[x - bpp] : 0, b = up[x], c = x >= bpp ? up[x - bpp] : 0;
                int predictor = f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The difference wraps to a byte, as PNG requires: 10 with predictor 20 is stored
                // as 246, and the reader gets 10 back by adding 20 modulo 256.
                filtered.WriteByte((byte)(row[x] - predictor));
            }
        }
        var packed = new MemoryStream();
        // The stream must be disposed before packed is read, since that writes the last compressed
        // block and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(filtered.ToArray());
        }
        var data = packed.ToArray();
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)height);
        // Eight bits a channel. The last three header bytes stay 0: deflate compression, the
        // standard filter set and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = (byte)colorType;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "tEXt", "Comment\0between the image data"u8.ToArray());
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b, as the PNG standard
    /// orders them. For 10, 20 and 15 the estimate is 15, so c is chosen.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void Chunk(Stream png, string type, byte[] data)
    {
        // The length counts the payload only, not the type or the CRC.
        var size = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(size, (uint)data.Length);
        png.Write(size);
        png.Write(System.Text.Encoding.ASCII.GetBytes(type));
        png.Write(data);
        // The decoders do not check the CRC.
        png.Write(new byte[4]);
    }

    /// <summary>
    /// The caller deletes the file.
    /// </summary>
    static string Temp(byte[] bytes)
    {
        string path = Path.Combine(Path.GetTempPath(), "brakko-png-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Every row filter, image data over several chunks, and other chunks between them.</summary>
    [Fact]
    public void EveryRowFilterReadsBackPremultiplied()
    {
        // Ten rows over five filters use each one twice. Filters 2 to 4 so have a real row above
        // them, and filter 0 gets one in the second round.
        const int w = 7, h = 10;
        var raw = new byte[w * h * 4];
        new Random(5).NextBytes(raw);
        // Fully clear and fully opaque pixels too.
        raw[3] = 0;
        raw[7] = 255;
        string path = Temp(Png(w, h, 6, raw, [0, 1, 2, 3, 4]));
        try
        {
            Assert.Equal(Premultiplied(raw), QuickRead(path));
            Assert.Equal(Premultiplied(raw), FirstLevel(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A PNG of another kind (here grey, one byte a pixel) is still read, by the general decoder.</summary>
    [Fact]
    public void OtherKindsOfPngAreStillRead()
    {
        byte[] grey = [0, 64, 128, 255, 10, 20];
        string path = Temp(Png(3, 2, 0, grey, [4, 1]));
        try
        {
            // The quick reader must decline the file; otherwise the check below would not prove
            // that the fallback works.
            Assert.Null(QuickRead(path));
            // Grey is spread over three channels with full alpha, so premultiplying changes
            // nothing.
            var expected = grey.SelectMany(g => new[] { g, g, g, (byte)255 }).ToArray();
            Assert.Equal(expected, FirstLevel(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A broken picture is reported and left out; it never ends the game.</summary>
    [Theory]
    [InlineData("cut in its image data")]
    [InlineData("bad compressed data")]
    [InlineData("no image data")]
    public void BrokenPicturesAreLeftOut(string fault)
    {
        var raw = new byte[16 * 16 * 4];
        new Random(9).NextBytes(raw);
        var png = Png(16, 16, 6, raw, [4]);
        // The cut at half length falls before the second IDAT chunk, so half the compressed stream
        // is missing. The last case joins the signature and IHDR (8 + 25 = 33 bytes) to the
        // 12-byte IEND.
        byte[] broken = fault switch
        {
            "cut in its image data" => png[..(png.Length / 2)],
            "bad compressed data" => Corrupt(png),
            _ => png[..33].Concat(png[^12..]).ToArray(),
        };
        string path = Temp(broken);
        try
        {
            Assert.Null(PictureDecoder.Decode(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    static byte[] Corrupt(byte[] png)
    {
        var bad = (byte[])png.Clone();
        // The first IDAT payload starts after the signature, IHDR (25) and the chunk's size and type; past the zlib header.
        for (int i = 8 + 25 + 8 + 2; i < 8 + 25 + 8 + 12; i++)
        {
            bad[i] = 0xFF;
        }
        return bad;
    }
}
