/*
 * Paints the five 256×128 shop row backgrounds and passes each to the sink with a usage note.
 * WriteAll supplies the colours and Row does the drawing, so the rows share one geometry and
 * differ only in gradient, rim colour and optional glow. That geometry has to stay compatible with
 * the 40 px slicing promised in the notes.
 */
using SkiaSharp;

namespace Brakko.AssetGen;

/// <summary>The weapon shop's entry backgrounds, one coloured look for each state of an entry.</summary>
public static class ShopArt
{
    public static void WriteAll(AssetSink sink)
    {
        const string use = " Coloured, do not tint; 9-slice 40 px on all sides.";
        sink.Png("sprites/shop_row_carried.png", Row(new SKColor(0x1F, 0x9E, 0x93), new SKColor(0x13, 0x6E, 0x6A), new SKColor(0x7D, 0xF2, 0xE0), false),
            "Shop entry of a carried weapon: teal with a bright mint rim." + use);
        sink.Png("sprites/shop_row_waiting.png", Row(new SKColor(0x1F, 0x9E, 0x93), new SKColor(0x13, 0x6E, 0x6A), Art.Gold, true),
            "Shop entry just chosen into a slot: teal with a glowing gold rim." + use);
        sink.Png("sprites/shop_row_owned.png", Row(new SKColor(0x3A, 0x3F, 0x9A), new SKColor(0x27, 0x2A, 0x6E), new SKColor(0x8C, 0x93, 0xE8), false),
            "Shop entry of an owned weapon in no slot: indigo." + use);
        sink.Png("sprites/shop_row_offer.png", Row(new SKColor(0x6A, 0x3A, 0x8E), new SKColor(0x45, 0x25, 0x63), new SKColor(0xFF, 0xA0, 0x7A), false),
            "Shop entry of a weapon on offer: plum with a warm coral rim." + use);
        sink.Png("sprites/shop_row_locked.png", Row(new SKColor(0x2A, 0x2D, 0x48), new SKColor(0x1E, 0x20, 0x36), new SKColor(0x4A, 0x4F, 0x70), false),
            "Shop entry of a locked weapon: dim slate." + use);
    }

    static SKBitmap Row(SKColor top, SKColor bottom, SKColor rim, bool glow)
    {
        var bmp = Art.New(256, 128, out var c);
        using (c)
        {
            using var outer = Art.RoundRect(6, 5, 244, 114, 30);
            Art.Shadow(c, outer, 0, 3, 3, 0.5f);
            if (glow)
            {
                // Drawn before the rim fill, which hides the blur inside the shape and leaves just
                // the spill around it.
                using var halo = Paints.Blurred(Art.A(rim, 0.9f), 4);
                c.DrawPath(outer, halo);
            }
            Art.FillPath(c, outer, rim);
            // Inset by 5 px on each side, with the corner radius cut from 30 to 25 to match, so
            // the rim keeps an even width round the corners.
            using var inner = Art.RoundRect(11, 10, 234, 104, 25);
            Art.FillPath(c, inner, Art.Vertical(10, 114, top, bottom));
            Art.InnerStroke(c, inner, Art.A(SKColors.Black, 0.25f), 2, 2);
            // The gloss ends at y 36, inside the top 40 px slice, so stretching a row taller does
            // not stretch it.
            using var gloss = Art.RoundRect(24, 14, 208, 22, 11);
            Art.FillPath(c, gloss, Art.Vertical(14, 36, Art.A(SKColors.White, 0.18f), Art.A(SKColors.White, 0f)));
        }
        return bmp;
    }
}
