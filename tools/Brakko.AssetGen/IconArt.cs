using SkiaSharp;

namespace Brakko.AssetGen;

/// <summary>
/// The program's icon: PNGs for the Linux desktop entry, Icon.bmp that the window loads at start (window and
/// task bar on every system) and Icon.ico for the Windows executable. Drawn anew at each size so small ones stay sharp.
/// </summary>
public static class IconArt
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>Writes every icon file into <paramref name="dir"/> (the desktop project's Icons folder).</summary>
    public static int WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var size in Sizes)
        {
            using var bmp = Draw(size);
            using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(dir, $"brakko-{size}.png"), data.ToArray());
        }
        using (var window = Draw(64))
        {
            File.WriteAllBytes(Path.Combine(dir, "Icon.bmp"), Bmp32(window));
        }
        File.WriteAllBytes(Path.Combine(dir, "Icon.ico"), Ico([16, 24, 32, 48, 64, 256]));
        File.WriteAllBytes(Path.Combine(dir, "Brakko.icns"), Icns());
        return Sizes.Length + 3;
    }

    /// <summary>A rounded indigo tile with a numbered block and a shuriken flying at it.</summary>
    public static SKBitmap Draw(int size)
    {
        var bmp = Art.New(size, size, out var c);
        using (c)
        {
            c.Scale(size / 256f);
            var inset = size <= 24 ? 4f : 10f;
            using var tile = Art.RoundRect(inset, inset, 256 - 2 * inset, 256 - 2 * inset, 46);
            using (var sh = Art.Vertical(inset, 256 - inset, Art.Violet, Art.Indigo, Art.Navy))
            {
                Art.FillPath(c, tile, sh);
            }
            Art.InnerStroke(c, tile, Art.A(Art.White, 0.18f), 6);

            // The block: coral with a bold number, as on the field.
            using var block = Art.RoundRect(46, 92, 128, 128, 22);
            Art.Shadow(c, block, 0, 8, 8, 0.45f);
            using (var sh = Art.Vertical(92, 220, Art.Lighten(Art.Coral, 0.15f), Art.Darken(Art.Coral, 0.15f)))
            {
                Art.FillPath(c, block, sh);
            }
            Art.InnerStroke(c, block, Art.A(Art.White, 0.35f), 5);
            using (var digits = StrokeFont.Layout("9", 70, 2.4f, 0, 0))
            {
                var b = digits.Bounds;
                c.Save();
                c.Translate(110 - b.MidX, 156 - b.MidY);
                using var ink = Paints.Stroke(Art.White, 15);
                ink.StrokeCap = SKStrokeCap.Round;
                ink.StrokeJoin = SKStrokeJoin.Round;
                c.DrawPath(digits, ink);
                c.Restore();
            }

            // A shuriken coming in from the top right, with a short trail.
            using (var trail = Paints.Stroke(Art.A(Art.Gold, 0.55f), 10))
            {
                trail.StrokeCap = SKStrokeCap.Round;
                c.DrawLine(232, 20, 205, 50, trail);
            }
            WeaponArt.MiniShuriken(c, 182, 76, 50, 20, level: 1, tier: 3);
        }
        return bmp;
    }

    /// <summary>A bottom-up 32-bit BMP with a V4 header and an alpha mask, which SDL reads with its transparency.</summary>
    static byte[] Bmp32(SKBitmap bmp)
    {
        const int fileHeader = 14, infoHeader = 108;
        var w = bmp.Width;
        var h = bmp.Height;
        var pixels = w * h * 4;
        var bytes = new byte[fileHeader + infoHeader + pixels];
        using var s = new MemoryStream(bytes);
        using var o = new BinaryWriter(s);
        o.Write((byte)'B');
        o.Write((byte)'M');
        o.Write(bytes.Length);
        o.Write(0);
        o.Write(fileHeader + infoHeader);
        o.Write(infoHeader);
        o.Write(w);
        o.Write(h);
        o.Write((short)1);
        o.Write((short)32);
        o.Write(3); // bit fields
        o.Write(pixels);
        o.Write(2835);
        o.Write(2835);
        o.Write(0);
        o.Write(0);
        o.Write(0x00FF0000);
        o.Write(0x0000FF00);
        o.Write(0x000000FF);
        o.Write(unchecked((int)0xFF000000));
        o.Write(0x73524742); // sRGB
        o.Write(new byte[48]); // end points and gamma, unused with sRGB
        for (var y = h - 1; y >= 0; y--)
        {
            for (var x = 0; x < w; x++)
            {
                var p = bmp.GetPixel(x, y); // straight alpha
                o.Write(p.Blue);
                o.Write(p.Green);
                o.Write(p.Red);
                o.Write(p.Alpha);
            }
        }
        return bytes;
    }

    /// <summary>A macOS icon family of PNG entries, for the app bundle.</summary>
    static byte[] Icns()
    {
        (string Type, int Size)[] entries = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)];
        using var s = new MemoryStream();
        s.Write("icns"u8);
        s.Write(new byte[4]);
        foreach (var (type, size) in entries)
        {
            using var bmp = Draw(size);
            using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
            var png = data.ToArray();
            s.Write(System.Text.Encoding.ASCII.GetBytes(type));
            WriteBigEndian(s, png.Length + 8);
            s.Write(png);
        }
        var bytes = s.ToArray();
        var total = bytes.Length;
        bytes[4] = (byte)(total >> 24);
        bytes[5] = (byte)(total >> 16);
        bytes[6] = (byte)(total >> 8);
        bytes[7] = (byte)total;
        return bytes;
    }

    static void WriteBigEndian(Stream s, int v)
    {
        s.WriteByte((byte)(v >> 24));
        s.WriteByte((byte)(v >> 16));
        s.WriteByte((byte)(v >> 8));
        s.WriteByte((byte)v);
    }

    /// <summary>An ICO whose entries are PNGs (read by Windows Vista and later, and by the resource compiler).</summary>
    static byte[] Ico(int[] sizes)
    {
        var images = new List<byte[]>();
        foreach (var size in sizes)
        {
            using var bmp = Draw(size);
            using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
            images.Add(data.ToArray());
        }
        using var s = new MemoryStream();
        using var o = new BinaryWriter(s);
        o.Write((short)0);
        o.Write((short)1);
        o.Write((short)sizes.Length);
        var offset = 6 + 16 * sizes.Length;
        for (var i = 0; i < sizes.Length; i++)
        {
            var d = sizes[i] >= 256 ? (byte)0 : (byte)sizes[i];
            o.Write(d);
            o.Write(d);
            o.Write((byte)0);
            o.Write((byte)0);
            o.Write((short)1);
            o.Write((short)32);
            o.Write(images[i].Length);
            o.Write(offset);
            offset += images[i].Length;
        }
        foreach (var img in images)
        {
            o.Write(img);
        }
        o.Flush();
        return s.ToArray();
    }
}
