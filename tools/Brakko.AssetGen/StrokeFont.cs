/*
 * Turns text into stroked vector shapes from a built-in glyph table and paints them on a Skia
 * canvas. Draw optionally shrinks the text to a maximum width, calls Measure to find the left edge
 * that centres it, has Layout build one path there, then strokes that path up to three times:
 * shadow, outline, fill. Layout and Measure walk the characters separately, so their rules for
 * case, spaces, unknown characters and advance must stay identical or centring drifts. Glyph
 * sizes, stroke widths, gaps and tracking are in glyph units, scaled by capHeight / 10, while
 * positions, shadowOffset and maxWidth are in canvas units.
 */
using SkiaSharp;

namespace Brakko.AssetGen;

/// <summary>
/// A tiny rounded stroke font (capitals, digits, a few signs). Drawing our own letters keeps
/// the pictures identical on every machine, whatever fonts it has installed.
/// Glyphs live on a grid with cap height 10, y pointing down, left edge at x = 0.
/// </summary>
public static class StrokeFont
{
    sealed record Glyph(float Width, string Path);

    /// <summary>
    /// Keys must be in upper-case form because lookups upper-case first. Paths are SVG path data
    /// for open strokes, not filled shapes. Dots are segments 0.05 long that become visible only
    /// through the stroke's thickness.
    /// </summary>
    static readonly Dictionary<char, Glyph> Glyphs = new()
    {
        ['A'] = new(7, "M0 10 L3.5 0 L7 10 M1.3 6.4 H5.7"),
        ['B'] = new(6.4f, "M0 4.8 V10 H3.8 A2.6 2.6 0 0 0 3.8 4.8 H0 V0 H3.4 A2.4 2.4 0 0 1 3.4 4.8"),
        ['C'] = new(6.6f, "M6.1 1.6 A3.5 5 0 1 0 6.1 8.4"),
        ['D'] = new(6.5f, "M0 0 V10 H2.5 A4 5 0 0 0 2.5 0 Z"),
        ['E'] = new(5.6f, "M5.6 0 H0 V10 H5.6 M0 5 H4.4"),
        ['F'] = new(5.6f, "M5.6 0 H0 V10 M0 5 H4.4"),
        ['G'] = new(7, "M6.1 1.6 A3.5 5 0 1 0 7 5.4 H4"),
        ['H'] = new(6, "M0 0 V10 M6 0 V10 M0 5 H6"),
        ['I'] = new(0, "M0 0 V10"),
        ['J'] = new(5, "M5 0 V7.5 A2.5 2.5 0 0 1 0 7.5"),
        ['K'] = new(6, "M0 0 V10 M6 0 L0.4 6 M2.2 4.1 L6 10"),
        ['L'] = new(5.4f, "M0 0 V10 H5.4"),
        ['M'] = new(8, "M0 10 V0 L4 6.5 L8 0 V10"),
        ['N'] = new(6, "M0 10 V0 L6 10 V0"),
        ['O'] = new(7, "M3.5 0 A3.5 5 0 1 1 3.5 10 A3.5 5 0 1 1 3.5 0 Z"),
        ['P'] = new(6.1f, "M0 10 V0 H3.5 A2.6 2.6 0 0 1 3.5 5.2 H0"),
        ['Q'] = new(7, "M3.5 0 A3.5 5 0 1 1 3.5 10 A3.5 5 0 1 1 3.5 0 Z M4.6 7.2 L7.2 10.4"),
        ['R'] = new(6.2f, "M0 10 V0 H3.5 A2.6 2.6 0 0 1 3.5 5.2 H0 M3.3 5.2 L6.2 10"),
        ['S'] = new(6.2f, "M5.8 1.5 C5 -0.1 0.4 -0.5 0.4 2.6 C0.4 5.2 6.2 4.6 6.2 7.4 C6.2 10.6 1.2 10.7 0.1 8.5"),
        ['T'] = new(7, "M0 0 H7 M3.5 0 V10"),
        ['U'] = new(6, "M0 0 V6.8 A3 3.2 0 0 0 6 6.8 V0"),
        ['V'] = new(7, "M0 0 L3.5 10 L7 0"),
        ['W'] = new(9.4f, "M0 0 L2.3 10 L4.7 2.8 L7.1 10 L9.4 0"),
        ['X'] = new(6.4f, "M0 0 L6.4 10 M6.4 0 L0 10"),
        ['Y'] = new(7, "M0 0 L3.5 5.2 L7 0 M3.5 5.2 V10"),
        ['Z'] = new(6, "M0 0 H6 L0 10 H6"),
        ['0'] = new(6, "M3 0 A3 5 0 1 1 3 10 A3 5 0 1 1 3 0 Z"),
        ['1'] = new(2.4f, "M0 2.2 L2.4 0 V10"),
        ['2'] = new(6.2f, "M0.2 2.6 C0.6 -0.8 6 -0.8 6 2.8 C6 5 2.5 6.5 0 10 H6.2"),
        ['3'] = new(6.2f, "M0.3 1.4 C1.5 -0.5 6 -0.3 5.8 2.6 C5.6 4.6 3.6 4.9 2.4 4.9 C4.5 4.9 6.2 5.6 6.2 7.5 C6.2 10.6 1.2 10.8 0 8.6"),
        ['4'] = new(6.5f, "M4.6 10 V0 L0 7 H6.5"),
        ['5'] = new(6.2f, "M5.8 0 H1 L0.5 4.6 C2 3.6 6.2 3.4 6.2 7 C6.2 10.6 1.2 10.8 0 8.6"),
        ['6'] = new(6.2f, "M5.4 0.8 C3 -0.6 0 0.6 0 5.8 C0 9 1.4 10 3.1 10 C4.9 10 6.2 8.8 6.2 6.8 C6.2 4.8 4.9 3.7 3.1 3.7 C1.6 3.7 0.4 4.6 0 6"),
        ['7'] = new(6.2f, "M0 0 H6.2 L2.4 10"),
        ['8'] = new(6.2f, "M3.1 4.8 C0.6 4.8 0.4 0 3.1 0 C5.8 0 5.6 4.8 3.1 4.8 C0 4.8 0 10 3.1 10 C6.2 10 6.2 4.8 3.1 4.8 Z"),
        ['9'] = new(6.2f, "M0.8 9.2 C3.2 10.6 6.2 9.4 6.2 4.2 C6.2 1 4.8 0 3.1 0 C1.3 0 0 1.2 0 3.2 C0 5.2 1.3 6.3 3.1 6.3 C4.6 6.3 5.8 5.4 6.2 4"),
        ['.'] = new(0, "M0 9.95 L0 10"),
        [','] = new(0.6f, "M0.6 9.6 L0 11.4"),
        ['!'] = new(0, "M0 0 V6.4 M0 9.95 V10"),
        ['?'] = new(5.4f, "M0 2.5 C0 -0.8 5.4 -0.8 5.4 2.5 C5.4 4.6 2.7 4.6 2.7 6.8 M2.7 9.95 V10"),
        [':'] = new(0, "M0 3.4 V3.45 M0 9.95 V10"),
        ['\''] = new(0, "M0 0 V2.8"),
        ['-'] = new(4, "M0 5.4 H4"),
        ['—'] = new(7, "M0 5.4 H7"),
        ['+'] = new(6, "M0 5 H6 M3 2 V8"),
        ['×'] = new(5, "M0 2.5 L5 7.5 M5 2.5 L0 7.5"),
        ['/'] = new(5, "M0 10 L5 0"),
        ['%'] = new(7, "M0 10 L7 0 M1.2 0.4 V2.6 M5.8 7.4 V9.6"),
        ['•'] = new(0, "M0 5.3 V5.35"),
        ['&'] = new(6.6f, "M6.6 10 L1.2 3.8 C0 2.4 0.8 0 2.8 0 C4.8 0 5.4 2.6 3.4 4.2 L1 6 C-0.6 7.4 0.4 10 2.8 10 C4.6 10 5.8 8.6 6.4 6.6"),
    };

    /// <summary>
    /// Clear space between the inked edges of neighbouring glyphs, in glyph units; the stroke
    /// thickness is added separately.
    /// </summary>
    const float Gap = 1.7f;
    const float SpaceWidth = 3.6f;

    /// <summary>Builds the centre-line path of a text at the given cap height, starting at (x, top).</summary>
    public static SKPath Layout(string text, float capHeight, float strokeUnits, float x = 0, float top = 0, float tracking = 0)
    {
        var s = capHeight / 10f;
        var path = new SKPath();
        // Starting half a stroke in puts the first glyph's left ink edge, not its centre line, at
        // x.
        var pen = strokeUnits / 2f;
        foreach (var raw in text)
        {
            // Invariant casing keeps the lookup independent of the machine's culture; Turkish
            // rules would turn i into a dotted capital that has no glyph.
            var ch = char.ToUpperInvariant(raw);
            if (ch == ' ')
            {
                pen += SpaceWidth + Gap + tracking;
                continue;
            }
            if (!Glyphs.TryGetValue(ch, out var g))
            {
                // Characters without a glyph vanish and take no room; Measure skips them too.
                continue;
            }
            using var gp = SKPath.ParseSvgPathData(g.Path);
            var m = SKMatrix.CreateScale(s, s);
            // Scaling comes first, so the translation is in canvas units and pen must be
            // multiplied by s.
            m = m.PostConcat(SKMatrix.CreateTranslation(x + pen * s, top));
            gp.Transform(m);
            // AddPath copies the contours, so the glyph's own path can be disposed on each pass.
            path.AddPath(gp);
            pen += g.Width + strokeUnits + Gap + tracking;
        }
        return path;
    }

    /// <summary>Outer width of the stroked text, in pixels.</summary>
    public static float Measure(string text, float capHeight, float strokeUnits, float tracking = 0)
    {
        var s = capHeight / 10f;
        float w = 0;
        var n = 0;
        foreach (var raw in text)
        {
            var ch = char.ToUpperInvariant(raw);
            if (ch == ' ')
            {
                w += SpaceWidth + Gap + tracking;
                continue;
            }
            if (!Glyphs.TryGetValue(ch, out var g))
            {
                continue;
            }
            w += g.Width + strokeUnits + Gap + tracking;
            n++;
        }
        if (n > 0)
        {
            // The last glyph has no neighbour, so its gap and tracking are taken off. Text of
            // spaces alone keeps its full advance.
            w -= Gap + tracking;
        }
        return w * s;
    }

    /// <summary>
    /// Draws text centred on cx with its cap top at top. Layers: optional soft shadow, optional outline, fill.
    /// Stroke width is in glyph units (10 = cap height).
    /// </summary>
    public static void Draw(SKCanvas c, string text, float cx, float top, float capHeight, float strokeUnits,
        SKColor fill, SKColor? outline = null, float outlineUnits = 0, SKShader? fillShader = null,
        float shadowOffset = 0, SKColor? shadow = null, float tracking = 0, float maxWidth = 0)
    {
        if (maxWidth > 0)
        {
            // Shrink long lines to the room they have rather than spill over.
            var full = Measure(text, capHeight, strokeUnits, tracking) + 2 * outlineUnits * capHeight / 10f;
            if (full > maxWidth)
            {
                // Must run before capHeight changes. It keeps the vertical middle in place: at
                // height 100, full 400 and maxWidth 300, top moves down 12.5 and the height
                // becomes 75. Every part of full scales with capHeight, so one step fits exactly;
                // the shadow's offset and blur are not scaled.
                top += capHeight * (1 - maxWidth / full) / 2;
                capHeight *= maxWidth / full;
            }
        }
        var s = capHeight / 10f;
        // Measured again because capHeight may have shrunk. The outline is left out, as it grows
        // equally on both sides and does not move the centre.
        var width = Measure(text, capHeight, strokeUnits, tracking);
        var x = cx - width / 2f;
        using var path = Layout(text, capHeight, strokeUnits, x, top, tracking);
        var sw = strokeUnits * s;
        if (shadowOffset != 0 && shadow is { } sh)
        {
            // The shadow is as wide as the outlined text, so it follows the outer silhouette. It
            // needs both a non-zero offset and a colour.
            using var sp = Paints.Stroke(sh, sw + 2 * outlineUnits * s);
            // Blur grows with the offset, 3 for an offset of 5, and never falls below 1.
            sp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(1f, shadowOffset * 0.6f));
            c.Save();
            c.Translate(0, shadowOffset);
            c.DrawPath(path, sp);
            c.Restore();
        }
        if (outline is { } ol && outlineUnits > 0)
        {
            // Half of the extra width falls on each side of the fill stroke; the fill drawn
            // afterwards covers the middle and leaves a rim of outlineUnits.
            using var op = Paints.Stroke(ol, sw + 2 * outlineUnits * s);
            c.DrawPath(path, op);
        }
        using var fp = Paints.Stroke(fill, sw);
        if (fillShader != null)
        {
            // The path is already in canvas coordinates, so a gradient runs across the whole text
            // rather than restarting at each glyph. The shader replaces the fill's colour, though
            // the fill's alpha still applies.
            fp.Shader = fillShader;
        }
        c.DrawPath(path, fp);
    }
}
