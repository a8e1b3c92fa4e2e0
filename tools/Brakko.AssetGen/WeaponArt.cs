/*
 * Renders the weapon catalogue, one 128 px picture for each pair of level and tier, plus small
 * weapons for other drawings. WriteAll turns each id into level and tier, calls Draw and passes
 * the bitmap to the sink. Draw picks the colours, packs them into a Style and leaves the shapes to
 * Shuriken, Kunai or DrawBomb, which add ornaments by comparing the tier with thresholds. Layers
 * are painted from back to front, so the order of drawing calls decides what stays visible.
 * MiniShuriken and MiniKunai reach the same shape code without the aura and sparkles that Draw
 * adds.
 */
using SkiaSharp;

namespace Brakko.AssetGen;

/// <summary>
/// The 72 catalogue pictures. Shape tells the kind, colour tells the level,
/// ornaments (emblem, edge light, gem, trim, engraving, aura, sparkles) pile up with the tier.
/// </summary>
public static class WeaponArt
{
    /// <summary>
    /// Side of the canvas made by Draw. The coordinates in Draw, Aura and DrawBomb are written out
    /// for 128 px, with the centre at 64, and do not scale with this value.
    /// </summary>
    public const int Size = 128;
    /// <summary>
    /// Width of outline that stays visible. Strokes use twice this value because the fill painted
    /// afterwards hides the inner half.
    /// </summary>
    const float OutlineW = 3.5f;

    /// <summary>
    /// Indexed by level - 1. There are eight entries for nine levels, because level 9 is the bomb
    /// and takes its colours from BombBody.
    /// </summary>
    static readonly SKColor[] LevelBase =
    {
        new(0xC4, 0xCF, 0xE2), // 1 steel
        new(0xE8, 0x8A, 0x48), // 2 copper
        new(0x34, 0xCC, 0xB0), // 3 jade
        new(0xEC, 0x6E, 0xD6), // 4 orchid
        new(0x58, 0xB4, 0xFF), // 5 azure
        new(0xA8, 0x84, 0xFF), // 6 violet
        new(0xFF, 0x5C, 0x6C), // 7 crimson
        new(0xFF, 0xC4, 0x36), // 8 gold
    };

    /// <summary>
    /// Paired with LevelBase by index, so both arrays must keep the same length and order.
    /// </summary>
    static readonly SKColor[] LevelAccent =
    {
        new(0xFF, 0x5F, 0x6D),
        new(0x3E, 0xE0, 0xD0),
        new(0xFF, 0xC8, 0x3A),
        new(0x6B, 0xF2, 0x8A),
        new(0xFF, 0xC8, 0x3A),
        new(0x5E, 0xF2, 0xC2),
        new(0xFF, 0xD8, 0x4A),
        new(0x4F, 0x9C, 0xFF),
    };

    /// <summary>
    /// Indexed by tier - 1, unlike the two arrays above: bombs have a single level, so the body
    /// colour tells the tier.
    /// </summary>
    static readonly SKColor[] BombBody =
    {
        new(0x3A, 0x3F, 0x58),
        new(0x2E, 0x4C, 0xB0),
        new(0xD8, 0x35, 0x48),
        new(0x2C, 0xA0, 0x6A),
        new(0x7A, 0x4C, 0xD8),
        new(0x17, 0xA6, 0xB8),
        new(0xE0, 0x48, 0xA8),
        new(0xF0, 0xB0, 0x28),
    };

    /// <summary>
    /// Colours and tier of one weapon, passed together to the drawing methods. The tier does not
    /// alter the derived colours; it only switches ornaments on.
    /// </summary>
    sealed record Style(SKColor Base, SKColor Accent, SKColor Trim, int Tier)
    {
        public SKColor Light => Art.Lighten(Base, 0.35f);
        public SKColor Dark => Art.Darken(Base, 0.28f);
        /// <summary>
        /// A very dark shade of the weapon's own base colour, used for outlines, rivets and holes.
        /// It differs from the fixed Art.Ink.
        /// </summary>
        public SKColor Ink => Art.Darken(Base, 0.86f);
    }

    /// <summary>
    /// The position is the kind number worked out in WriteAll, so the order has to match the switch
    /// there.
    /// </summary>
    public static readonly string[] KindNames = { "Shuriken", "Triple_Shuriken", "Kunai", "Triple_Kunai", "Bomb" };

    public static void WriteAll(AssetSink sink)
    {
        for (var id = 1; id <= 72; id++)
        {
            // Ids run through the eight tiers of a level before the next level starts: id 8 is
            // level 1 tier 8, id 9 is level 2 tier 1, and id 72 is level 9 tier 8.
            var level = (id - 1) / 8 + 1;
            var tier = (id - 1) % 8 + 1;
            var bmp = Draw(level, tier);
            // Two levels share each of the first four kinds, and level 9 falls through to the
            // bomb.
            var kind = level switch { <= 2 => 0, <= 4 => 1, <= 6 => 2, <= 8 => 3, _ => 4 };
            var use = $"{KindNames[kind]}, level {level}, tier {tier}. Transparent, pivot centre"
                + (kind is 2 or 3 ? ", tip points up (rotate so the tip leads)." : ".");
            sink.Png($"weapons/weapon_{id}.png", bmp, use);
        }
    }

    /// <summary>
    /// Expects level 1 to 9 and tier 1 to 8; a level outside that range fails on the colour arrays.
    /// Level 9 leaves early through DrawBomb, which draws its own aura and sparkles.
    /// </summary>
    public static SKBitmap Draw(int level, int tier)
    {
        var bmp = Art.New(Size, Size, out var c);
        using (c)
        {
            if (level == 9)
            {
                DrawBomb(c, tier);
                return bmp;
            }

            // Moves the level colour a little for each tier, evenly about the middle of the range.
            // Tier 1 passes -12.25, 0.93 and 0.95; tier 8 passes 12.25, 1.14 and 1.02. No tier has
            // a shift of exactly zero.
            var baseCol = Art.HueShift(LevelBase[level - 1], (tier - 4.5f) * 3.5f, 0.9f + tier * 0.03f, 0.94f + tier * 0.01f);
            var accent = LevelAccent[level - 1];
            // The level 8 base is itself close to the usual gold trim, so that level takes a pale
            // cream trim that can be told apart from it.
            var trim = level == 8 ? new SKColor(0xFF, 0xF6, 0xD8) : new SKColor(0xFF, 0xD4, 0x4A);
            var st = new Style(baseCol, accent, trim, tier);
            // Even levels get the second form of their kind: swept blades for shuriken, a barbed
            // blade for kunai.
            var swept = level % 2 == 0;

            // Has to come before the weapon, because it would otherwise tint the blades.
            if (tier >= 7)
            {
                Aura(c, accent, tier);
            }

            switch (level)
            {
                case 1 or 2:
                    Shuriken(c, 64, 64, 54, 0, swept, st);
                    break;
                case 3 or 4:
                    // The upper star is slightly larger and drawn last, so it lies over the two
                    // lower ones where they meet.
                    Shuriken(c, 38, 86, 33, 10, swept, st);
                    Shuriken(c, 90, 86, 33, -12, swept, st);
                    Shuriken(c, 64, 40, 35, 0, swept, st);
                    break;
                case 5 or 6:
                    c.Save();
                    // The kunai's tip is its local origin and its ring ends at y 118, so a shift
                    // of 5 places it between y 5 and y 123.
                    c.Translate(64, 5);
                    Kunai(c, swept, st);
                    c.Restore();
                    break;
                default:
                    // Only levels 7 and 8 arrive here. The upright kunai comes last in the list so
                    // that it lies on top of the two slanted ones.
                    foreach (var angle in new[] { -27f, 27f, 0f })
                    {
                        c.Save();
                        // Read the transforms from the bottom up: the ring centre at y 109 moves
                        // to the origin, then the kunai is scaled, turned and moved to (64, 112).
                        // All three rings land on that point and the blades fan out from it. The
                        // upright tip ends at 112 - 109 * 0.84, about y 20.
                        c.Translate(64, 112);
                        c.RotateDegrees(angle);
                        c.Scale(0.84f);
                        c.Translate(0, -109);
                        Kunai(c, swept, st);
                        c.Restore();
                    }
                    break;
            }

            if (tier == 8)
            {
                Art.Sparkle(c, 18, 20, 9, SKColors.White);
                Art.Sparkle(c, 110, 104, 7, SKColors.White);
                Art.Sparkle(c, 108, 22, 5, Art.A(SKColors.White, 0.85f));
            }
        }
        return bmp;
    }

    /// <summary>
    /// Called with tier 7 or 8, before the weapon is drawn. Tier 8 gets a stronger centre and an
    /// extra thin ring. It is centred on the canvas and not on the weapon.
    /// </summary>
    static void Aura(SKCanvas c, SKColor accent, int tier)
    {
        var colors = new[] { Art.A(accent, tier == 8 ? 0.75f : 0.55f), Art.A(accent, 0.25f), Art.A(accent, 0f) };
        using var p = Paints.Fill(SKColors.White);
        // The last colour stop is fully transparent and sits exactly at the circle's radius of 62,
        // so the glow has no visible border. The shader replaces the white of the paint.
        p.Shader = Art.Radial(64, 64, 62, colors, new[] { 0.2f, 0.65f, 1f });
        c.DrawCircle(64, 64, 62, p);
        if (tier == 8)
        {
            using var ring = Paints.Stroke(Art.A(SKColors.White, 0.35f), 2);
            c.DrawCircle(64, 64, 58, ring);
        }
    }

    // --- Shuriken -------------------------------------------------------------------------

    static void Shuriken(SKCanvas c, float cx, float cy, float r, float rot, bool swept, Style st)
    {
        // The star is built from four blades, each running from the valley before it over the tip
        // to the valley after it. The first loop collects the facets and one common silhouette;
        // shadow and outline come from the silhouette, the facets are painted over it.
        var ctr = new SKPoint(cx, cy);
        var valley = r * 0.3f;
        var blades = new List<(SKPath Light, SKPath Dark, SKPoint Vb, SKPoint T, SKPoint Cb)>();
        using var silhouette = new SKPath();
        for (var i = 0; i < 4; i++)
        {
            // Angles are in degrees with y pointing down, so -90 is straight up and growing values
            // turn clockwise. The sweep moves the tip alone by 14 degrees, while the valleys stay
            // evenly spaced.
            var th = -90 + rot + i * 90;
            var tipAngle = swept ? th + 14 : th;
            var tip = Art.Add(ctr, Art.Dir(tipAngle, r));
            // The valleys lie 45 degrees to either side, so the valley after one blade is the same
            // point as the valley before the next.
            var vb = Art.Add(ctr, Art.Dir(th - 45, valley));
            var va = Art.Add(ctr, Art.Dir(th + 45, valley));
            var midB = Mid(vb, tip);
            var midA = Mid(tip, va);
            // Concave edges read as a sharp throwing star; the swept variant bulges its leading edge.
            var cb = swept ? Toward(midB, ctr, -0.22f) : Toward(midB, ctr, 0.22f);
            // The third argument of Toward is a share of the way to the centre: positive values
            // hollow the edge, negative ones push it outwards. With a midpoint 20 px from the
            // centre, 0.42 puts the control point at 11.6 px, which gives the trailing edge its
            // hook.
            var ca = swept ? Toward(midA, ctr, 0.42f) : Toward(midA, ctr, 0.22f);

            // Both facets share the line from centre to tip. The change of brightness along it
            // forms the ridge of the blade.
            var light = new SKPath();
            light.MoveTo(ctr);
            light.LineTo(vb);
            light.QuadTo(cb, tip);
            light.Close();
            var dark = new SKPath();
            dark.MoveTo(ctr);
            dark.LineTo(tip);
            dark.QuadTo(ca, va);
            dark.Close();
            blades.Add((light, dark, vb, tip, cb));

            // The contour is started once. The later blades continue from the shared valley, so
            // four passes give one unbroken outline.
            if (i == 0)
            {
                silhouette.MoveTo(vb);
            }
            silhouette.QuadTo(cb, tip);
            silhouette.QuadTo(ca, va);
        }
        silhouette.Close();
        // The hub radius (0.34 r) is a little larger than the valley radius (0.3 r), so the circle
        // sticks out between the blades and must be part of the outline. Simplify then merges it
        // with the blades.
        silhouette.AddCircle(cx, cy, r * 0.34f);
        using var body = silhouette.Simplify() ?? new SKPath(silhouette);

        Art.Shadow(c, body, 0, r * 0.07f, 2.5f, 0.5f);
        // The line thins out more slowly than the star shrinks. A radius of 54 gives the full 7
        // px, a radius of 33 about 4.9 px where strict scaling would give 4.3.
        Art.StrokePath(c, body, st.Ink, OutlineW * 2 * (r / 54f + 0.3f) / 1.3f);

        c.Save();
        // Everything up to the Restore is cut at the body's edge, so facets, edge lines and trim
        // cannot paint over the outline.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        for (var i = 0; i < 4; i++)
        {
            // Light comes from the top left: blades facing it are a touch brighter.
            var th = -90 + rot + i * 90;
            // Cosine of the angle between the blade and the top left (-135 degrees), mapped to 0
            // to 1. Without rotation the upper and left blades get about 0.85, the right and lower
            // ones about 0.15. The light facets are then lightened by about 0.5 and 0.25.
            var facing = 0.5f + 0.5f * MathF.Cos((th + 135) * MathF.PI / 180f);
            Art.FillPath(c, blades[i].Light, Art.Lighten(st.Base, 0.2f + 0.35f * facing));
            Art.FillPath(c, blades[i].Dark, Art.Darken(st.Base, 0.32f - 0.14f * facing));
        }
        // Hub
        var hubR = r * 0.34f;
        using (var hub = Paints.Fill(Art.Darken(st.Base, 0.15f)))
        {
            // The gradient's centre is moved up and left, in line with the light on the blades.
            hub.Shader = Art.Radial(cx - hubR * 0.3f, cy - hubR * 0.3f, hubR * 1.4f,
                new[] { Art.Lighten(st.Base, 0.1f), Art.Darken(st.Base, 0.35f) });
            c.DrawCircle(cx, cy, hubR, hub);
        }
        if (st.Tier >= 3)
        {
            foreach (var b in blades)
            {
                using var edge = new SKPath();
                // Follows the leading edge from a quarter of the way between valley and tip up to
                // the tip. The clip removes whatever part of the line falls outside the body.
                edge.MoveTo(Lerp(b.Vb, b.T, 0.25f));
                edge.QuadTo(Lerp(b.Vb, b.Cb, 0.75f), b.T);
                Art.StrokePath(c, edge, Art.A(SKColors.White, 0.85f), Math.Max(1.5f, r * 0.045f));
            }
        }
        if (st.Tier >= 6)
        {
            for (var i = 0; i < 4; i++)
            {
                // Swept blades lean clockwise, so the two dots on each blade are turned by 6
                // degrees to stay between the valley axis and the tip.
                var th = -90 + rot + i * 90 + (swept ? 6 : 0);
                foreach (var f in new[] { 0.52f, 0.7f })
                {
                    var pt = Art.Add(ctr, Art.Dir(th, r * f));
                    using var dot = Paints.Fill(Art.A(st.Ink, 0.55f));
                    c.DrawCircle(pt, r * 0.045f + 0.6f, dot);
                }
            }
        }
        if (st.Tier >= 5)
        {
            Art.InnerStroke(c, body, st.Trim, Math.Max(1.5f, r * 0.04f));
        }
        c.Restore();

        if (st.Tier >= 2)
        {
            // Drawn after the Restore, so the clip no longer applies. The ring lies at about two
            // thirds of the hub radius and leaves room for the gem or hole inside it.
            Art.StrokePath(c, Art.Circle(cx, cy, hubR * 0.68f), st.Accent, Math.Max(2f, r * 0.075f));
        }
        if (st.Tier >= 4)
        {
            Gem(c, cx, cy, hubR * 0.5f, st.Accent, st.Ink);
        }
        else
        {
            // Classic centre hole.
            using var hole = Paints.Fill(st.Ink);
            c.DrawCircle(cx, cy, hubR * 0.32f, hole);
        }

        // The facet paths were kept for the colour pass and the edge lines, so they can only be
        // released here.
        foreach (var b in blades)
        {
            b.Light.Dispose();
            b.Dark.Dispose();
        }
    }

    static void Gem(SKCanvas c, float cx, float cy, float r, SKColor color, SKColor ink)
    {
        // In a four-point star an inner radius of 0.707 r would give a plain square. At 0.86 r the
        // sides are pushed outwards, which makes an eight-sided stone.
        using var gem = Art.Star(cx, cy, r, r * 0.86f, 4, -90);
        Art.StrokePath(c, gem, ink, 2.2f);
        using var p = Paints.Fill(color);
        // Gradient centre and glint are both shifted to the upper left, matching the light on the
        // weapons.
        p.Shader = Art.Radial(cx - r * 0.35f, cy - r * 0.35f, r * 1.5f, new[] { Art.Lighten(color, 0.7f), color, Art.Darken(color, 0.3f) });
        c.DrawPath(gem, p);
        using var glint = Paints.Fill(Art.A(SKColors.White, 0.9f));
        c.DrawCircle(cx - r * 0.3f, cy - r * 0.3f, r * 0.22f, glint);
    }

    // --- Kunai ----------------------------------------------------------------------------

    /// <summary>Kunai in local space: tip at (0, 0), pointing up, ring centre at (0, 109).</summary>
    static void Kunai(SKCanvas c, bool barbed, Style st)
    {
        // Callers set position, angle and size through the canvas, so the numbers below are fixed.
        // The right side of the blade is traced downwards and mirrored on the way back up. The
        // barbed form is 16 px to each side at y 37 and steps back to 8.5 at y 40; the plain one
        // curves in from 14.5 px at y 36.
        using var blade = new SKPath();
        blade.MoveTo(0, 0);
        if (barbed)
        {
            blade.QuadTo(9, 16, 16, 37);
            blade.LineTo(8.5f, 40);
            blade.LineTo(5, 58);
            blade.LineTo(-5, 58);
            blade.LineTo(-8.5f, 40);
            blade.LineTo(-16, 37);
            blade.QuadTo(-9, 16, 0, 0);
        }
        else
        {
            blade.QuadTo(10, 18, 14.5f, 36);
            blade.QuadTo(12, 48, 5, 58);
            blade.LineTo(-5, 58);
            blade.QuadTo(-12, 48, -14.5f, 36);
            blade.QuadTo(-10, 18, 0, 0);
        }
        blade.Close();

        // The parts overlap along the axis so that they merge without gaps: the blade ends at y
        // 58, the guard covers 56 to 64, the handle 62 to 101 and the ring 100 to 118.
        using var guard = Art.RoundRect(-8.5f, 56, 17, 8, 3);
        using var handle = Art.RoundRect(-5.5f, 62, 11, 39, 3);
        using var ring = new SKPath();
        ring.AddCircle(0, 109, 9);
        using var hole = Art.Circle(0, 109, 4.6f);

        using var all = new SKPath();
        all.AddPath(blade);
        all.AddPath(guard);
        all.AddPath(handle);
        all.AddPath(ring);
        using var silhouette = all.Simplify() ?? new SKPath(all);
        // The hole is removed after merging, so the outline also runs round its inside. That line
        // takes 3.5 px of the 4.6 px radius, and an opening of about 1.1 px radius remains.
        using var solid = silhouette.Op(hole, SKPathOp.Difference) ?? new SKPath(silhouette);

        Art.Shadow(c, solid, 0, 4, 2.5f, 0.5f);
        Art.StrokePath(c, solid, st.Ink, OutlineW * 2);

        // Ring pommel
        using (var ringPath = new SKPath())
        {
            ringPath.AddCircle(0, 109, 9);
            using var ringSolid = ringPath.Op(hole, SKPathOp.Difference) ?? new SKPath();
            using var rp = Paints.Fill(st.Base);
            rp.Shader = Art.Vertical(100, 118, st.Light, st.Dark);
            c.DrawPath(ringSolid, rp);
        }

        // Cord-wrapped handle
        var cord = st.Tier >= 2 ? st.Accent : Art.Lerp(st.Base, Art.Ink, 0.55f);
        // Tier 1 has a dull cord mixed from base colour and ink, higher tiers use the accent
        // colour. The darkened version laid down here shows between the wraps.
        Art.FillPath(c, handle, Art.Darken(cord, 0.45f));
        c.Save();
        c.ClipPath(handle, SKClipOperation.Intersect, true);
        // Gives seven slanted wraps, from y 60 to y 99. They are 6.5 px apart but only 3.6 px
        // thick, which leaves dark gaps, and they run past the handle's sides so that the clip
        // trims their ends flush.
        for (var y = 60f; y < 104; y += 6.5f)
        {
            using var wrap = new SKPath();
            wrap.MoveTo(-7, y + 3.5f);
            wrap.LineTo(7, y - 1);
            Art.StrokePath(c, wrap, cord, 3.6f);
        }
        c.Restore();

        // Guard collar
        var collar = st.Tier >= 5 ? st.Trim : Art.Darken(st.Base, 0.2f);
        using (var gp = Paints.Fill(collar))
        {
            gp.Shader = Art.Vertical(56, 64, Art.Lighten(collar, 0.4f), Art.Darken(collar, 0.25f));
            c.DrawPath(guard, gp);
        }

        // Blade: lit left facet, shaded right facet, ridge down the middle.
        c.Save();
        // With the blade as clip, the two facets can be plain rectangles that meet at x = 0.
        c.ClipPath(blade, SKClipOperation.Intersect, true);
        using (var lp = Paints.Fill(SKColors.White))
        {
            lp.Shader = Art.Vertical(0, 58, Art.Lighten(st.Base, 0.55f), Art.Lighten(st.Base, 0.15f));
            c.DrawRect(-20, -2, 20, 62, lp);
        }
        using (var dp = Paints.Fill(SKColors.White))
        {
            dp.Shader = Art.Vertical(0, 58, Art.Darken(st.Base, 0.1f), Art.Darken(st.Base, 0.38f));
            c.DrawRect(0, -2, 20, 62, dp);
        }
        if (st.Tier >= 3)
        {
            // Only the left edge gets the white line, since that is the lit side. The curve runs
            // just inside the outline of the blade form in use.
            using var edge = new SKPath();
            if (barbed)
            {
                edge.MoveTo(-1.5f, 4);
                edge.QuadTo(-8.5f, 17, -14, 35);
            }
            else
            {
                edge.MoveTo(-1.5f, 4);
                edge.QuadTo(-9, 18, -12.5f, 35);
            }
            Art.StrokePath(c, edge, Art.A(SKColors.White, 0.9f), 2f);
        }
        if (st.Tier >= 6)
        {
            foreach (var y in new[] { 30f, 38f, 46f })
            {
                using var dot = Paints.Fill(Art.A(st.Ink, 0.5f));
                c.DrawCircle(-4.5f, y, 1.4f, dot);
                c.DrawCircle(4.5f, y, 1.4f, dot);
            }
        }
        if (st.Tier >= 5)
        {
            Art.InnerStroke(c, blade, st.Trim, 1.6f);
        }
        c.Restore();
        // The ridge comes after the Restore but needs no clip: it runs on the axis from y 6 to y
        // 55, inside the blade.
        using (var ridge = new SKPath())
        {
            ridge.MoveTo(0, 6);
            ridge.LineTo(0, 55);
            Art.StrokePath(c, ridge, Art.A(st.Ink, 0.35f), 1.4f);
        }
        if (st.Tier >= 4)
        {
            // Last, because the gem sits on the ridge line and has to cover it.
            Gem(c, 0, 44, 5.5f, st.Accent, st.Ink);
        }
    }

    /// <summary>A plain steel kunai for pickups and help pages; (x, y) is the blade's middle.</summary>
    public static void MiniKunai(SKCanvas c, float x, float y, float scale, float degrees, int level = 5, int tier = 3)
    {
        // Takes the level colour without the tier shift that Draw applies. The level must be 1 to
        // 8, as there is no bomb here.
        var st = new Style(LevelBase[level - 1], LevelAccent[level - 1], new SKColor(0xFF, 0xD4, 0x4A), tier);
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(degrees);
        c.Scale(scale);
        // The whole kunai is 118 px long from tip to ring, so a shift of 59 puts the middle of
        // that length on (x, y), and the kunai turns and scales about that point.
        c.Translate(0, -59);
        Kunai(c, level % 2 == 0, st);
        c.Restore();
    }

    /// <summary>A four-point star for pickups and help pages.</summary>
    public static void MiniShuriken(SKCanvas c, float x, float y, float r, float rot, int level = 1, int tier = 3)
    {
        // Needs no canvas transform, since Shuriken takes centre, radius and angle directly. The
        // level must be 1 to 8, and even levels are swept.
        var st = new Style(LevelBase[level - 1], LevelAccent[level - 1], new SKColor(0xFF, 0xD4, 0x4A), tier);
        Shuriken(c, x, y, r, rot, level % 2 == 0, st);
    }

    // --- Bomb -----------------------------------------------------------------------------

    public static void DrawBomb(SKCanvas c, int tier)
    {
        // Tier must be 1 to 8, as it indexes the body colours.
        var body = BombBody[tier - 1];
        var accent = tier switch { 8 => new SKColor(0xFF, 0x5F, 0x6D), 3 or 7 => Art.Gold, _ => new SKColor(0xFF, 0xC8, 0x3A) };
        var ink = Art.Darken(body, 0.85f);
        // The ball sits left of and below the canvas centre, which leaves the upper right corner
        // free for the fuse and its spark at (104, 20).
        const float cx = 60, cy = 74, r = 42;

        if (tier >= 7)
        {
            Aura(c, tier == 8 ? Art.Gold : body, tier);
        }

        using var ball = Art.Circle(cx, cy, r);
        var collarAngle = -52f;
        // Collar, fuse start and collar gradient are all derived from this one angle, so they move
        // together when it changes. At -52 degrees and 41 px from the centre the point is about
        // (85, 42).
        var cp = Art.Add(new SKPoint(cx, cy), Art.Dir(collarAngle, r - 1));
        using var collar = new SKPath();
        collar.AddRoundRect(new SKRect(-11, -9, 11, 9), 3, 3);
        // The collar is defined round the origin, so it has to be turned first and moved second;
        // the other order would swing it round the canvas corner.
        collar.Transform(SKMatrix.CreateRotationDegrees(collarAngle + 90).PostConcat(SKMatrix.CreateTranslation(cp.X, cp.Y)));

        using var fuse = new SKPath();
        // The fuse starts 48 px from the ball's centre and the collar reaches 50 px, so the
        // collar, painted later, hides the start.
        var fuseStart = Art.Add(new SKPoint(cx, cy), Art.Dir(collarAngle, r + 6));
        fuse.MoveTo(fuseStart);
        fuse.CubicTo(fuseStart.X + 6, fuseStart.Y - 14, fuseStart.X + 22, fuseStart.Y - 6, 104, 20);

        using var all = new SKPath();
        all.AddPath(ball);
        all.AddPath(collar);
        using var silhouette = all.Simplify() ?? new SKPath(all);

        Art.Shadow(c, silhouette, 0, 4, 3, 0.5f);
        // Adds up to 10 px, which leaves 2.5 px of ink on each side of the 5 px cord. All the dark
        // lines are drawn before the coloured parts that cover them.
        Art.StrokePath(c, fuse, ink, 5 + OutlineW * 2 - 2);
        Art.StrokePath(c, silhouette, ink, OutlineW * 2);
        Art.StrokePath(c, fuse, new SKColor(0xE9, 0xD2, 0xA8), 5);
        using (var fuseDash = Paints.Stroke(new SKColor(0xB0, 0x88, 0x5A), 5))
        {
            // Flat ends keep the dashes at 2.5 px. Round ends on a 5 px line would add 2.5 px at
            // each end and close the 4 px gaps.
            fuseDash.StrokeCap = SKStrokeCap.Butt;
            fuseDash.PathEffect = SKPathEffect.CreateDash(new[] { 2.5f, 4f }, 0);
            c.DrawPath(fuse, fuseDash);
        }

        using (var bp = Paints.Fill(body))
        {
            bp.Shader = Art.Radial(cx - r * 0.35f, cy - r * 0.4f, r * 1.6f,
                new[] { Art.Lighten(body, 0.45f), body, Art.Darken(body, 0.45f) }, new[] { 0f, 0.45f, 1f });
            c.DrawPath(ball, bp);
        }

        c.Save();
        // The bands are wider than the ball on purpose; cutting them at its edge makes them appear
        // to run round the back.
        c.ClipPath(ball, SKClipOperation.Intersect, true);
        if (tier >= 2)
        {
            // Band around the belly, drawn as a tilted ellipse ring so it reads as round.
            var band = tier >= 5 ? Art.Gold : Art.Lighten(body, 0.55f);
            using var bandPaint = Paints.Stroke(band, 9);
            c.Save();
            c.Translate(cx, cy + 6);
            c.RotateDegrees(-12);
            c.DrawOval(0, 0, r + 6, 15, bandPaint);
            if (tier >= 4)
            {
                using var rivet = Paints.Fill(Art.Lighten(band, 0.6f));
                for (var i = 0; i < 7; i++)
                {
                    // The angles run from 27 to about 153 degrees, where the sine is positive, so
                    // the seven rivets stay on the lower, front half of the ellipse. The -1 on the
                    // cosine makes them run from left to right.
                    var a = (float)(Math.PI * (0.15 + i * 0.117));
                    c.DrawCircle(MathF.Cos(a) * (r + 6) * -1 + 0, MathF.Sin(a) * 15, 2f, rivet);
                }
            }
            c.Restore();
        }
        if (tier >= 6)
        {
            using var band2 = Paints.Stroke(Art.A(accent, 0.9f), 3.5f);
            c.Save();
            // Centred 20 px above the first band and tilted by the same angle, so the two look
            // parallel.
            c.Translate(cx, cy - 14);
            c.RotateDegrees(-12);
            c.DrawOval(0, 0, r + 4, 12, band2);
            c.Restore();
        }
        c.Restore();
        // Comes after the bands so that the dark rim also shades their ends.
        Art.InnerStroke(c, ball, Art.A(Art.Darken(body, 0.6f), 0.5f), 4, 2);

        if (tier >= 3)
        {
            using var star = Art.Star(cx + 2, cy + 8, 12, 5.5f, 5);
            // Outline first, then fill, so only the outer half of the dark line remains. The star
            // is white for tiers 3 and 4 and takes the accent colour from tier 5.
            Art.StrokePath(c, star, ink, 3);
            Art.FillPath(c, star, tier >= 5 ? accent : SKColors.White);
        }

        // Glossy highlight
        using (var hl = Paints.Fill(Art.A(SKColors.White, 0.75f)))
        {
            c.Save();
            c.Translate(cx - r * 0.45f, cy - r * 0.45f);
            c.RotateDegrees(-40);
            c.DrawOval(0, 0, 10, 6, hl);
            c.Restore();
            c.DrawCircle(cx - r * 0.15f, cy - r * 0.68f, 2.5f, hl);
        }

        // Collar
        var collarCol = tier >= 5 ? Art.Gold : new SKColor(0x9A, 0xA4, 0xC0);
        using (var colP = Paints.Fill(collarCol))
        {
            // The gradient runs across the collar, at a right angle to its axis, from 10 px on one
            // side of cp to 10 px on the other, and so follows the tilt.
            colP.Shader = SKShader.CreateLinearGradient(Art.Add(cp, Art.Dir(collarAngle + 90, 10)), Art.Add(cp, Art.Dir(collarAngle - 90, 10)),
                new[] { Art.Lighten(collarCol, 0.5f), Art.Darken(collarCol, 0.3f) }, SKShaderTileMode.Clamp);
            c.DrawPath(collar, colP);
        }

        // Spark at the fuse end
        var sparkCol = new SKColor(0xFF, 0xB0, 0x2E);
        using (var glow = Paints.Fill(SKColors.White))
        {
            // Reaches full transparency at 18 px, the radius of the circle, and stays inside the
            // canvas: its top is at y 2 and its right edge at x 122.
            glow.Shader = Art.Radial(104, 20, 18, new[] { Art.A(new SKColor(0xFF, 0xE0, 0x6A), 0.9f), Art.A(sparkCol, 0.4f), Art.A(sparkCol, 0) });
            c.DrawCircle(104, 20, 18, glow);
        }
        using (var spark = Art.Star(104, 20, 13, 4.5f, 8, -90))
        {
            Art.FillPath(c, spark, new SKColor(0xFF, 0xD2, 0x3C));
        }
        // The smaller white star is turned by 45 degrees and lies on top as the hot core of the
        // spark.
        using (var spark2 = Art.Star(104, 20, 7, 3f, 4, -45))
        {
            Art.FillPath(c, spark2, SKColors.White);
        }

        if (tier == 8)
        {
            Art.Sparkle(c, 18, 26, 8, SKColors.White);
            Art.Sparkle(c, 106, 108, 7, SKColors.White);
        }
    }

    static SKPoint Mid(SKPoint a, SKPoint b) => new((a.X + b.X) / 2, (a.Y + b.Y) / 2);

    /// <summary>
    /// The share t is not limited to 0 to 1. Shuriken depends on that, because it passes a negative
    /// share through Toward to move a point away from its target.
    /// </summary>
    static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    static SKPoint Toward(SKPoint p, SKPoint target, float t) => Lerp(p, target, t);
}
