/*
 * Collects the PNG files below a folder whose path contains the filter text, and draws them as a
 * grid of labelled cells into a single PNG. Pictures are shrunk to fit but not enlarged, and the
 * canvas is closed before the bitmap is encoded.
 */
using SkiaSharp;

namespace Brakko.AssetGen;

/// <summary>Preview of every picture on the dark field colour, for eyeballing changes. Not shipped.</summary>
public static class ContactSheet
{
    public static void Write(string assetsDir, string outPath, string filter, int cell = 150, int cols = 12)
    {
        // An empty filter matches every file. Names with a digit after "weapon_" come first in
        // numeric order, so weapon_2 precedes weapon_10; the others follow by ordinal path.
        var files = Directory.GetFiles(assetsDir, "*.png", SearchOption.AllDirectories)
            .Where(f => f.Contains(filter, StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => Path.GetFileName(f).StartsWith("weapon_") && char.IsDigit(Path.GetFileName(f)[7]) ? 0 : 1)
            .ThenBy(f => Path.GetFileName(f).StartsWith("weapon_") && char.IsDigit(Path.GetFileName(f)[7]) ? int.Parse(Path.GetFileNameWithoutExtension(f)[7..]) : 0)
            .ThenBy(f => f, StringComparer.Ordinal)
            .ToList();
        // Rounds up, so 13 files in 12 columns need (13 + 11) / 12 = 2 rows.
        var rows = (files.Count + cols - 1) / cols;
        using var bmp = Art.New(cols * cell, rows * cell, out var c);
        using (c)
        {
            c.Clear(new SKColor(0x1B, 0x1F, 0x4B));
            for (var i = 0; i < files.Count; i++)
            {
                var x = i % cols * cell;
                var y = i / cols * cell;
                using var checker = Paints.Fill(new SKColor(0x24, 0x29, 0x5E));
                // Adding the row number shifts the pattern by one per row, so 12 columns give a
                // chequerboard: cell 0 is tinted, and cell 12 below it (12 + 1) is not.
                if ((i + i / cols) % 2 == 0)
                {
                    c.DrawRect(x, y, cell, cell, checker);
                }
                using var img = SKBitmap.Decode(files[i]);
                // Leaves 8 px of side margin and 22 px for the label. In a 150 px cell a 300 by
                // 300 picture gets min(142, 128) / 300, about 0.43.
                var s = Math.Min(1f, Math.Min((cell - 8f) / img.Width, (cell - 22f) / img.Height));
                var w = img.Width * s;
                var h = img.Height * s;
                using var paint = new SKPaint { IsAntialias = true };
                using var image = SKImage.FromBitmap(img);
                c.DrawImage(image, new SKRect(x + (cell - w) / 2, y + 2 + (cell - 22 - h) / 2, x + (cell + w) / 2, y + 2 + (cell - 22 + h) / 2),
                    new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
                var name = Path.GetFileNameWithoutExtension(files[i]).Replace('_', ' ');
                StrokeFont.Draw(c, name, x + cell / 2f, y + cell - 16, 9, 1.8f, SKColors.White, tracking: -0.3f);
            }
        }
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(outPath, data.ToArray());
    }
}
