/*
 * Draws five help pages and two advert pictures and passes each to the sink under its file name,
 * with a note on its use. Each help page starts with Page, which draws the card and its texts and
 * hands back an open canvas; the page's own method adds the diagram and closes that canvas. Most
 * diagrams sit in the frame drawn by Field. Positions are fixed pixels on a 540 by 760 page or a
 * 480 by 800 advert, and later shapes cover earlier ones, so the drawing order matters.
 */
using SkiaSharp;

namespace Brakko.AssetGen;

/// <summary>Help pages and the stand-in advert pictures.</summary>
public static class ScreenArt
{
    /// <summary>
    /// Help2 picks from these by health, so the order runs from weak to strong, and its cap of 5 is
    /// the last index here.
    /// </summary>
    static readonly SKColor[] BlockTints =
    {
        new(0x4D, 0xB8, 0xFF), new(0x3E, 0xE0, 0xA8), new(0xFF, 0xC8, 0x3A), new(0xFF, 0x8A, 0x3D), new(0xFF, 0x5F, 0x6D), new(0xB0, 0x7C, 0xFF),
    };

    public static void WriteAll(AssetSink sink)
    {
        // The block is rendered once and shared by the pages, which tint it per use; bitmap and
        // image are held until the end of this method because the pages draw from them.
        using var block = SpriteArt.Block(128, 22);
        using var blockImg = SKImage.FromBitmap(block);
        sink.Png("sprites/help_1.png", Help1(blockImg), "Help page 1: swipe to throw, stars bounce off walls. Full page, show as is (pages scroll horizontally).");
        sink.Png("sprites/help_2.png", Help2(blockImg), "Help page 2: numbers are health; blocks must not reach the red line.");
        sink.Png("sprites/help_3.png", Help3(), "Help page 3: collect coins and + pickups, buy weapons in the shop.");
        sink.Png("sprites/help_4.png", Help4(blockImg), "Help page 4: tap to drop a bomb; tap a weapon on the turntable to swap.");
        sink.Png("sprites/help_5.png", Help5(blockImg), "Help page 5: clear the field for a coin bonus; watch a video for 50 coins.");
        sink.Png("sprites/advert_card.png", AdvertCard(), "Stand-in interstitial advert (fictional \"Brakko Pro\"). Show centred, with your own countdown and close control on top.");
        sink.Png("sprites/advert_video.png", AdvertVideo(), "Stand-in video advert frame (fictional \"Rocket Ramen\"). Keep the bottom 90 px free of overlays, or draw the progress bar there; gently zoom/pan it while it \"plays\".");
    }

    // --- Help pages -----------------------------------------------------------------------

    const int HW = 540, HH = 760;

    /// <summary>
    /// Draws the card, title, underline and the two lines of text. The canvas is left open so that
    /// the caller can draw the diagram on top, and the caller has to dispose it.
    /// </summary>
    static SKBitmap Page(out SKCanvas c, string title, string line1, string line2)
    {
        var bmp = Art.New(HW, HH, out c);
        // The card covers x 10 to 530 and y 8 to 748, leaving a margin so that the shadow is not
        // cut off hard at the bitmap's edge.
        using var card = Art.RoundRect(10, 8, HW - 20, HH - 20, 36);
        Art.Shadow(c, card, 0, 5, 5, 0.5f);
        Art.FillPath(c, card, Art.Vertical(8, HH - 12, new SKColor(0x34, 0x33, 0x8E), new SKColor(0x1C, 0x1F, 0x55)));
        Art.StrokePath(c, card, new SKColor(0x8E, 0x96, 0xFF), 4);
        StrokeFont.Draw(c, title, HW / 2f, 40, 40, 2.6f, SKColors.White, Art.Ink, 1.6f, shadowOffset: 4, shadow: Art.A(SKColors.Black, 0.5f), maxWidth: 470);
        using var underline = Paints.Stroke(Art.Gold, 6);
        // Limited to 470 like the title itself, so the underline stays at 60 % of the title's
        // width: a title of 400 px gets a line from x = 150 to 390.
        var tw = Math.Min(470, StrokeFont.Measure(title, 40, 2.6f));
        c.DrawLine(HW / 2f - tw * 0.3f, 104, HW / 2f + tw * 0.3f, 104, underline);
        // The two lines start at y = 624 and 674, below the field frame that ends at 600.
        StrokeFont.Draw(c, line1, HW / 2f, HH - 136, 26, 2.2f, SKColors.White, maxWidth: 470);
        StrokeFont.Draw(c, line2, HW / 2f, HH - 86, 26, 2.2f, Art.Gold, maxWidth: 470);
        return bmp;
    }

    /// <summary>The mini play field every diagram sits in.</summary>
    static SKRect Field(SKCanvas c)
    {
        // 400 px wide, which fits five 70 px blocks at a spacing of 76: starting 12 px in, the
        // last one ends at 12 + 4 * 76 + 70 = 386.
        var r = new SKRect(70, 130, 470, 600);
        using var well = Art.RoundRect(r.Left, r.Top, r.Width, r.Height, 18);
        Art.FillPath(c, well, Art.Vertical(r.Top, r.Bottom, new SKColor(0x14, 0x16, 0x3E), new SKColor(0x1A, 0x1D, 0x4E)));
        using var wall = Paints.Stroke(new SKColor(0x8E, 0x96, 0xFF), 6);
        c.DrawRoundRect(r, 18, 18, wall);
        return r;
    }

    static void TintedBlock(SKCanvas c, SKImage block, float x, float y, float size, SKColor tint, int? number)
    {
        // Modulate multiplies colour channels, so white parts of the block take on the tint
        // exactly while darker shading stays darker.
        using var p = new SKPaint { IsAntialias = true, ColorFilter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate) };
        c.DrawImage(block, new SKRect(x, y, x + size, y + size), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), p);
        // A null number draws a plain block without text.
        if (number is { } n)
        {
            StrokeFont.Draw(c, n.ToString(), x + size / 2, y + size * 0.3f, size * 0.34f, 2.6f, SKColors.White, Art.A(Art.Ink, 0.85f), 1.2f);
        }
    }

    static void Dotted(SKCanvas c, SKPath path, SKColor color)
    {
        using var p = Paints.Stroke(color, 6);
        // Dashes of almost no length with round caps come out as dots as wide as the stroke, 6 px
        // across and about 16 px apart.
        p.PathEffect = SKPathEffect.CreateDash(new[] { 0.1f, 16f }, 0);
        c.DrawPath(path, p);
    }

    static void Arrow(SKCanvas c, SKPoint from, SKPoint to, SKColor color, float width)
    {
        using var p = Paints.Stroke(color, width);
        c.DrawLine(from, to, p);
        // In degrees, because Art.Dir expects them; Atan2 copes with vertical arrows, where a
        // plain division would fail.
        var ang = MathF.Atan2(to.Y - from.Y, to.X - from.X) * 180 / MathF.PI;
        using var head = new SKPath();
        // Turning 150 degrees from the heading points backwards, 30 degrees off the shaft on
        // either side. A width of 9 gives barbs of 28.8 px. Running through the tip as one line
        // lets the join be rounded.
        head.MoveTo(Art.Add(to, Art.Dir(ang + 150, width * 3.2f)));
        head.LineTo(to);
        head.LineTo(Art.Add(to, Art.Dir(ang - 150, width * 3.2f)));
        c.DrawPath(head, p);
    }

    /// <summary>
    /// Two rings that fade outwards around a solid dot mark a touch at x, y.
    /// </summary>
    static void Finger(SKCanvas c, float x, float y)
    {
        using var ripple = Paints.Stroke(Art.A(SKColors.White, 0.35f), 4);
        c.DrawCircle(x, y, 34, ripple);
        using var ripple2 = Paints.Stroke(Art.A(SKColors.White, 0.6f), 4);
        c.DrawCircle(x, y, 24, ripple2);
        using var dot = Art.Circle(x, y, 14);
        Art.Shadow(c, dot, 0, 3, 3, 0.4f);
        Art.FillPath(c, dot, SKColors.White);
    }

    static SKBitmap Help1(SKImage block)
    {
        var bmp = Page(out var c, "SWIPE TO THROW", "SWIPE UP TO THROW YOUR WEAPONS.", "A FASTER SWIPE THROWS FASTER!");
        using (c)
        {
            var f = Field(c);
            for (var i = 0; i < 5; i++)
            {
                // The row is 70 px high from y = 144, so its lower edge is at 214, where the
                // flight path below ends.
                TintedBlock(c, block, f.Left + 12 + i * 76, f.Top + 14, 70, BlockTints[i % BlockTints.Length], null);
            }
            using var path = new SKPath();
            // The throw rises to x = 464, just inside the right wall at 470, and bounces back to
            // the blocks at (330, 214).
            path.MoveTo(250, 530);
            path.LineTo(464, 330);
            path.LineTo(330, 214);
            Dotted(c, path, Art.A(SKColors.White, 0.8f));
            // Sits about halfway along the second leg, so the star appears in flight after the
            // bounce.
            WeaponArt.MiniShuriken(c, 396, 270, 26, 20, 1, 3);
            Arrow(c, new SKPoint(200, 560), new SKPoint(250, 420), Art.Gold, 9);
            // Drawn after the arrow so that the dot covers the arrow's tail.
            Finger(c, 200, 560);
            Art.Sparkle(c, 330, 214, 14, SKColors.White);
        }
        return bmp;
    }

    static SKBitmap Help2(SKImage block)
    {
        var bmp = Page(out var c, "NUMBERS ARE HEALTH", "EVERY HIT TAKES HEALTH OFF.", "DON'T LET BLOCKS REACH THE LINE!");
        using (c)
        {
            var f = Field(c);
            // Health of each block, row by row; 0 leaves the cell empty. Rows must keep five
            // entries to match the loop.
            int[,] rows = { { 12, 0, 9, 15, 0 }, { 0, 7, 0, 4, 10 }, { 3, 0, 5, 0, 0 } };
            for (var r = 0; r < 3; r++)
            {
                for (var i = 0; i < 5; i++)
                {
                    var n = rows[r, i];
                    if (n > 0)
                    {
                        // The tint moves on one step for every 3 health and stops at the last: 4
                        // gives 1, 7 gives 2, 12 gives 4, and 15 or more gives 5.
                        TintedBlock(c, block, f.Left + 12 + i * 76, f.Top + 14 + r * 80, 70, BlockTints[Math.Min(5, n / 3)], n);
                    }
                }
            }
            // Starts at 400, below the lowest block row, which ends at 374, and points down at the
            // red line at y = 540.
            Arrow(c, new SKPoint(270, 400), new SKPoint(270, 490), Art.A(SKColors.White, 0.85f), 8);
            using var line = Paints.Stroke(new SKColor(0xFF, 0x4D, 0x5E), 7);
            line.StrokeCap = SKStrokeCap.Round;
            // Round caps add 3.5 px to both ends of a dash, so 24 on and 14 off look like 31 px
            // dashes with 7 px gaps.
            line.PathEffect = SKPathEffect.CreateDash(new[] { 24f, 14f }, 0);
            c.DrawLine(f.Left + 14, 540, f.Right - 14, 540, line);
            StrokeFont.Draw(c, "!", 420, 496, 34, 3.4f, new SKColor(0xFF, 0x4D, 0x5E), Art.Ink, 1.2f);
        }
        return bmp;
    }

    static SKBitmap Help3()
    {
        var bmp = Page(out var c, "COINS AND SHOP", "GRAB COINS AND + PICKUPS.", "BUY NEW WEAPONS IN THE SHOP!");
        using (c)
        {
            // Coin and pickup on the left, arrow into a shop shelf of weapons.
            SpriteArt.DrawCoin(c, 150, 210, 46, true);
            StrokeFont.Draw(c, "+1", 150, 270, 28, 2.6f, Art.Gold, Art.Ink, 1.2f);
            // Same centre height and radius as the coin, so the two captions line up at y = 270.
            DrawPickupBubble(c, 390, 210, 46);
            StrokeFont.Draw(c, "+ WEAPON", 390, 270, 24, 2.4f, Art.Mint, Art.Ink, 1.2f);

            using var shelf = Art.RoundRect(60, 350, 420, 230, 28);
            Art.FillPath(c, shelf, Art.A(new SKColor(0x0C, 0x0E, 0x30), 0.6f));
            Art.StrokePath(c, shelf, Art.A(new SKColor(0x8E, 0x96, 0xFF), 0.6f), 3);
            var ids = new[] { 1, 17, 33, 49, 65, 0 };
            for (var i = 0; i < 3; i++)
            {
                // Slots 116 px wide at a spacing of 132 span x 80 to 460, which leaves 20 px on
                // both sides of the shelf.
                var x = 80 + i * 132;
                using var slot = Art.RoundRect(x, 370, 116, 116, 20);
                Art.FillPath(c, slot, Art.A(SKColors.White, 0.1f));
                // The index works out to i * 2, so the loop uses 1, 33 and 65 from the list. (id -
                // 1) / 8 + 1 turns them into 1, 5 and 9 for the first argument; the second is 2, 3
                // and 6.
                using var w = WeaponArt.Draw((ids[i * 2 + 1 - 1] - 1) / 8 + 1, i == 2 ? 6 : 2 + i);
                using var img = SKImage.FromBitmap(w);
                c.DrawImage(img, new SKRect(x + 6, 376, x + 110, 480), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                // Centred under the slot, with prices of 150, 300 and 450.
                DrawPrice(c, x + 58, 500, (i + 1) * 150);
            }
        }
        return bmp;
    }

    static void DrawPrice(SKCanvas c, float cx, float top, int price)
    {
        var text = price.ToString();
        // The measured width keeps the coin clear of the number however many digits there are: the
        // coin's centre sits 10 px beyond half the width, and the text moves 12 px to the right to
        // make room.
        var tw = StrokeFont.Measure(text, 22, 2.6f);
        SpriteArt.DrawCoin(c, cx - tw / 2 - 10, top + 11, 11, false);
        StrokeFont.Draw(c, text, cx + 12, top, 22, 2.6f, SKColors.White);
    }

    static void DrawPickupBubble(SKCanvas c, float cx, float cy, float r)
    {
        using var bubble = Art.Circle(cx, cy, r);
        Art.Shadow(c, bubble, 0, 3, 3, 0.35f);
        Art.FillPath(c, bubble, Art.Radial(cx - 8, cy - 12, r * 1.3f, new[] { Art.A(new SKColor(0x9B, 0xE4, 0xFF), 0.55f), Art.A(new SKColor(0x3A, 0x8C, 0xFF), 0.6f) }));
        // Drawn between the fill and the white rim, so the rim stays unbroken where the weapon
        // reaches it. The scale follows the bubble: a radius of 46 gives 0.575.
        WeaponArt.MiniKunai(c, cx, cy + 2, r / 80f, 40);
        Art.StrokePath(c, bubble, SKColors.White, 4);
        // Moving 0.7 r both right and up is a distance of about 0.99 r, which puts the badge's
        // centre on the bubble's rim.
        using var badge = Art.Circle(cx + r * 0.7f, cy - r * 0.7f, r * 0.36f);
        // Stroking first and filling afterwards hides the inner half of the outline, leaving 2 px
        // of ink around the badge.
        Art.StrokePath(c, badge, Art.Ink, 4);
        Art.FillPath(c, badge, new SKColor(0x2F, 0xC8, 0x6A));
        using var plus = new SKPath();
        var bx = cx + r * 0.7f;
        var by = cy - r * 0.7f;
        var k = r * 0.18f;
        // Two separate lines in one path; the second MoveTo keeps them from being joined.
        plus.MoveTo(bx - k, by);
        plus.LineTo(bx + k, by);
        plus.MoveTo(bx, by - k);
        plus.LineTo(bx, by + k);
        Art.StrokePath(c, plus, SKColors.White, 4.5f);
    }

    static SKBitmap Help4(SKImage block)
    {
        var bmp = Page(out var c, "BOMBS AND SWAPS", "TAP THE FIELD TO DROP A BOMB.", "TAP A WEAPON TO SWAP IT IN!");
        using (c)
        {
            // Shorter than the frame Field draws, ending at 420 instead of 600, to leave room for
            // the turntable underneath.
            var f = new SKRect(70, 130, 470, 420);
            using var well = Art.RoundRect(f.Left, f.Top, f.Width, f.Height, 18);
            Art.FillPath(c, well, new SKColor(0x14, 0x16, 0x3E));
            Art.StrokePath(c, well, new SKColor(0x8E, 0x96, 0xFF), 6);
            for (var r = 0; r < 2; r++)
            {
                for (var i = 0; i < 5; i++)
                {
                    // Health goes up by 3 per column and down by 2 per row, from 6 to 18 above and
                    // from 4 to 16 below. Shifting the tint by two per row gives neighbours
                    // different colours.
                    TintedBlock(c, block, f.Left + 12 + i * 76, f.Top + 14 + r * 80, 70, BlockTints[(i + r * 2) % 6], 6 + i * 3 - r * 2);
                }
            }
            // The translucent disc goes over the blocks, so those within the blast stay visible
            // through it.
            using var range = Paints.Fill(Art.A(new SKColor(0xFF, 0x7A, 0x3D), 0.28f));
            c.DrawCircle(270, 250, 118, range);
            using var rangeEdge = Paints.Stroke(Art.A(new SKColor(0xFF, 0x9A, 0x5D), 0.95f), 4);
            c.DrawCircle(270, 250, 118, rangeEdge);
            c.Save();
            // Places the bomb so that its own point (60, 74) lands on the blast centre (270, 250).
            // The offset is multiplied by 0.8 because the translation comes before the scaling and
            // is therefore in page pixels.
            c.Translate(270 - 60 * 0.8f, 250 - 74 * 0.8f);
            c.Scale(0.8f);
            WeaponArt.DrawBomb(c, 1);
            c.Restore();

            // Turntable with two weapons
            using var disc = Art.Circle(270, 528, 78);
            Art.Shadow(c, disc, 0, 4, 4, 0.45f);
            Art.FillPath(c, disc, Art.Radial(255, 505, 110, new[] { new SKColor(0x3E, 0x44, 0xAE), new SKColor(0x23, 0x27, 0x6C) }));
            Art.StrokePath(c, disc, new SKColor(0x8E, 0x96, 0xFF), 4);
            using var w1 = WeaponArt.Draw(1, 3);
            using var w2 = WeaponArt.Draw(5, 3);
            using var i1 = SKImage.FromBitmap(w1);
            using var i2 = SKImage.FromBitmap(w2);
            var samp = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            // The upper weapon is 88 px and the lower one 52 px, both centred on x = 270 like the
            // disc, so the upper one reads as the active choice.
            c.DrawImage(i1, new SKRect(226, 444, 314, 532), samp);
            c.DrawImage(i2, new SKRect(244, 548, 296, 600), samp);
            using var arc = new SKPath();
            // The rectangle is a circle of radius 110 around the disc's centre (270, 528), so the
            // arc runs 32 px outside the disc. It covers 140 to 220 degrees on the left, and its
            // twin -40 to 40 on the right.
            arc.AddArc(new SKRect(160, 418, 380, 638), 140, 80);
            Art.StrokePath(c, arc, Art.Gold, 6);
            using var arc2 = new SKPath();
            arc2.AddArc(new SKRect(160, 418, 380, 638), -40, 80);
            Art.StrokePath(c, arc2, Art.Gold, 6);
            Finger(c, 380, 330);
        }
        return bmp;
    }

    static SKBitmap Help5(SKImage block)
    {
        var bmp = Page(out var c, "CLEAR THE FIELD", "CLEAR EVERY BLOCK FOR A BONUS.", "WATCH A VIDEO FOR 50 COINS!");
        using (c)
        {
            var f = Field(c);
            // A fixed seed puts the bursts in the same places on every run. Each burst draws x
            // before y, so swapping the two calls would move them all.
            var rng = new Rng(5);
            var colors = new[] { Art.Gold, Art.Pink, Art.Mint, Art.Sky };
            for (var i = 0; i < 4; i++)
            {
                // Staying 80 px from the side walls keeps the 46 px rays inside the field.
                var cx = rng.Range(f.Left + 80, f.Right - 80);
                var cy = rng.Range(f.Top + 70, f.Top + 220);
                for (var k = 0; k < 12; k++)
                {
                    // Twelve rays 30 degrees apart run from 14 to 46 px out, leaving the middle
                    // free for the sparkle.
                    var p0 = Art.Add(new SKPoint(cx, cy), Art.Dir(k * 30, 14));
                    var p1 = Art.Add(new SKPoint(cx, cy), Art.Dir(k * 30, 46));
                    using var ray = Paints.Stroke(colors[i], 4);
                    c.DrawLine(p0, p1, ray);
                }
                Art.Sparkle(c, cx, cy, 10, SKColors.White);
            }
            // Comes after the bursts so that no ray crosses the word.
            StrokeFont.Draw(c, "CLEAR!", 270, 330, 54, 3.2f, Art.Gold, Art.Ink, 1.5f, shadowOffset: 5, shadow: Art.A(SKColors.Black, 0.5f));
            SpriteArt.DrawCoin(c, 200, 460, 30, true);
            StrokeFont.Draw(c, "+50", 290, 442, 36, 3f, SKColors.White, Art.Ink, 1.2f);
            // Video button
            using var btn = Art.RoundRect(150, 510, 240, 64, 32);
            Art.Shadow(c, btn, 0, 4, 3, 0.4f);
            Art.FillPath(c, btn, Art.Vertical(510, 574, new SKColor(0x6B, 0xF2, 0x8A), new SKColor(0x1F, 0xB5, 0x5A)));
            Art.StrokePath(c, btn, Art.Ink, 3);
            StrokeFont.Draw(c, "WATCH", 290, 530, 24, 2.6f, SKColors.White);
            using var cam = Art.RoundRect(180, 528, 38, 28, 6);
            Art.FillPath(c, cam, SKColors.White);
            using var lens = new SKPath();
            // The lens starts at x = 216, 2 px inside the camera body that ends at 218, so no gap
            // shows between them.
            lens.MoveTo(216, 538);
            lens.LineTo(230, 530);
            lens.LineTo(230, 554);
            lens.LineTo(216, 546);
            lens.Close();
            Art.FillPath(c, lens, SKColors.White);
        }
        return bmp;
    }

    // --- Adverts --------------------------------------------------------------------------

    static void Sunburst(SKCanvas c, float cx, float cy, int rays, float r, SKColor color)
    {
        using var p = Paints.Fill(color);
        // A wedge fills half of its step and leaves the other half open: 18 rays give 20 degree
        // steps with 10 degrees painted. As wedges do not overlap, a translucent colour stays
        // even.
        for (var i = 0; i < rays; i++)
        {
            using var wedge = new SKPath();
            wedge.MoveTo(cx, cy);
            wedge.LineTo(Art.Add(new SKPoint(cx, cy), Art.Dir(i * 360f / rays, r)));
            wedge.LineTo(Art.Add(new SKPoint(cx, cy), Art.Dir((i + 0.5f) * 360f / rays, r)));
            wedge.Close();
            c.DrawPath(wedge, p);
        }
    }

    static void Tag(SKCanvas c, float x, float y, string text, SKColor bg, SKColor fg)
    {
        // The pill grows with its text, 14 px of padding on either side; (30 - 16) / 2 = 7 centres
        // the text vertically.
        var tw = StrokeFont.Measure(text, 16, 2.4f);
        using var pill = Art.RoundRect(x, y, tw + 28, 30, 15);
        Art.FillPath(c, pill, bg);
        StrokeFont.Draw(c, text, x + (tw + 28) / 2, y + 7, 16, 2.4f, fg);
    }

    static SKBitmap AdvertCard()
    {
        const int w = 480, h = 800;
        var bmp = Art.New(w, h, out var c);
        using (c)
        {
            using var card = Art.RoundRect(0, 0, w, h, 32);
            // The clip stays in force for the whole picture and has to be set first: the
            // sunburst's 700 px rays reach far past the card, and without it they would paint over
            // the transparent corners.
            c.ClipPath(card, SKClipOperation.Intersect, true);
            Art.FillPath(c, card, Art.Vertical(0, h, new SKColor(0xFF, 0x5F, 0xA8), new SKColor(0xFF, 0x8A, 0x3D), new SKColor(0xFF, 0xCE, 0x3A)));
            Sunburst(c, 240, 330, 18, 700, Art.A(SKColors.White, 0.12f));
            Tag(c, 24, 24, "SPONSORED", Art.A(Art.Ink, 0.55f), SKColors.White);

            StrokeFont.Draw(c, "BRAKKO PRO", w / 2f, 86, 54, 3.2f, SKColors.White, Art.Ink, 1.6f, shadowOffset: 6, shadow: Art.A(new SKColor(0x80, 0x10, 0x30), 0.5f), maxWidth: 430);
            StrokeFont.Draw(c, "THE GOLDEN EDITION", w / 2f, 166, 22, 2.4f, Art.Ink);

            using var glow = Paints.Fill(SKColors.White);
            // Fades to fully transparent at radius 150, the same as the circle drawn, so the glow
            // has no visible edge.
            glow.Shader = Art.Radial(240, 340, 150, new[] { Art.A(SKColors.White, 0.8f), Art.A(SKColors.White, 0f) });
            c.DrawCircle(240, 340, 150, glow);
            WeaponArt.MiniShuriken(c, 240, 340, 108, 8, 8, 8);
            Art.Sparkle(c, 120, 250, 16, SKColors.White);
            Art.Sparkle(c, 370, 440, 20, SKColors.White);
            Art.Sparkle(c, 380, 236, 10, SKColors.White);

            var lines = new[] { "NO ADS, EVER", "GOLDEN STARS", "DOUBLE COINS" };
            for (var i = 0; i < lines.Length; i++)
            {
                // Rows at 486, 536 and 586, so the list ends above the button at 650. The tick is
                // centred 12 px down, half the text size of 24.
                var y = 486 + i * 50;
                using var tick = Art.Circle(110, y + 12, 14);
                Art.FillPath(c, tick, Art.Ink);
                using var chk = new SKPath();
                chk.MoveTo(103, y + 12);
                chk.LineTo(109, y + 18);
                chk.LineTo(118, y + 6);
                Art.StrokePath(c, chk, Art.Gold, 4);
                var tw = StrokeFont.Measure(lines[i], 24, 2.6f);
                // Text is placed by its centre, so adding half the measured width makes all lines
                // start at x = 140.
                StrokeFont.Draw(c, lines[i], 140 + tw / 2, y, 24, 2.6f, SKColors.White, Art.A(Art.Ink, 0.7f), 1);
            }

            using var btn = Art.RoundRect(70, 650, 340, 84, 42);
            Art.Shadow(c, btn, 0, 6, 4, 0.4f);
            Art.FillPath(c, btn, new SKColor(0x16, 0x8F, 0x48));
            // 8 px shorter than the dark shape beneath it, which stays visible as a lip along the
            // bottom and makes the button look raised.
            using var face = Art.RoundRect(70, 650, 340, 76, 38);
            Art.FillPath(c, face, Art.Vertical(650, 726, new SKColor(0x6B, 0xF2, 0x8A), new SKColor(0x22, 0xC0, 0x60)));
            StrokeFont.Draw(c, "GET IT NOW", w / 2f, 672, 32, 3f, SKColors.White, new SKColor(0x0E, 0x6A, 0x34), 1.2f);
            StrokeFont.Draw(c, "A MADE-UP PRODUCT FOR TESTING ADS", w / 2f, 756, 13, 2.2f, Art.A(Art.Ink, 0.6f));
        }
        return bmp;
    }

    static SKBitmap AdvertVideo()
    {
        const int w = 480, h = 800;
        var bmp = Art.New(w, h, out var c);
        using (c)
        {
            Art.FillPath(c, Art.RoundRect(0, 0, w, h, 0), Art.Vertical(0, 620, new SKColor(0x3D, 0xB6, 0xFF), new SKColor(0xB8, 0xEC, 0xFF)));
            using var sun = Paints.Fill(SKColors.White);
            // Bright yellow in the middle, nearly opaque at half the radius, then fading to
            // nothing at the rim, so the disc melts into the sky.
            sun.Shader = Art.Radial(380, 120, 90, new[] { new SKColor(0xFF, 0xF6, 0xB0), Art.A(new SKColor(0xFF, 0xE0, 0x6A), 0.9f), Art.A(new SKColor(0xFF, 0xE0, 0x6A), 0) }, new[] { 0f, 0.5f, 1f });
            c.DrawCircle(380, 120, 90, sun);
            // Clouds
            foreach (var (cx, cy, s) in new[] { (100f, 140f, 1f), (300f, 230f, 0.7f) })
            {
                // The puffs share one path and are filled once, so overlaps do not show as denser
                // patches in the slightly translucent white.
                using var cloud = new SKPath();
                cloud.AddCircle(cx, cy, 30 * s);
                cloud.AddCircle(cx + 34 * s, cy - 12 * s, 38 * s);
                cloud.AddCircle(cx + 72 * s, cy, 28 * s);
                cloud.AddRoundRect(new SKRect(cx - 10 * s, cy - 6 * s, cx + 90 * s, cy + 28 * s), 16 * s, 16 * s);
                Art.FillPath(c, cloud, Art.A(SKColors.White, 0.95f));
            }
            // Hills
            using var hill1 = new SKPath();
            // Both hills reach down to y = 710, where the player strip begins. The darker one is
            // drawn second and so lies in front.
            hill1.MoveTo(0, 560);
            hill1.CubicTo(120, 470, 260, 520, 480, 480);
            hill1.LineTo(480, 710);
            hill1.LineTo(0, 710);
            hill1.Close();
            Art.FillPath(c, hill1, new SKColor(0x5C, 0xD6, 0x6A));
            using var hill2 = new SKPath();
            hill2.MoveTo(0, 620);
            hill2.CubicTo(160, 560, 320, 640, 480, 580);
            hill2.LineTo(480, 710);
            hill2.LineTo(0, 710);
            hill2.Close();
            Art.FillPath(c, hill2, new SKColor(0x36, 0xB0, 0x58));

            // The product: a noodle cup riding a rocket flame.
            using var flame = new SKPath();
            flame.MoveTo(200, 500);
            // The control point at 640 is not reached; the curve bottoms out at 0.5 * 500 + 0.5 *
            // 640 = 570. The gradient fades towards 620, so the tip is already partly transparent.
            flame.QuadTo(240, 640, 280, 500);
            flame.Close();
            Art.FillPath(c, flame, Art.Vertical(500, 620, new SKColor(0xFF, 0xE0, 0x5A), new SKColor(0xFF, 0x6A, 0x2E, 0)));
            using var cup = new SKPath();
            // The base at 510 covers the flat top of the flame at 500, which is why the flame is
            // drawn first.
            cup.MoveTo(160, 330);
            cup.LineTo(320, 330);
            cup.LineTo(296, 510);
            cup.LineTo(184, 510);
            cup.Close();
            Art.Shadow(c, cup, 0, 6, 5, 0.35f);
            // Stroked before it is filled, so 4 px of the 8 px outline remain outside the cup.
            Art.StrokePath(c, cup, Art.Ink, 8);
            Art.FillPath(c, cup, Art.Vertical(330, 510, new SKColor(0xFF, 0x5F, 0x6D), new SKColor(0xD8, 0x30, 0x48)));
            using var band = new SKPath();
            // The sides follow the cup's taper and overlap its outline slightly: at y = 390 the
            // cup's left edge is at 168 and the band starts at 166.
            band.MoveTo(166, 390);
            band.LineTo(314, 390);
            band.LineTo(308, 440);
            band.LineTo(172, 440);
            band.Close();
            Art.FillPath(c, band, SKColors.White);
            StrokeFont.Draw(c, "RAMEN", 240, 404, 22, 2.8f, new SKColor(0xD8, 0x30, 0x48));
            using var noodles = Paints.Stroke(new SKColor(0xFF, 0xE3, 0x8A), 7);
            for (var i = 0; i < 4; i++)
            {
                using var n = new SKPath();
                var x = 180 + i * 36;
                // Strands start at the cup's mouth at y = 330; the rim drawn after them covers y
                // 320 to 342 and hides their lower ends.
                n.MoveTo(x, 330);
                n.CubicTo(x - 14, 300, x + 24, 290, x + 8, 262);
                c.DrawPath(n, noodles);
            }
            using var rim = Art.RoundRect(150, 320, 180, 22, 10);
            Art.StrokePath(c, rim, Art.Ink, 6);
            Art.FillPath(c, rim, new SKColor(0xFF, 0xF1, 0xE0));

            StrokeFont.Draw(c, "ROCKET RAMEN", w / 2f, 40, 44, 3.2f, SKColors.White, Art.Ink, 1.6f, shadowOffset: 5, shadow: Art.A(SKColors.Black, 0.35f), maxWidth: 440);
            StrokeFont.Draw(c, "READY IN 3 MINUTES!", w / 2f, 110, 24, 2.6f, Art.Ink);
            Tag(c, 20, 170, "VIDEO AD", Art.A(Art.Ink, 0.6f), SKColors.White);

            // Player strip at the bottom.
            Art.FillPath(c, Art.RoundRect(0, 710, w, 90, 0), new SKColor(0x10, 0x12, 0x2E));
            using var play = new SKPath();
            play.MoveTo(30, 738);
            play.LineTo(54, 755);
            play.LineTo(30, 772);
            play.Close();
            Art.FillPath(c, play, SKColors.White);
            // The empty track is centred on y = 755, level with the tip of the play symbol; no
            // progress is painted on it.
            using var track = Art.RoundRect(76, 750, 380, 10, 5);
            Art.FillPath(c, track, Art.A(SKColors.White, 0.25f));
        }
        return bmp;
    }
}
