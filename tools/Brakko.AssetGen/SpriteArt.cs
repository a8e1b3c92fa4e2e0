/*
 * Draws the play-field sprites in code and hands each to the sink with a note on how to tint,
 * slice, tile or pivot it. A typical method gets a bitmap and canvas from Art.New, paints from
 * back to front, disposes the canvas and returns the bitmap to its caller. Sprites meant for
 * tinting are kept white or grey, while the others carry their final colours. Scattered details
 * come from Rng with fixed seeds, so the order of the random draws is part of the picture. The
 * notes in WriteAll repeat sizes from the drawing code as plain text, so the two have to be
 * changed together.
 */
using SkiaSharp;

namespace Brakko.AssetGen;

/// <summary>Play-field pieces: blocks, pickups, walls, bars, rings and effects.</summary>
public static class SpriteArt
{
    public static void WriteAll(AssetSink sink)
    {
        sink.Png("sprites/block.png", Block(128, 22), "Block, white/grey with baked bevel and shadow. Tint by health; number drawn on top. Pivot centre; body spans x 4–124, y 3–121 (face 3–113, bottom lip 8 px).");
        sink.Png("sprites/block_big.png", Block(256, 40), "Big block, same look at double size. Tint by health.");
        sink.Png("sprites/block_flash.png", BlockFlash(128, 22), "White glow overlay for the hit flash, same footprint as block. Draw additively or with alpha over the block.");
        sink.Png("sprites/particle_square.png", ParticleSquare(), "Block debris chip, white with grey bevel. Tint with the broken block's colour.");
        sink.Png("sprites/coin.png", Coin(96, true), "Gold coin pickup (coloured, do not tint). Pivot centre.");
        sink.Png("sprites/weapon_pickup.png", WeaponPickup(), "Extra-weapon pickup: bubble with a small kunai and a green + badge. Pivot centre.");
        sink.Png("sprites/wall_side.png", WallSide(), "Side wall strip, tiles vertically (period 64 px). Bright edge on the right: use as is for the left wall, mirror for the right wall.");
        sink.Png("sprites/wall_top.png", WallTop(), "Top wall strip, tiles horizontally (period 64 px). Bright edge at the bottom (facing the field).");
        sink.Png("sprites/header_bar.png", HeaderBar(), "Header bar (coloured). Stretch horizontally; bottom 14 px is a soft shadow that falls onto the field.");
        sink.Png("sprites/bottom_bar.png", BottomBar(), "Bottom bar (coloured). Stretch horizontally; top 14 px is a soft shadow that falls onto the field.");
        sink.Png("sprites/background.png", Background(), "Full-screen backdrop, deep indigo gradient with faint stars. Scale to cover.");
        sink.Png("sprites/play_area.png", PlayArea(), "Field overlay: dark translucent fill, faint 7×12 grid (64 px cells) and vignette. Stretch over the play area.");
        sink.Png("sprites/lose_line.png", LoseLine(), "Red dashed lose line, tiles horizontally (period 64 px). Pivot centre-left.");
        sink.Png("sprites/ring.png", Ring(false), "Refill ring, white 14 px band (radius 57 outer). Tint; draw with radial fill starting at the top, clockwise.");
        sink.Png("sprites/ring_bg.png", Ring(true), "Track behind the refill ring (dark translucent). Same geometry as ring.");
        sink.Png("sprites/turntable.png", Turntable(), "Weapon switcher disc with rotation arrows on the left and right; weapon buttons sit at top and bottom. Pivot centre.");
        sink.Png("sprites/range_circle.png", RangeCircle(), "Bomb blast range: translucent white disc with outline. Tint orange/red; scale so the radius (128 px) equals the blast radius.");
        sink.Png("sprites/trail.png", Trail(), "Projectile trail streak, transparent at the left, opaque white at the right (the head). Tint; pivot right-middle.");
        sink.Png("sprites/particle_soft.png", ParticleSoft(), "Soft round dot, white. Tint; for glows and smoke.");
        sink.Png("sprites/particle_spark.png", ParticleSpark(), "Four-point sparkle, white. Tint; for hits and coin sparkle.");
        sink.Png("sprites/explosion.png", Explosion(), "Bomb blast burst (coloured). Pivot centre; scale up and fade out over ~0.4 s.");
        sink.Png("sprites/firework.png", Firework(), "Firework star burst, white. Tint with bright colours; scale up and fade.");
        sink.Png("sprites/bar_fill.png", BarFill(), "Bar fill pill, white with grey bevel. Tint; 9-slice 16 px left/right (0 top/bottom).");
        sink.Png("sprites/bar_bg.png", BarBg(), "Bar track pill, dark translucent. 9-slice 16 px left/right.");
        sink.Png("sprites/slot_frame.png", SlotFrame(), "Weapon slot frame for the shop: light border, dark translucent well. 9-slice 40 px; weapon picture inside the central 112×112.");
        sink.Png("sprites/pixel.png", Pixel(), "1×1 white pixel for solid rectangles, lines and fades.");
    }

    /// <summary>
    /// Geometry is laid out for 128 px and multiplied by s, so size 256 gives s = 2 and a body
    /// spanning x 8–248. The radius is not scaled: the caller passes one that suits the size, as
    /// WriteAll does with 22 and 40.
    /// </summary>
    public static SKBitmap Block(int size, float radius)
    {
        var s = size / 128f;
        var bmp = Art.New(size, size, out var c);
        using (c)
        {
            var x0 = 4 * s;
            var w = 120 * s;
            var top = 3 * s;
            var h = 118 * s;
            var lip = 8 * s;
            using var body = Art.RoundRect(x0, top, w, h, radius);
            Art.Shadow(c, body, 0, 3 * s, 2.5f * s, 0.35f);
            // The darker body goes down at full height first; the face then covers all but its
            // bottom 8 px (times s), and that uncovered strip becomes the lip.
            Art.FillPath(c, body, Art.Grey(0xB4));
            using var face = Art.RoundRect(x0, top, w, h - lip, radius);
            Art.FillPath(c, face, Art.Vertical(top, top + h - lip, Art.Grey(0xFF), Art.Grey(0xE4)));
            // Soft top light and a darker rim keep the shape readable after tinting.
            Art.InnerStroke(c, face, Art.Grey(0xFF), 3 * s, 1.5f * s);
            Art.InnerStroke(c, body, Art.A(Art.Grey(0x70), 0.35f), 2 * s, 1 * s);
            // At s = 1 the gloss spans x 14–64.4 and y 10–20; its radius is half its height, which
            // makes it a pill.
            using var gloss = Art.RoundRect(x0 + 10 * s, top + 7 * s, w * 0.42f, 10 * s, 5 * s);
            Art.FillPath(c, gloss, Art.A(SKColors.White, 0.9f));
        }
        return bmp;
    }

    /// <summary>
    /// Unlike in Block, the coordinates are fixed for a 128 px canvas, so another size would change
    /// the canvas but not the shape. The radius has to be larger than 3, because the inner shape
    /// subtracts 3 from it.
    /// </summary>
    static SKBitmap BlockFlash(int size, float radius)
    {
        var bmp = Art.New(size, size, out var c);
        using (c)
        {
            using var body = Art.RoundRect(5, 4, 118, 116, radius);
            // The blurred body gives the soft outer edge; the crisp inner shape, inset by 3 px,
            // covers its middle.
            using var glow = Paints.Blurred(Art.A(SKColors.White, 0.8f), 3f);
            c.DrawPath(body, glow);
            using var inner = Art.RoundRect(8, 7, 112, 110, radius - 3);
            // The corners of the inner shape lie just under 80 px from the gradient centre, so
            // alpha falls from 1 in the middle to about 0.8 there and never lower.
            Art.FillPath(c, inner, Art.Radial(64, 60, 80, new[] { Art.A(SKColors.White, 1f), Art.A(SKColors.White, 0.8f) }));
        }
        return bmp;
    }

    static SKBitmap ParticleSquare()
    {
        var bmp = Art.New(16, 16, out var c);
        using (c)
        {
            using var body = Art.RoundRect(1, 1, 14, 14, 3);
            Art.FillPath(c, body, Art.Grey(0xB8));
            // The face is 2.5 px shorter than the body, so a grey strip stays visible as the
            // bottom bevel.
            using var face = Art.RoundRect(1, 1, 14, 11.5f, 3);
            Art.FillPath(c, face, Art.Vertical(1, 12, Art.Grey(0xFF), Art.Grey(0xE6)));
        }
        return bmp;
    }

    public static SKBitmap Coin(int size, bool withShadow)
    {
        var bmp = Art.New(size, size, out var c);
        using (c)
        {
            // The centre is raised by 2 % of the size to leave room for the shadow below. At size
            // 96 that puts it at (48, 46.08) with a radius of 40.32.
            DrawCoin(c, size / 2f, size / 2f - size * 0.02f, size * 0.42f, withShadow);
        }
        return bmp;
    }

    /// <summary>
    /// Paints a coin on a canvas the caller owns and keeps. Measures are fractions of r, so the
    /// coin scales freely; only the two outlines have a minimum width. Each Save is paired with a
    /// Restore, so the caller gets its transform and clip back unchanged.
    /// </summary>
    public static void DrawCoin(SKCanvas c, float cx, float cy, float r, bool withShadow)
    {
        using var rim = Art.Circle(cx, cy, r);
        if (withShadow)
        {
            Art.Shadow(c, rim, 0, r * 0.08f, r * 0.06f, 0.45f);
        }
        // Stroked before the fill, which then hides the inner half of the line. At r = 40 the
        // stroke is 4 px wide and 2 px of it shows outside the rim.
        Art.StrokePath(c, rim, new SKColor(0x6B, 0x3A, 0x08), Math.Max(2f, r * 0.1f));
        Art.FillPath(c, rim, Art.Vertical(cy - r, cy + r, new SKColor(0xFF, 0xD9, 0x5A), new SKColor(0xE0, 0x8A, 0x10)));
        using var face = Art.Circle(cx, cy, r * 0.76f);
        // The gradient runs dark to light, the reverse of the rim's, which makes the face look
        // sunken. It spans the full coin height, so the smaller face shows only its middle 76 %.
        Art.FillPath(c, face, Art.Vertical(cy - r, cy + r, new SKColor(0xFF, 0xB8, 0x22), new SKColor(0xFF, 0xE2, 0x70)));
        Art.StrokePath(c, face, Art.A(new SKColor(0xB8, 0x66, 0x00), 0.6f), Math.Max(1f, r * 0.05f));
        using var star = Art.Star(cx, cy + r * 0.03f, r * 0.46f, r * 0.2f, 5);
        c.Save();
        // The same star path is drawn twice: first shifted down by 5 % of r as a dark shadow, then
        // in place in the light colour. Restoring in between keeps the shift off the second one.
        c.Translate(0, r * 0.05f);
        Art.FillPath(c, star, Art.A(new SKColor(0xC0, 0x6A, 0x00), 0.7f));
        c.Restore();
        Art.FillPath(c, star, new SKColor(0xFF, 0xF3, 0xB8));
        // Shine
        c.Save();
        c.ClipPath(rim, SKClipOperation.Intersect, true);
        // A slanted band across the upper left, drawn last so that it lies over rim, face and star
        // alike.
        using var shine = new SKPath();
        shine.MoveTo(cx - r * 0.9f, cy - r * 0.1f);
        shine.LineTo(cx - r * 0.1f, cy - r * 0.95f);
        shine.LineTo(cx + r * 0.15f, cy - r * 0.95f);
        shine.LineTo(cx - r * 0.9f, cy + r * 0.2f);
        shine.Close();
        Art.FillPath(c, shine, Art.A(SKColors.White, 0.35f));
        c.Restore();
    }

    static SKBitmap WeaponPickup()
    {
        var bmp = Art.New(96, 96, out var c);
        using (c)
        {
            using var bubble = Art.Circle(48, 50, 40);
            Art.Shadow(c, bubble, 0, 3, 3, 0.35f);
            // The gradient centre sits up and to the left of the bubble's own centre, which puts
            // the lighter blue on the lit side.
            Art.FillPath(c, bubble, Art.Radial(40, 38, 52, new[] { Art.A(new SKColor(0x9B, 0xE4, 0xFF), 0.55f), Art.A(new SKColor(0x3A, 0x8C, 0xFF), 0.6f) }));
            // Drawn between the bubble's fill and its outline, so the kunai appears to be inside
            // the bubble.
            WeaponArt.MiniKunai(c, 48, 52, 0.5f, 40);
            Art.StrokePath(c, bubble, Art.A(SKColors.White, 0.95f), 4);
            using var arc = new SKPath();
            // Skia measures angles clockwise from the right, so 200° plus 60° runs along the upper
            // left. The oval shares the bubble's centre, with a radius of 30 against 40.
            arc.AddArc(new SKRect(18, 20, 78, 80), 200, 60);
            Art.StrokePath(c, arc, Art.A(SKColors.White, 0.85f), 4);
            // "+" badge
            using var badge = Art.Circle(75, 22, 15);
            // The ink goes under the fill, so only its outer 2 px remain as an outline.
            Art.StrokePath(c, badge, Art.Ink, 4);
            Art.FillPath(c, badge, Art.Vertical(7, 37, new SKColor(0x6B, 0xF2, 0x8A), new SKColor(0x1F, 0xB5, 0x5A)));
            // Two separate strokes in one path; the second MoveTo lifts the pen, so no line joins
            // them.
            using var plus = new SKPath();
            plus.MoveTo(68, 22);
            plus.LineTo(82, 22);
            plus.MoveTo(75, 15);
            plus.LineTo(75, 29);
            Art.StrokePath(c, plus, SKColors.White, 4.5f);
        }
        return bmp;
    }

    /// <summary>
    /// Shared by both wall strips so that they match where they meet; WallLight also draws the
    /// bright edge of the header and bottom bars.
    /// </summary>
    static readonly SKColor WallDark = new(0x25, 0x29, 0x6E);
    static readonly SKColor WallMid = new(0x3C, 0x42, 0xA8);
    static readonly SKColor WallLight = new(0x8E, 0x96, 0xFF);

    static SKBitmap WallSide()
    {
        var bmp = Art.New(32, 256, out var c);
        using (c)
        {
            // Once a shader is set it supplies the colour, and the paint's own alpha only scales
            // it. Opaque white therefore leaves the gradient as written; the other gradient paints
            // here rely on the same thing.
            using var p = Paints.Fill(SKColors.White);
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(32, 0),
                new[] { WallDark, WallMid, new SKColor(0x4E, 0x55, 0xC8) }, new[] { 0f, 0.7f, 1f }, SKShaderTileMode.Clamp);
            // The gradient varies across the strip only, so rows match wherever the strip is
            // repeated.
            c.DrawRect(0, 0, 32, 256, p);
            using var edge = Paints.Fill(WallLight);
            c.DrawRect(27, 0, 3, 256, edge);
            using var edge2 = Paints.Fill(Art.A(SKColors.White, 0.5f));
            // A 1 px glint in the middle of the 3 px edge, at x 28 within 27–30.
            c.DrawRect(28, 0, 1, 256, edge2);
            using var groove = Paints.Fill(Art.A(WallDark, 0.9f));
            using var grooveHi = Paints.Fill(Art.A(WallLight, 0.35f));
            // Four periods fill the 256 px height. Details stay within about y + 8 to y + 56 of
            // their period, so nothing is cut at a tile border.
            for (var y = 0; y < 256; y += 64)
            {
                // Grooves sit at the tile period so the strip repeats without seams.
                c.DrawRect(3, y + 30, 22, 3, groove);
                c.DrawRect(3, y + 33, 22, 1, grooveHi);
                using var dot = Paints.Fill(Art.A(WallLight, 0.5f));
                c.DrawCircle(14, y + 10, 2.2f, dot);
                // Dots at 10 and 54 are equally far from the period's ends, and the groove sits
                // around its middle at 32.
                c.DrawCircle(14, y + 54, 2.2f, dot);
            }
        }
        return bmp;
    }

    /// <summary>
    /// Same design as WallSide with x and y swapped, so a change to the grooves, dots or edge there
    /// has to be repeated here to keep the corners matching.
    /// </summary>
    static SKBitmap WallTop()
    {
        var bmp = Art.New(256, 32, out var c);
        using (c)
        {
            using var p = Paints.Fill(SKColors.White);
            p.Shader = Art.Vertical(0, 32, new[] { WallDark, WallMid, new SKColor(0x4E, 0x55, 0xC8) });
            c.DrawRect(0, 0, 256, 32, p);
            using var edge = Paints.Fill(WallLight);
            c.DrawRect(0, 27, 256, 3, edge);
            using var edge2 = Paints.Fill(Art.A(SKColors.White, 0.5f));
            c.DrawRect(0, 28, 256, 1, edge2);
            using var groove = Paints.Fill(Art.A(WallDark, 0.9f));
            using var grooveHi = Paints.Fill(Art.A(WallLight, 0.35f));
            using var dot = Paints.Fill(Art.A(WallLight, 0.5f));
            for (var x = 0; x < 256; x += 64)
            {
                c.DrawRect(x + 30, 3, 3, 22, groove);
                c.DrawRect(x + 33, 3, 1, 22, grooveHi);
                c.DrawCircle(x + 10, 14, 2.2f, dot);
                c.DrawCircle(x + 54, 14, 2.2f, dot);
            }
        }
        return bmp;
    }

    static SKBitmap HeaderBar()
    {
        var bmp = Art.New(540, 120, out var c);
        using (c)
        {
            using var sh = Paints.Fill(SKColors.White);
            // The shadow starts at y 104, 2 px above the bar's bottom at 106. The bar is painted
            // over that overlap, so no gap can show, and 14 px of shadow remain visible.
            sh.Shader = Art.Vertical(104, 120, Art.A(new SKColor(0x05, 0x06, 0x18), 0.45f), Art.A(new SKColor(0x05, 0x06, 0x18), 0f));
            c.DrawRect(0, 104, 540, 16, sh);
            using var p = Paints.Fill(SKColors.White);
            p.Shader = Art.Vertical(0, 106, new SKColor(0x36, 0x3B, 0x9E), new SKColor(0x26, 0x2A, 0x78));
            c.DrawRect(0, 0, 540, 106, p);
            using var hi = Paints.Fill(WallLight);
            // The light line ends at y 105, leaving 1 px of the bar's own colour below it. Nothing
            // in this sprite changes along x, which is why it can be stretched sideways.
            c.DrawRect(0, 101, 540, 4, hi);
            using var hi2 = Paints.Fill(Art.A(SKColors.White, 0.12f));
            c.DrawRect(0, 0, 540, 3, hi2);
        }
        return bmp;
    }

    static SKBitmap BottomBar()
    {
        var bmp = Art.New(540, 160, out var c);
        using (c)
        {
            using var sh = Paints.Fill(SKColors.White);
            // The header's shadow turned round: alpha grows downwards to meet the bar. The bar
            // starts at y 14 and covers the last 2 px.
            sh.Shader = Art.Vertical(0, 16, Art.A(new SKColor(0x05, 0x06, 0x18), 0f), Art.A(new SKColor(0x05, 0x06, 0x18), 0.45f));
            c.DrawRect(0, 0, 540, 16, sh);
            using var p = Paints.Fill(SKColors.White);
            p.Shader = Art.Vertical(14, 160, new SKColor(0x2C, 0x30, 0x88), new SKColor(0x1C, 0x1F, 0x58));
            c.DrawRect(0, 14, 540, 146, p);
            using var hi = Paints.Fill(WallLight);
            c.DrawRect(0, 14, 540, 4, hi);
            using var hi2 = Paints.Fill(Art.A(SKColors.White, 0.35f));
            c.DrawRect(0, 15, 540, 1, hi2);
        }
        return bmp;
    }

    public static SKBitmap Background()
    {
        const int w = 540, h = 960;
        var bmp = Art.New(w, h, out var c);
        using (c)
        {
            using var p = Paints.Fill(SKColors.White);
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                new[] { new SKColor(0x2B, 0x25, 0x72), new SKColor(0x1C, 0x20, 0x55), new SKColor(0x10, 0x13, 0x33) },
                new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, h, p);
            using var glow1 = Paints.Fill(SKColors.White);
            // Both ends use the same colour and only alpha changes, so the violet fades out
            // without turning grey. The teal glow at the lower right works the same way.
            glow1.Shader = Art.Radial(90, 160, 380, new[] { Art.A(new SKColor(0x8A, 0x5C, 0xFF), 0.22f), Art.A(new SKColor(0x8A, 0x5C, 0xFF), 0f) });
            c.DrawRect(0, 0, w, h, glow1);
            using var glow2 = Paints.Fill(SKColors.White);
            glow2.Shader = Art.Radial(480, 820, 420, new[] { Art.A(new SKColor(0x2E, 0xC8, 0xD8), 0.14f), Art.A(new SKColor(0x2E, 0xC8, 0xD8), 0f) });
            c.DrawRect(0, 0, w, h, glow2);

            // Faint giant stars drift in the back for a hint of the theme.
            var rng = new Rng(7);
            foreach (var (x, y, r, rot) in new[] { (430f, 170f, 120f, 12f), (90f, 640f, 150f, -8f), (470f, 560f, 60f, 30f) })
            {
                // Four points with an inner radius of 30 % of the outer. With y pointing down, -90
                // turns the first point upwards, and rot then tilts the star.
                using var star = Art.SoftStar(x, y, r, r * 0.3f, 4, r * 0.12f, -90 + rot);
                Art.FillPath(c, star, Art.A(SKColors.White, 0.035f));
            }
            for (var i = 0; i < 90; i++)
            {
                // Each star takes four draws in this order: x, y, radius, alpha. Adding, removing
                // or swapping a draw moves the stars that follow.
                var x = rng.Range(0, w);
                var y = rng.Range(0, h);
                var r = rng.Range(0.6f, 1.8f);
                // Stars dim towards the bottom: the factor is 1 at y = 0, 0.7 at y = 480 and nears
                // 0.4 at y = 960.
                var a = rng.Range(0.1f, 0.45f) * (1 - y / h * 0.6f);
                using var dot = Paints.Fill(Art.A(SKColors.White, a));
                c.DrawCircle(x, y, r, dot);
            }
        }
        // Has to come after the painting, because it reads back the finished pixels. The base
        // gradient is opaque and fills the canvas, so the noise reaches the whole picture.
        Dither(bmp, 11);
        return bmp;
    }

    /// <summary>Adds ±1 level of seeded noise so the long gradients do not band.</summary>
    public static void Dither(SKBitmap bmp, ulong seed)
    {
        // Changes the bitmap in place, row by row. The same seed and the same opaque pixels give
        // the same result.
        var rng = new Rng(seed);
        for (var y = 0; y < bmp.Height; y++)
        {
            for (var x = 0; x < bmp.Width; x++)
            {
                var px = bmp.GetPixel(x, y);
                // Pixels that are not fully opaque stay as they are and use up no random number,
                // so the noise pattern depends on the shape of the opaque area.
                if (px.Alpha != 255)
                {
                    continue;
                }
                // The remainder 0, 1 or 2 becomes -1, 0 or +1. The same step goes to red, green
                // and blue, so brightness shifts but not the tint.
                var d = (int)(rng.Next() % 3) - 1;
                bmp.SetPixel(x, y, new SKColor(Clamp(px.Red + d), Clamp(px.Green + d), Clamp(px.Blue + d)));
            }
        }
    }

    /// <summary>
    /// Limits the value before the cast. A channel at 255 plus 1 stays 255, where a bare cast would
    /// wrap round to 0.
    /// </summary>
    static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);

    static SKBitmap PlayArea()
    {
        // 7 × 64 by 12 × 64 px, so the grid cells come out whole.
        const int w = 448, h = 768;
        var bmp = Art.New(w, h, out var c);
        using (c)
        {
            using var fill = Paints.Fill(Art.A(new SKColor(0x0A, 0x0C, 0x28), 0.35f));
            c.DrawRect(0, 0, w, h, fill);
            using var line = Paints.Fill(Art.A(SKColors.White, 0.045f));
            // Starts at 64 and stops short of w, so only the six inner lines are drawn and the
            // field's border stays free. The rows below follow the same rule and give eleven.
            for (var x = 64; x < w; x += 64)
            {
                // Shifted back by 1 px so that the 2 px line is centred on the cell boundary.
                c.DrawRect(x - 1, 0, 2, h, line);
            }
            for (var y = 64; y < h; y += 64)
            {
                c.DrawRect(0, y - 1, w, 2, line);
            }
            using var dot = Paints.Fill(Art.A(SKColors.White, 0.12f));
            for (var x = 64; x < w; x += 64)
            {
                for (var y = 64; y < h; y += 64)
                {
                    c.DrawCircle(x, y, 2.5f, dot);
                }
            }
            using var vignette = Paints.Fill(SKColors.White);
            // The radius is about 476 px and darkening starts at 55 % of it, some 262 px from the
            // centre. The side midpoints, 224 px away, stay clear, while the corners at about 445
            // px reach an alpha near 0.38.
            vignette.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), h * 0.62f,
                new[] { Art.A(SKColors.Black, 0f), Art.A(SKColors.Black, 0f), Art.A(new SKColor(0x05, 0x06, 0x18), 0.45f) },
                new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.Save();
            c.Scale(1, 1);
            c.DrawRect(0, 0, w, h, vignette);
            c.Restore();
        }
        return bmp;
    }

    static SKBitmap LoseLine()
    {
        var bmp = Art.New(64, 16, out var c);
        using (c)
        {
            using var glow = Paints.Blurred(Art.A(Art.Coral, 0.6f), 2.5f);
            // SKRect takes left, top, right and bottom, not width and height as Art.RoundRect
            // does. The glow reaches 2 px further than the dash at both ends and 1 px above and
            // below.
            c.DrawRoundRect(new SKRect(4, 5, 40, 11), 3, 3, glow);
            using var dash = Paints.Fill(new SKColor(0xFF, 0x4D, 0x5E));
            // The dash is 32 px long in a 64 px tile, so dashes and gaps come out equal when
            // repeated.
            c.DrawRoundRect(new SKRect(6, 6, 38, 10), 2, 2, dash);
            using var hi = Paints.Fill(Art.A(SKColors.White, 0.45f));
            c.DrawRect(8, 6.5f, 28, 1, hi);
        }
        return bmp;
    }

    static SKBitmap Ring(bool track)
    {
        var bmp = Art.New(128, 128, out var c);
        using (c)
        {
            if (track)
            {
                // The track is 18 px wide against the ring's 14 on the same radius of 50. It
                // covers radii 41–59, so 2 px of it show on either side of the fill.
                using var p = Paints.Stroke(Art.A(new SKColor(0x05, 0x06, 0x18), 0.5f), 18);
                c.DrawCircle(64, 64, 50, p);
                using var edge = Paints.Stroke(Art.A(SKColors.White, 0.14f), 2);
                c.DrawCircle(64, 64, 59, edge);
                c.DrawCircle(64, 64, 41, edge);
            }
            else
            {
                using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = SKColors.White };
                // The gradient runs from 7 to 121, which is 64 ± 57, the outer edge of the band.
                p.Shader = Art.Vertical(7, 121, Art.Grey(0xFF), Art.Grey(0xD8));
                c.DrawCircle(64, 64, 50, p);
            }
        }
        return bmp;
    }

    static SKBitmap Turntable()
    {
        var bmp = Art.New(256, 256, out var c);
        using (c)
        {
            using var disc = Art.Circle(128, 128, 118);
            Art.Shadow(c, disc, 0, 5, 5, 0.5f);
            Art.FillPath(c, disc, Art.Radial(110, 100, 150, new[] { new SKColor(0x3E, 0x44, 0xAE), new SKColor(0x23, 0x27, 0x6C) }));
            Art.StrokePath(c, disc, new SKColor(0x8E, 0x96, 0xFF), 5);
            // A dark line just inside the light border makes the edge look raised.
            Art.StrokePath(c, Art.Circle(128, 128, 112), Art.A(new SKColor(0x12, 0x14, 0x3A), 0.6f), 3);
            using var inner = Art.Circle(128, 128, 70);
            Art.FillPath(c, inner, Art.A(new SKColor(0x12, 0x14, 0x3A), 0.35f));
            Art.StrokePath(c, inner, Art.A(new SKColor(0x8E, 0x96, 0xFF), 0.35f), 2);
            using var dot = Paints.Fill(Art.A(SKColors.White, 0.35f));
            for (var i = 0; i < 24; i++)
            {
                // Dots stand 15° apart, midway in the free band between the arrows and the border.
                // Every sixth one is larger and marks a quarter turn.
                var pt = Art.Add(new SKPoint(128, 128), Art.Dir(i * 15, 101));
                c.DrawCircle(pt, i % 6 == 0 ? 3.2f : 1.8f, dot);
            }
            // Curved arrows on the sides hint that the disc turns.
            foreach (var start in new[] { 150f, -30f })
            {
                using var arc = new SKPath();
                arc.AddArc(new SKRect(128 - 88, 128 - 88, 128 + 88, 128 + 88), start, 60);
                Art.StrokePath(c, arc, Art.A(SKColors.White, 0.75f), 6);
                var end = start + 60;
                // The head's tip lies 6° past the end of the arc and its base 4° before it, so the
                // join is covered. The base corners are 12 px inside and outside the arc's radius
                // of 88.
                var tip = Art.Add(new SKPoint(128, 128), Art.Dir(end + 6, 88));
                var b1 = Art.Add(new SKPoint(128, 128), Art.Dir(end - 4, 100));
                var b2 = Art.Add(new SKPoint(128, 128), Art.Dir(end - 4, 76));
                using var head = new SKPath();
                head.MoveTo(tip);
                head.LineTo(b1);
                head.LineTo(b2);
                head.Close();
                Art.FillPath(c, head, Art.A(SKColors.White, 0.75f));
                Art.StrokePath(c, head, Art.A(SKColors.White, 0.75f), 2);
            }
            Art.FillPath(c, Art.Circle(128, 128, 10), new SKColor(0x8E, 0x96, 0xFF));
            // Offset by 2 px up and to the left, so the hub looks lit from the same side as the
            // disc.
            Art.FillPath(c, Art.Circle(126, 126, 4), Art.A(SKColors.White, 0.7f));
        }
        return bmp;
    }

    static SKBitmap RangeCircle()
    {
        var bmp = Art.New(256, 256, out var c);
        using (c)
        {
            using var fill = Paints.Fill(SKColors.White);
            // Alpha rises towards the edge, so the limit of the range stands out while the middle
            // hides little of the field.
            fill.Shader = Art.Radial(128, 128, 126, new[] { Art.A(SKColors.White, 0.06f), Art.A(SKColors.White, 0.14f), Art.A(SKColors.White, 0.32f) }, new[] { 0f, 0.7f, 1f });
            c.DrawCircle(128, 128, 125, fill);
            using var ring = Paints.Stroke(Art.A(SKColors.White, 0.95f), 4);
            // A 4 px stroke on radius 124 covers 122–126. That hides the edge of the fill at 125
            // and leaves 2 px free before the canvas ends.
            c.DrawCircle(128, 128, 124, ring);
            using var dashed = Paints.Stroke(Art.A(SKColors.White, 0.5f), 3);
            // Dashes and gaps of 10 px each; both inner circles share this paint.
            dashed.PathEffect = SKPathEffect.CreateDash(new[] { 10f, 10f }, 0);
            c.DrawCircle(128, 128, 84, dashed);
            c.DrawCircle(128, 128, 44, dashed);
        }
        return bmp;
    }

    static SKBitmap Trail()
    {
        var bmp = Art.New(64, 16, out var c);
        using (c)
        {
            for (var y = 0; y < 16; y++)
            {
                // Samples at pixel centres, so rows 7 and 8 mirror each other around the middle
                // with dy = ±0.0625. The outer rows, at ±0.94, drop to about 6 % brightness.
                var dy = (y + 0.5f - 8) / 8f;
                var v = MathF.Exp(-dy * dy * 3.2f);
                for (var x = 0; x < 64; x++)
                {
                    var t = (x + 0.5f) / 64f;
                    // Squaring t keeps the tail thin: halfway along, alpha is only about a quarter
                    // of its value at the head.
                    var a = v * t * t;
                    // Pixels are written straight to the bitmap, and nothing is drawn on the
                    // canvas in this method.
                    bmp.SetPixel(x, y, Art.A(SKColors.White, a));
                }
            }
        }
        return bmp;
    }

    static SKBitmap ParticleSoft()
    {
        var bmp = Art.New(32, 32, out var c);
        using (c)
        {
            using var p = Paints.Fill(SKColors.White);
            // Alpha falls to 0.55 within the first 6.4 px and reaches 0 at the circle's edge, so
            // the dot has no visible outline.
            p.Shader = Art.Radial(16, 16, 16, new[] { Art.A(SKColors.White, 1f), Art.A(SKColors.White, 0.55f), Art.A(SKColors.White, 0f) }, new[] { 0f, 0.4f, 1f });
            c.DrawCircle(16, 16, 16, p);
        }
        return bmp;
    }

    static SKBitmap ParticleSpark()
    {
        var bmp = Art.New(32, 32, out var c);
        using (c)
        {
            using var p = Paints.Fill(SKColors.White);
            // A faint halo of 10 px radius lies under the sparkle and softens its centre.
            p.Shader = Art.Radial(16, 16, 10, new[] { Art.A(SKColors.White, 0.6f), Art.A(SKColors.White, 0f) });
            c.DrawCircle(16, 16, 10, p);
            Art.Sparkle(c, 16, 16, 15, SKColors.White);
        }
        return bmp;
    }

    static SKBitmap Explosion()
    {
        var bmp = Art.New(256, 256, out var c);
        using (c)
        {
            var ctr = new SKPoint(128, 128);
            using var glow = Paints.Fill(SKColors.White);
            glow.Shader = Art.Radial(128, 128, 128, new[] { Art.A(new SKColor(0xFF, 0x9A, 0x2E), 0.75f), Art.A(new SKColor(0xFF, 0x5F, 0x3D), 0.35f), Art.A(new SKColor(0xFF, 0x3D, 0x3D), 0f) }, new[] { 0f, 0.6f, 1f });
            c.DrawCircle(128, 128, 128, glow);
            var rng = new Rng(99);
            // Three bursts are stacked from large red-orange to small yellow. They share one rng,
            // so each gets its own irregular outline instead of a scaled copy of the one before.
            foreach (var (scale, col) in new[] { (1f, new SKColor(0xFF, 0x6A, 0x2E)), (0.72f, new SKColor(0xFF, 0xB0, 0x2E)), (0.46f, new SKColor(0xFF, 0xE8, 0x6A)) })
            {
                using var burst = new SKPath();
                const int spikes = 14;
                for (var i = 0; i < spikes * 2; i++)
                {
                    // Even corners are spike tips and odd ones the notches between them. The
                    // longest tip is 118 px, which stays inside the 128 px half-width.
                    var r = (i % 2 == 0 ? rng.Range(96, 118) : rng.Range(58, 70)) * scale;
                    // Corners are about 12.9° apart and jitter by 4° at most, so neighbours keep
                    // their order and the outline does not fold over itself.
                    var pt = Art.Add(ctr, Art.Dir(i * 180f / spikes + rng.Range(-4, 4), r));
                    if (i == 0)
                    {
                        burst.MoveTo(pt);
                    }
                    else
                    {
                        burst.LineTo(pt);
                    }
                }
                burst.Close();
                using var bp = Paints.Fill(col);
                // Rounds the corners of the path when it is filled.
                bp.PathEffect = SKPathEffect.CreateCorner(6);
                c.DrawPath(burst, bp);
            }
            using var core = Paints.Fill(SKColors.White);
            core.Shader = Art.Radial(128, 128, 40, new[] { SKColors.White, Art.A(SKColors.White, 0.9f), Art.A(new SKColor(0xFF, 0xF3, 0xB8), 0f) });
            c.DrawCircle(128, 128, 40, core);
            for (var i = 0; i < 10; i++)
            {
                // Embers are scattered over the burst at 60–110 px. Even the largest, 7 px in
                // radius, ends 117 px from the centre and stays on the canvas. These draws follow
                // those of the bursts, so changing a burst moves them.
                var pt = Art.Add(ctr, Art.Dir(rng.Range(0, 360), rng.Range(60, 110)));
                Art.FillPath(c, Art.Circle(pt.X, pt.Y, rng.Range(3, 7)), Art.A(new SKColor(0xFF, 0xF0, 0xA0), 0.9f));
            }
        }
        return bmp;
    }

    static SKBitmap Firework()
    {
        var bmp = Art.New(256, 256, out var c);
        using (c)
        {
            var ctr = new SKPoint(128, 128);
            using var glow = Paints.Fill(SKColors.White);
            glow.Shader = Art.Radial(128, 128, 60, new[] { Art.A(SKColors.White, 0.6f), Art.A(SKColors.White, 0f) });
            c.DrawCircle(128, 128, 60, glow);
            for (var i = 0; i < 20; i++)
            {
                // Twenty rays at 18° fill the circle. The count is even, so long and short rays
                // still alternate where the last one meets the first.
                var a = i * 18f;
                var longRay = i % 2 == 0;
                var r0 = longRay ? 30f : 40f;
                var r1 = longRay ? 112f : 88f;
                var p0 = Art.Add(ctr, Art.Dir(a, r0));
                var p1 = Art.Add(ctr, Art.Dir(a, r1));
                using var ray = Paints.Stroke(SKColors.White, longRay ? 5 : 3.5f);
                // Brightens outwards from 10 % to full white, so the rays seem to fly away from
                // the centre.
                ray.Shader = SKShader.CreateLinearGradient(p0, p1, new[] { Art.A(SKColors.White, 0.1f), SKColors.White }, SKShaderTileMode.Clamp);
                c.DrawLine(p0, p1, ray);
                // The tip ornament sits 8 px beyond the ray's end: a sparkle on long rays, a plain
                // dot on short ones.
                var tip = Art.Add(ctr, Art.Dir(a, r1 + 8));
                if (longRay)
                {
                    Art.Sparkle(c, tip.X, tip.Y, 9, SKColors.White);
                }
                else
                {
                    Art.FillPath(c, Art.Circle(tip.X, tip.Y, 3.5f), SKColors.White);
                }
            }
        }
        return bmp;
    }

    static SKBitmap BarFill()
    {
        var bmp = Art.New(256, 32, out var c);
        using (c)
        {
            // The rounded ends finish at 2 + 13 = 15 px, inside the 16 px slices, so the caps keep
            // their shape when the bar is stretched.
            using var body = Art.RoundRect(2, 3, 252, 26, 13);
            Art.FillPath(c, body, Art.Grey(0xC4));
            // Shorter than the body by 4 px, which leaves the grey bevel along the bottom.
            using var face = Art.RoundRect(2, 3, 252, 22, 11);
            Art.FillPath(c, face, Art.Vertical(3, 25, Art.Grey(0xFF), Art.Grey(0xEA)));
            using var hi = Art.RoundRect(10, 6, 236, 5, 2.5f);
            Art.FillPath(c, hi, Art.A(SKColors.White, 0.9f));
        }
        return bmp;
    }

    static SKBitmap BarBg()
    {
        var bmp = Art.New(256, 32, out var c);
        using (c)
        {
            // The track is slightly larger than the fill, by 2 px at the ends and above and below,
            // so it frames a full bar.
            using var body = Art.RoundRect(0, 1, 256, 30, 15);
            Art.FillPath(c, body, Art.A(new SKColor(0x08, 0x0A, 0x22), 0.6f));
            Art.InnerStroke(c, body, Art.A(SKColors.Black, 0.5f), 3, 2);
            using var edge = Paints.Stroke(Art.A(SKColors.White, 0.18f), 1.5f);
            // Inset by half the 1.5 px stroke, so the line's outer edge falls on the body's edge
            // and not outside it.
            c.DrawRoundRect(new SKRect(0.75f, 1.75f, 255.25f, 30.25f), 14.5f, 14.5f, edge);
        }
        return bmp;
    }

    static SKBitmap SlotFrame()
    {
        var bmp = Art.New(160, 160, out var c);
        using (c)
        {
            // The corners of the border end at 32 px and those of the well at 34 px, both within
            // the 40 px slices.
            using var outer = Art.RoundRect(4, 4, 152, 152, 28);
            Art.Shadow(c, outer, 0, 3, 3, 0.4f);
            Art.FillPath(c, outer, Art.Vertical(4, 156, Art.Grey(0xFF), Art.Grey(0xC8)));
            // Inset by 10 px, which is the width of the light border. The central 112 px picture
            // area starts at 24, another 10 px further in.
            using var well = Art.RoundRect(14, 14, 132, 132, 20);
            Art.FillPath(c, well, Art.Vertical(14, 146, new SKColor(0x16, 0x19, 0x44, 0xE0), new SKColor(0x24, 0x28, 0x68, 0xE0)));
            Art.InnerStroke(c, well, Art.A(SKColors.Black, 0.45f), 5, 3);
            using var rim = Paints.Stroke(Art.A(SKColors.White, 0.25f), 1.5f);
            c.DrawRoundRect(new SKRect(14.75f, 14.75f, 145.25f, 145.25f), 19.5f, 19.5f, rim);
        }
        return bmp;
    }

    static SKBitmap Pixel()
    {
        // Built without Art.New or a canvas: Erase sets the one pixel to opaque white, so scaling
        // it gives a solid area to tint.
        var bmp = new SKBitmap(new SKImageInfo(1, 1, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.White);
        return bmp;
    }
}
