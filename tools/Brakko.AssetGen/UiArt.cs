/*
 * Draws the interface pictures (buttons, glyph icons, stars, panel, ribbon and logo) with
 * SkiaSharp and hands them to an AssetSink. WriteAll drives the work: it calls one builder per
 * picture and passes the bitmap on with a path and a usage text. A builder gets its bitmap and
 * canvas from Art.New, paints from back to front, and disposes the canvas before it returns the
 * bitmap. The three buttons share LipShape, while the glyph icons are callbacks listed by Icons
 * and rendered by Icon. The only shared state is one fixed colour, so the builders do not depend
 * on each other's order.
 */
using SkiaSharp;

namespace Brakko.AssetGen;

/// <summary>Buttons, icons, panels and the logo.</summary>
public static class UiArt
{
    /// <summary>
    /// Grey of the button body that shows below the face. It is darker than the darkest face grey
    /// (0xE6), so the lip stays visible when the whole picture is tinted.
    /// </summary>
    static readonly SKColor Lip = Art.Grey(0xA8);

    /// <summary>
    /// The usage texts repeat geometry that the builders lay down, such as slice borders and text
    /// areas, so a changed size or corner radius has to be carried into the matching text.
    /// </summary>
    public static void WriteAll(AssetSink sink)
    {
        sink.Png("sprites/button_round.png", ButtonRound(), "Round button, white face with grey lip and baked shadow. Tint; icon on top (face centre is 4 px above the picture centre).");
        sink.Png("sprites/button_wide.png", ButtonWide(), "Wide pill button, white with grey lip (8 px) and shadow. Tint; 9-slice 46 px on all sides (stretch the middle horizontally). Label centre 4 px above the middle.");
        sink.Png("sprites/button_small.png", ButtonSmall(), "Small rounded-square button, white with grey lip. Tint; 9-slice 30 px.");
        // Icons only lists names and callbacks. The drawing happens when Icon runs the callback,
        // one picture per pass of this loop.
        foreach (var (name, draw, use) in Icons())
        {
            sink.Png($"sprites/{name}.png", Icon(draw), use);
        }
        sink.Png("sprites/icon_coin.png", IconCoin(), "Small gold coin for counters (coloured). Pivot centre.");
        sink.Png("sprites/icon_star.png", IconStar(true), "Filled gold star (rating, best score). Coloured.");
        sink.Png("sprites/icon_star_empty.png", IconStar(false), "Empty star: dark translucent with light outline (rating prompt before choosing).");
        sink.Png("sprites/panel.png", Panel(), "Panel, white body with light-grey rim and baked shadow. Tint if wanted; 9-slice 48 px on all sides.");
        sink.Png("sprites/panel_header.png", PanelHeader(), "Coral ribbon for panel titles (coloured; white title text on it). 9-slice 100 px left/right, 0 top/bottom; text area x 60–452, y 12–82.");
        sink.Png("sprites/logo.png", Logo(), "Game title \"BRAKKO\" with shuriken motif. Pivot centre.");
    }

    /// <summary>
    /// Paints a raised button from two overlapping shapes: the body lies underneath in flat grey
    /// and the face covers all but its bottom strip, which becomes the lip. The caller sets the lip
    /// height through the difference between the two bottoms, and keeps ownership of both paths.
    /// </summary>
    static void LipShape(SKCanvas c, SKPath body, SKPath face, float shadowY)
    {
        Art.Shadow(c, body, 0, shadowY, shadowY * 0.8f, 0.4f);
        Art.FillPath(c, body, Lip);
        // The gradient is fitted to the face's own bounds, so the same shading works for a face of
        // any height.
        var b = face.Bounds;
        Art.FillPath(c, face, Art.Vertical(b.Top, b.Bottom, Art.Grey(0xFF), Art.Grey(0xE6)));
        Art.InnerStroke(c, face, Art.Grey(0xFF), 2.5f, 1);
    }

    /// <summary>
    /// The body circle spans y 7 to 121 and the face oval y 3 to 113, both from x 7 to 121. The
    /// sides line up and an 8 px lip is left at the bottom.
    /// </summary>
    static SKBitmap ButtonRound()
    {
        var bmp = Art.New(128, 128, out var c);
        using (c)
        {
            using var body = Art.Circle(64, 64, 57);
            using var face = new SKPath();
            face.AddOval(new SKRect(7, 3, 121, 113));
            LipShape(c, body, face, 4);
            // The gloss fades from opaque white to nothing at y 38, the bottom of its oval, so no
            // lower edge shows on the face.
            using var gloss = new SKPath();
            gloss.AddOval(new SKRect(28, 12, 100, 38));
            Art.FillPath(c, gloss, Art.Vertical(12, 38, Art.A(SKColors.White, 1f), Art.A(SKColors.White, 0f)));
        }
        return bmp;
    }

    /// <summary>
    /// Body and face share their top at y 4 but end at y 88 and y 80, which gives the 8 px lip. The
    /// face radius of 38 is half its height of 76, so its ends are full half circles. The 46 px
    /// slice border equals the 6 px margin plus the body radius of 40; a larger radius would let
    /// the stretched middle cut into the curve.
    /// </summary>
    static SKBitmap ButtonWide()
    {
        var bmp = Art.New(320, 96, out var c);
        using (c)
        {
            using var body = Art.RoundRect(6, 4, 308, 84, 40);
            using var face = Art.RoundRect(6, 4, 308, 76, 38);
            LipShape(c, body, face, 4);
            using var gloss = Art.RoundRect(30, 10, 260, 16, 8);
            Art.FillPath(c, gloss, Art.Vertical(10, 26, Art.A(SKColors.White, 1f), Art.A(SKColors.White, 0.1f)));
        }
        return bmp;
    }

    /// <summary>
    /// The body ends at y 90 and the face at y 83, so the lip is 7 px high. The corners end 27 px
    /// from the left edge (5 + 22), inside the 30 px slice border.
    /// </summary>
    static SKBitmap ButtonSmall()
    {
        var bmp = Art.New(96, 96, out var c);
        using (c)
        {
            using var body = Art.RoundRect(5, 4, 86, 86, 22);
            using var face = Art.RoundRect(5, 4, 86, 79, 21);
            LipShape(c, body, face, 3);
            using var gloss = Art.RoundRect(18, 10, 60, 12, 6);
            Art.FillPath(c, gloss, Art.Vertical(10, 22, Art.A(SKColors.White, 1f), Art.A(SKColors.White, 0.1f)));
        }
        return bmp;
    }

    // --- Icons ----------------------------------------------------------------------------

    /// <summary>Each icon draws white shapes into a 64×64 path; the frame adds a faint shadow.</summary>
    static IEnumerable<(string Name, Action<SKPath, SKPath> Draw, string Use)> Icons()
    {
        // Shared tail of the usage texts below. It states the 64 px size that Icon gives its
        // canvas.
        const string tint = "White (tintable) glyph with faint shadow, 64×64, pivot centre.";
        // In these callbacks f receives closed shapes that are used as drawn, and s receives
        // centre lines that Icon widens to 8 px. A line in s therefore reaches 4 px to each side
        // of its points, which has to fit inside the 64 px canvas. The two bars here are 12 px
        // wide with an 8 px gap, symmetric about x = 32.
        yield return ("icon_pause", (f, s) =>
        {
            f.AddRoundRect(new SKRect(16, 13, 28, 51), 5, 5);
            f.AddRoundRect(new SKRect(36, 13, 48, 51), 5, 5);
        }, "Pause. " + tint);
        yield return ("icon_play", (f, s) =>
        {
            // The same triangle goes into both paths. The widened outline grows it by 4 px and
            // rounds its corners, but leaves a hollow middle, which the copy in f fills.
            s.MoveTo(23, 15);
            s.LineTo(49, 32);
            s.LineTo(23, 49);
            s.Close();
            f.MoveTo(23, 15);
            f.LineTo(49, 32);
            f.LineTo(23, 49);
            f.Close();
        }, "Play / resume. " + tint);
        yield return ("icon_home", (f, s) =>
        {
            // The roof is a line, the house a filled shape with the door cut out. Door and house
            // both end at y 53, so the door opens at the bottom edge. If the path operation yields
            // null, only the roof is drawn.
            s.MoveTo(9, 31);
            s.LineTo(32, 11);
            s.LineTo(55, 31);
            using var house = Art.RoundRect(17, 28, 30, 25, 4);
            using var door = Art.RoundRect(27.5f, 39, 9, 14, 3);
            using var cut = house.Op(door, SKPathOp.Difference);
            if (cut != null)
            {
                f.AddPath(cut);
            }
        }, "Home / main menu. " + tint);
        yield return ("icon_sound_on", (f, s) =>
        {
            Speaker(f);
            // Both arcs start at -50 degrees and sweep 100, so they are symmetric about the
            // horizontal and open towards the speaker. Their rightmost points are x 46 and x 56;
            // at 8 px line width they cover 42 to 50 and 52 to 60, leaving a 2 px gap there.
            s.AddArc(new SKRect(22, 20, 46, 44), -50, 100);
            s.AddArc(new SKRect(16, 12, 56, 52), -50, 100);
        }, "Sound on. " + tint);
        yield return ("icon_sound_off", (f, s) =>
        {
            Speaker(f);
            // The second MoveTo starts a new contour, so the strokes cross at (49, 32) without a
            // line joining them.
            s.MoveTo(42, 24);
            s.LineTo(56, 40);
            s.MoveTo(56, 24);
            s.LineTo(42, 40);
        }, "Sound off (muted). " + tint);
        yield return ("icon_shop", (f, s) =>
        {
            // Upper half of an oval, used as the handle. Its ends lie at y 22, and rounding lifts
            // the bag's top edge from y 24 to y 21, so the two overlap and merge.
            s.AddArc(new SKRect(22, 10, 42, 34), 180, 180);
            using var bag = new SKPath();
            bag.MoveTo(13, 24);
            bag.LineTo(51, 24);
            bag.LineTo(54, 54);
            bag.LineTo(10, 54);
            bag.Close();
            using var body = Round(bag, 6);
            // The star is subtracted from the bag and not painted over it, so it is a real
            // transparent opening.
            using var star = Art.Star(32, 40, 9, 4, 5);
            using var cut = body.Op(star, SKPathOp.Difference);
            if (cut != null)
            {
                f.AddPath(cut);
            }
        }, "Weapon shop (bag). " + tint);
        yield return ("icon_help", (f, s) =>
        {
            // The glyph is laid out at the origin first because its bounds are needed for
            // centring. The shift puts the middle of those bounds on x = 32, whatever the width of
            // the glyph, and moves it down by 12.
            using var q = StrokeFont.Layout("?", 40, 3.4f, 0, 0);
            var b = q.Bounds;
            q.Transform(SKMatrix.CreateTranslation(32 - (b.Left + b.Right) / 2, 12));
            s.AddPath(q);
        }, "Help. " + tint);
        yield return ("icon_share", (f, s) =>
        {
            // The discs sit on the three corners of the line, so the later union fuses nodes and
            // links into one shape.
            f.AddCircle(45, 16, 8);
            f.AddCircle(19, 32, 8);
            f.AddCircle(45, 48, 8);
            s.MoveTo(45, 16);
            s.LineTo(19, 32);
            s.LineTo(45, 48);
        }, "Share. " + tint);
        yield return ("icon_back", (f, s) =>
        {
            // Shaft and arrow head are separate contours. The shaft stops at x 15, 2 px short of
            // the head's point, and the line width closes that distance.
            s.MoveTo(50, 32);
            s.LineTo(15, 32);
            s.MoveTo(30, 15);
            s.LineTo(13, 32);
            s.LineTo(30, 49);
        }, "Back arrow. " + tint);
        yield return ("icon_close", (f, s) =>
        {
            s.MoveTo(18, 18);
            s.LineTo(46, 46);
            s.MoveTo(46, 18);
            s.LineTo(18, 46);
        }, "Close (×). " + tint);
        yield return ("icon_video", (f, s) =>
        {
            // The play triangle is cut from the camera body before the lens is added, so the cut
            // touches the body alone.
            using var body = Art.RoundRect(6, 17, 38, 30, 7);
            using var play = new SKPath();
            play.MoveTo(20, 24);
            play.LineTo(32, 32);
            play.LineTo(20, 40);
            play.Close();
            using var roundPlay = Round(play, 3);
            using var cut = body.Op(roundPlay, SKPathOp.Difference);
            if (cut != null)
            {
                f.AddPath(cut);
            }
            using var lens = new SKPath();
            // The lens starts at x 42 while the body reaches x 44. This overlap is what joins them
            // into one silhouette in Icon.
            lens.MoveTo(42, 28);
            lens.LineTo(57, 19);
            lens.LineTo(57, 45);
            lens.LineTo(42, 36);
            lens.Close();
            using var rl = Round(lens, 4);
            f.AddPath(rl);
        }, "Video advert (camera with play). " + tint);
        yield return ("icon_plus", (f, s) =>
        {
            s.MoveTo(14, 32);
            s.LineTo(50, 32);
            s.MoveTo(32, 14);
            s.LineTo(32, 50);
        }, "Plus (level picker, add coins). " + tint);
        yield return ("icon_minus", (f, s) =>
        {
            s.MoveTo(14, 32);
            s.LineTo(50, 32);
        }, "Minus (level picker). " + tint);
        yield return ("icon_lock", (f, s) =>
        {
            // The half oval ends at y 22.5, the middle of its rectangle. The two legs continue
            // from there to y 30, which is 2 px inside the body that begins at y 28.
            s.AddArc(new SKRect(20, 9, 44, 36), 180, 180);
            s.MoveTo(20, 22.5f);
            s.LineTo(20, 30);
            s.MoveTo(44, 22.5f);
            s.LineTo(44, 30);
            using var body = Art.RoundRect(12, 28, 40, 28, 7);
            // Circle and slot overlap to form one keyhole, which is removed from the body in a
            // single operation.
            using var hole = new SKPath();
            hole.AddCircle(32, 39, 4.5f);
            hole.AddRoundRect(new SKRect(30, 40, 34, 49), 2, 2);
            using var cut = body.Op(hole, SKPathOp.Difference);
            if (cut != null)
            {
                f.AddPath(cut);
            }
        }, "Locked weapon. " + tint);
        yield return ("icon_check", (f, s) =>
        {
            s.MoveTo(14, 34);
            s.LineTo(27, 47);
            s.LineTo(51, 19);
        }, "Check mark (owned / equipped). " + tint);
        yield return ("icon_gear", (f, s) =>
        {
            // Eight teeth round a ring, with a hole in the middle.
            using var gear = new SKPath();
            gear.AddCircle(32, 32, 17);
            // Each pass turns a copy of the top tooth by another 45 degrees about the centre and
            // merges it into the gear. The tooth spans y 6 to 20 and the disc starts at y 15, so
            // they overlap by 5 px and leave no gap.
            for (int i = 0; i < 8; i++)
            {
                using var tooth = Art.RoundRect(27, 6, 10, 14, 3);
                tooth.Transform(SKMatrix.CreateRotationDegrees(i * 45f, 32, 32));
                using var joined = gear.Op(tooth, SKPathOp.Union);
                if (joined != null)
                {
                    // A using variable cannot be reassigned, so the gear is emptied and refilled
                    // from the joined path. The joined path is a separate object and survives the
                    // reset.
                    gear.Reset();
                    gear.AddPath(joined);
                }
            }
            // The hole is cut last, because a tooth merged afterwards could not be told apart from
            // the finished ring.
            using var hole = new SKPath();
            hole.AddCircle(32, 32, 7.5f);
            using var cut = gear.Op(hole, SKPathOp.Difference);
            if (cut != null)
            {
                f.AddPath(cut);
            }
        }, "Options (settings gear). " + tint);
    }

    /// <summary>
    /// Common to both sound icons, so they differ only in what follows to the right. Rounding with
    /// 4 adds 2 px on each side and brings the right edge from x 32 to x 34.
    /// </summary>
    static void Speaker(SKPath f)
    {
        using var sp = new SKPath();
        sp.MoveTo(8, 24);
        sp.LineTo(18, 24);
        sp.LineTo(32, 12);
        sp.LineTo(32, 52);
        sp.LineTo(18, 40);
        sp.LineTo(8, 40);
        sp.Close();
        using var r = Round(sp, 4);
        f.AddPath(r);
    }

    /// <summary>Rounds a polygon's corners by growing it with a round-join stroke.</summary>
    static SKPath Round(SKPath poly, float radius)
    {
        // The stroke is centred on the polygon's edge, so the shape grows by half of radius: a
        // value of 4 adds 2 px on each side. Callers have to leave room for that growth.
        using var p = Paints.Stroke(SKColors.White, radius);
        var grown = new SKPath();
        p.GetFillPath(poly, grown);
        // The stroke alone is only a band along the edge; the union with the polygon fills the
        // inside. If the operation yields null, a plain copy is returned, so either way the caller
        // gets a new path that it must dispose.
        var u = grown.Op(poly, SKPathOp.Union) ?? new SKPath(poly);
        grown.Dispose();
        return u;
    }

    /// <summary>
    /// Runs one callback from Icons on two empty paths, widens the line path to an outline, merges
    /// both and paints the result once.
    /// </summary>
    static SKBitmap Icon(Action<SKPath, SKPath> draw)
    {
        var bmp = Art.New(64, 64, out var c);
        using (c)
        {
            using var fill = new SKPath();
            using var strokes = new SKPath();
            draw(fill, strokes);
            using var sp = Paints.Stroke(SKColors.White, 8);
            using var stroked = new SKPath();
            sp.GetFillPath(strokes, stroked);
            // Merging before painting gives one silhouette, so shapes that overlap do not cast
            // shadows on each other. Either input may be empty: the pause icon has no lines and
            // the plus icon no filled shape. When the union yields null, the filled part alone is
            // used.
            using var all = fill.Op(stroked, SKPathOp.Union) ?? new SKPath(fill);
            Art.Shadow(c, all, 0, 2, 1.5f, 0.3f);
            Art.FillPath(c, all, SKColors.White);
        }
        return bmp;
    }

    /// <summary>
    /// SpriteArt.DrawCoin does the drawing, so a change there also changes this icon.
    /// </summary>
    static SKBitmap IconCoin()
    {
        var bmp = Art.New(48, 48, out var c);
        using (c)
        {
            SpriteArt.DrawCoin(c, 24, 23, 20, true);
        }
        return bmp;
    }

    /// <summary>
    /// Both variants use the same star path, so filled and empty stars line up when one replaces
    /// the other in a rating row.
    /// </summary>
    static SKBitmap IconStar(bool filled)
    {
        var bmp = Art.New(64, 64, out var c);
        using (c)
        {
            using var star = Art.SoftStar(32, 34, 29, 13, 5, 6);
            if (filled)
            {
                Art.Shadow(c, star, 0, 2, 1.5f, 0.4f);
                // The outline goes down before the fill, which then covers its inner half: 2 of
                // the 4 px stay visible outside the star.
                Art.StrokePath(c, star, new SKColor(0x6B, 0x3A, 0x08), 4);
                Art.FillPath(c, star, Art.Vertical(6, 60, new SKColor(0xFF, 0xE2, 0x5A), new SKColor(0xFF, 0xA8, 0x1E)));
                using var hl = Art.Star(28, 30, 12, 5, 5);
                Art.FillPath(c, hl, Art.A(SKColors.White, 0.45f));
            }
            else
            {
                // Here the fill comes first, so the light outline stays visible over its full 3.5
                // px on the translucent body.
                Art.FillPath(c, star, Art.A(new SKColor(0x08, 0x0A, 0x22), 0.45f));
                Art.StrokePath(c, star, Art.A(SKColors.White, 0.8f), 3.5f);
            }
        }
        return bmp;
    }

    /// <summary>
    /// The inner rectangle is inset by 10 px on each side and its radius is 10 less than the outer
    /// one (28 against 38), which keeps the rim equally wide round the corners. The corners end at
    /// most 46 px from the edge (8 + 38), inside the 48 px slice border.
    /// </summary>
    static SKBitmap Panel()
    {
        var bmp = Art.New(256, 256, out var c);
        using (c)
        {
            using var outer = Art.RoundRect(8, 6, 240, 240, 38);
            Art.Shadow(c, outer, 0, 4, 4, 0.45f);
            Art.FillPath(c, outer, Art.Grey(0xD2));
            using var inner = Art.RoundRect(18, 16, 220, 220, 28);
            Art.FillPath(c, inner, Art.Vertical(16, 236, Art.Grey(0xFF), Art.Grey(0xF1)));
            Art.InnerStroke(c, inner, Art.A(Art.Grey(0x90), 0.35f), 2, 1.5f);
            using var rimHi = Paints.Stroke(Art.A(SKColors.White, 0.8f), 2);
            // The highlight runs 2 px inside the outer edge, with the radius reduced by the same 2
            // px so that it follows the corner.
            c.DrawRoundRect(new SKRect(10, 8, 246, 244), 36, 36, rimHi);
        }
        return bmp;
    }

    static SKBitmap PanelHeader()
    {
        var bmp = Art.New(512, 112, out var c);
        using (c)
        {
            var dark = new SKColor(0xB8, 0x2E, 0x4E);
            var darker = new SKColor(0x82, 0x1C, 0x38);
            // Draws the left tail as written and then mirrored. Both passes come before the band,
            // which covers the inner ends of the tails.
            foreach (var flip in new[] { false, true })
            {
                c.Save();
                if (flip)
                {
                    // Mirroring about x = 256 turns x into 512 - x, so the outer edge at 4 lands
                    // on 508. The Restore at the end of the pass undoes it before anything else is
                    // drawn.
                    c.Scale(-1, 1, 256, 0);
                }
                using var tail = new SKPath();
                tail.MoveTo(4, 34);
                tail.LineTo(64, 34);
                tail.LineTo(64, 100);
                tail.LineTo(4, 100);
                // The notch point is at y 67, halfway between the tail's top at 34 and its bottom
                // at 100.
                tail.LineTo(24, 67);
                tail.Close();
                Art.Shadow(c, tail, 0, 3, 2, 0.35f);
                Art.FillPath(c, tail, dark);
                // This darker triangle fills the step between the band's lower edge (y 84) and the
                // tail's (y 100), so the tail seems to fold behind the band.
                using var fold = new SKPath();
                fold.MoveTo(44, 84);
                fold.LineTo(64, 100);
                fold.LineTo(64, 84);
                fold.Close();
                Art.FillPath(c, fold, darker);
                c.Restore();
            }
            using var band = Art.RoundRect(44, 8, 424, 76, 12);
            Art.Shadow(c, band, 0, 4, 3, 0.4f);
            Art.FillPath(c, band, Art.Vertical(8, 84, new SKColor(0xFF, 0x7A, 0x85), new SKColor(0xF0, 0x48, 0x68)));
            using var hi = Art.RoundRect(56, 13, 400, 8, 4);
            Art.FillPath(c, hi, Art.A(SKColors.White, 0.35f));
            using var stitch = Paints.Stroke(Art.A(SKColors.White, 0.45f), 2);
            stitch.PathEffect = SKPathEffect.CreateDash(new[] { 8f, 7f }, 0);
            c.DrawLine(56, 76, 456, 76, stitch);
        }
        return bmp;
    }

    /// <summary>
    /// Lays the word out as centre lines, widens them into one body and paints that in layers from
    /// the shadow up to the highlights. The letters are placed one by one because each has its own
    /// height and tilt.
    /// </summary>
    public static SKBitmap Logo()
    {
        const int w = 800, h = 300;
        var bmp = Art.New(w, h, out var c);
        using (c)
        {
            const string word = "BRAKKO";
            const float cap = 124, su = 3.1f;
            // Stroke width is given in units of a tenth of the letter height: one unit is 12.4 px
            // here, so 3.1 units become a line about 38 px wide.
            var s = cap / 10f;
            var widths = word.Select(ch => StrokeFont.Measure(ch.ToString(), cap, su)).ToArray();
            var gap = 2f;
            // Six letters have five gaps between them, hence Length - 1. Half of the width left
            // over becomes the left margin, which centres the word.
            var total = widths.Sum() + gap * (word.Length - 1);
            var x = (w - total) / 2f;
            using var letters = new SKPath();
            var oCentre = SKPoint.Empty;
            for (var i = 0; i < word.Length; i++)
            {
                // Even letters start at y 74 and tilt by -4 degrees, odd ones start at y 86 and
                // tilt by 3.
                var top = 74 + (i % 2 == 0 ? 0 : 12);
                using var g = StrokeFont.Layout(word[i].ToString(), cap, su, x, top);
                var m = SKMatrix.CreateRotationDegrees(i % 2 == 0 ? -4 : 3, x + widths[i] / 2, top + cap / 2);
                g.Transform(m);
                letters.AddPath(g);
                // A letter turns about its own middle, so this point is still the centre of the O
                // after the rotation. It is kept for the star drawn at the end.
                if (word[i] == 'O')
                {
                    oCentre = new SKPoint(x + widths[i] / 2, top + cap / 2);
                }
                x += widths[i] + gap;
            }
            var sw = su * s;
            using var strokeFill = new SKPath();
            using (var sp = Paints.Stroke(SKColors.White, sw))
            {
                sp.GetFillPath(letters, strokeFill);
            }
            // Merges overlapping outlines into one, so that the strokes and clips below follow the
            // outer contour and not the seams.
            using var body = strokeFill.Simplify() ?? new SKPath(strokeFill);

            // Speed streaks and a flying star behind the word.
            using (var streak = Paints.Stroke(Art.A(SKColors.White, 0.5f), 6))
            {
                c.DrawLine(110, 42, 180, 42, streak);
                c.DrawLine(80, 60, 160, 60, streak);
                c.DrawLine(620, 270, 740, 270, streak);
            }

            Art.Shadow(c, body, 0, 14, 6, 0.55f);
            // The strokes are centred on the contour and covered from the inside by the next
            // layer. White reaches 15 px out and ink 8 px, which leaves a 7 px white rim round the
            // dark one.
            Art.StrokePath(c, body, new SKColor(0xFF, 0xFF, 0xFF), 30);
            Art.StrokePath(c, body, Art.Ink, 16);
            using var fill = Paints.Fill(SKColors.White);
            fill.Shader = Art.Vertical(60, 230, new SKColor(0xFF, 0xEA, 0x6A), new SKColor(0xFF, 0xB8, 0x2E), new SKColor(0xFF, 0x7A, 0x2E));
            c.DrawPath(body, fill);
            c.Save();
            // The clip is set before the shift and stays in place while the outline moves down by
            // 10 px. Along upper edges the band then falls 5 to 15 px inside the letter; along
            // lower edges it falls outside and is cut off.
            c.ClipPath(body, SKClipOperation.Intersect, true);
            using (var bevel = Paints.Stroke(Art.A(new SKColor(0xB8, 0x40, 0x10), 0.55f), 10))
            {
                c.Translate(0, 10);
                c.DrawPath(body, bevel);
            }
            c.Restore();
            c.Save();
            c.ClipPath(body, SKClipOperation.Intersect, true);
            using (var shine = Paints.Stroke(Art.A(SKColors.White, 0.5f), sw * 0.14f))
            {
                // The shine follows the thin centre lines, not the body outline, and is moved up
                // and left by a part of the line width so that it sits off the middle of each
                // stroke.
                c.Translate(-sw * 0.12f, -sw * 0.22f);
                c.DrawPath(letters, shine);
            }
            c.Restore();

            // The O holds a spinning shuriken.
            WeaponArt.MiniShuriken(c, oCentre.X, oCentre.Y + 1, 40, 10, 1, 4);
            // Level 7 is odd, which gives straight blades, and tier 3 adds the white edge lines
            // but keeps the centre hole.
            WeaponArt.MiniShuriken(c, 214, 50, 26, -12, 7, 3);
            Art.Sparkle(c, 712, 56, 16, SKColors.White);
            Art.Sparkle(c, 740, 90, 8, Art.A(SKColors.White, 0.8f));
            Art.Sparkle(c, 70, 240, 11, Art.A(SKColors.White, 0.9f));
        }
        return bmp;
    }
}
