/*
 * Wraps SkiaSharp in short helpers for paints, colours, paths and shape drawing, and adds a seeded
 * number generator. Paints builds antialiased paints, which Art's drawing methods create and
 * dispose around their own draw calls. The path builders, such as RoundRect and Star, return a new
 * SKPath that the caller has to dispose. Angles are in degrees and, because y grows downwards,
 * they increase clockwise on screen. Art keeps no changing state, whereas every draw from an Rng
 * advances it, so the order of calls on one instance decides the values.
 */
using SkiaSharp;

namespace Brakko.AssetGen;

public static class Paints
{
    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// The blur is a mask filter, so it softens the coverage of whatever is drawn and leaves the
    /// colour alone; sigma is in canvas units, and the caller disposes the paint.
    /// </summary>
    public static SKPaint Blurred(SKColor c, float sigma)
    {
        var p = Fill(c);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        return p;
    }
}

/// <summary>Shared drawing helpers and the palette.</summary>
public static class Art
{
    // Palette: deep calm indigo field, bright flat accents.
    public static readonly SKColor Ink = new(0x15, 0x17, 0x38);
    public static readonly SKColor Navy = new(0x1B, 0x1F, 0x4B);
    public static readonly SKColor Indigo = new(0x2C, 0x2F, 0x7A);
    public static readonly SKColor Violet = new(0x56, 0x3F, 0xB8);
    public static readonly SKColor Gold = new(0xFF, 0xC8, 0x3A);
    public static readonly SKColor GoldDark = new(0xD9, 0x8A, 0x12);
    public static readonly SKColor Coral = new(0xFF, 0x5F, 0x6D);
    public static readonly SKColor Mint = new(0x3E, 0xE0, 0xA8);
    public static readonly SKColor Sky = new(0x4D, 0xB8, 0xFF);
    public static readonly SKColor Orange = new(0xFF, 0x9A, 0x2E);
    public static readonly SKColor Pink = new(0xFF, 0x6F, 0xB5);
    public static readonly SKColor White = SKColors.White;

    /// <summary>
    /// The canvas draws straight into the returned bitmap, so the bitmap must outlive it. Both
    /// belong to the caller, who disposes the canvas first.
    /// </summary>
    public static SKBitmap New(int w, int h, out SKCanvas canvas)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        canvas = new SKCanvas(bmp);
        return bmp;
    }

    /// <summary>
    /// Each channel, alpha included, moves by the fraction t and is rounded: 100 to 200 at t = 0.25
    /// gives 125. Keep t within 0 to 1, because nothing here clamps a channel before the cast to
    /// byte.
    /// </summary>
    public static SKColor Lerp(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// The white target borrows the alpha of c, so only the colour moves and the transparency stays
    /// as it was.
    /// </summary>
    public static SKColor Lighten(SKColor c, float t) => Lerp(c, SKColors.White.WithAlpha(c.Alpha), t);

    /// <summary>
    /// The target is a very dark blue rather than black, which keeps shaded areas in tone with the
    /// palette; alpha is kept as in Lighten.
    /// </summary>
    public static SKColor Darken(SKColor c, float t) => Lerp(c, new SKColor(0x10, 0x10, 0x30, c.Alpha), t);

    /// <summary>
    /// Replaces the alpha instead of multiplying it, so a colour that was already translucent loses
    /// its old value. Input is clamped first: 0.5 becomes 128 and 1.7 becomes 255.
    /// </summary>
    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)Math.Round(255 * Math.Clamp(alpha, 0f, 1f)));

    public static SKColor Grey(byte v, byte a = 255) => new(v, v, v, a);

    /// <summary>
    /// The remainder operator keeps the sign, hence the second step: a hue of -30 stays -30,
    /// becomes 330 after adding 360, and the last remainder leaves it there. Saturation and value
    /// run from 0 to 100.
    /// </summary>
    public static SKColor Hsv(float h, float s, float v)
    {
        return SKColor.FromHsv(((h % 360) + 360) % 360, Math.Clamp(s, 0, 100), Math.Clamp(v, 0, 100));
    }

    /// <summary>
    /// Goes through Hsv, which wraps the hue and clamps the scaled saturation and value. That
    /// conversion returns an opaque colour, so the alpha of c is put back at the end.
    /// </summary>
    public static SKColor HueShift(SKColor c, float degrees, float satMul = 1, float valMul = 1)
    {
        c.ToHsv(out var h, out var s, out var v);
        return Hsv(h + degrees, s * satMul, v * valMul).WithAlpha(c.Alpha);
    }

    /// <summary>
    /// 0 points right, 90 down and -90 up, since y grows downwards.
    /// </summary>
    public static SKPoint Dir(float degrees, float len = 1)
    {
        var r = degrees * MathF.PI / 180f;
        return new SKPoint(MathF.Cos(r) * len, MathF.Sin(r) * len);
    }

    public static SKPoint Add(SKPoint a, SKPoint b) => new(a.X + b.X, a.Y + b.Y);

    /// <summary>Soft blurred copy of a shape, used as a baked drop shadow.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dx, float dy, float sigma, float alpha, SKColor? color = null)
    {
        using var p = Paints.Blurred(A(color ?? new SKColor(0x05, 0x06, 0x18), alpha), sigma);
        // Save and Restore confine the offset to this one draw, so the caller's transform is
        // unchanged afterwards.
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    /// <summary>A regular star; points = number of tips, first tip pointing up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotation = -90)
    {
        var p = new SKPath();
        // Two corners per tip, alternating outer and inner radius. Five tips give ten corners 36
        // degrees apart: the first at -90 on the outer radius, the next at -54 on the inner one.
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var pt = Add(new SKPoint(cx, cy), Dir(rotation + i * 180f / points, r));
            if (i == 0)
            {
                p.MoveTo(pt);
            }
            else
            {
                p.LineTo(pt);
            }
        }
        p.Close();
        return p;
    }

    /// <summary>A star with rounded tips (stroked and filled), returned as a fill path.</summary>
    public static SKPath SoftStar(float cx, float cy, float outer, float inner, int points, float round, float rotation = -90)
    {
        // The stroke below adds half of round outside the outline, so the tips are pulled in by
        // that much beforehand to end near the requested outer radius.
        using var star = Star(cx, cy, outer - round * 0.5f, inner, points, rotation);
        using var p = Paints.Stroke(SKColors.White, round);
        var fill = new SKPath();
        // Turns the round-joined stroke into an outline of its own. That is a band around the star
        // with an open middle, which the union with the star then fills.
        p.GetFillPath(star, fill);
        using var both = new SKPath();
        var result = fill.Op(star, SKPathOp.Union);
        fill.Dispose();
        // Op returns null when the union cannot be computed; callers then get an empty path, which
        // draws nothing.
        return result ?? new SKPath();
    }

    /// <summary>
    /// The null positions spread the colours evenly from y0 to y1, and clamping continues the end
    /// colours beyond them.
    /// </summary>
    public static SKShader Vertical(float y0, float y1, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), colors, null, SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float r, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, pos, SKShaderTileMode.Clamp);

    public static void FillPath(SKCanvas c, SKPath path, SKColor color)
    {
        using var p = Paints.Fill(color);
        c.DrawPath(path, p);
    }

    public static void FillPath(SKCanvas c, SKPath path, SKShader shader)
    {
        // The shader supplies the colour, but the paint's alpha still scales it, so the paint has
        // to be opaque.
        using var p = Paints.Fill(SKColors.White);
        p.Shader = shader;
        c.DrawPath(path, p);
    }

    public static void StrokePath(SKCanvas c, SKPath path, SKColor color, float width)
    {
        using var p = Paints.Stroke(color, width);
        c.DrawPath(path, p);
    }

    /// <summary>Inner glow/shadow band: strokes the path clipped to itself.</summary>
    public static void InnerStroke(SKCanvas c, SKPath path, SKColor color, float width, float blur = 0)
    {
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // The clip removes the outer half of the stroke, so doubling it leaves a band of exactly
        // width inside the edge.
        using var p = Paints.Stroke(color, width * 2);
        if (blur > 0)
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        }
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>Four-point twinkle used for sparkles.</summary>
    public static void Sparkle(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        // Each side curves between two tips with the centre as its control point, which pulls the
        // sides inwards and leaves four thin points.
        using var p = new SKPath();
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx, cy, cx + r, cy);
        p.QuadTo(cx, cy, cx, cy + r);
        p.QuadTo(cx, cy, cx - r, cy);
        p.QuadTo(cx, cy, cx, cy - r);
        p.Close();
        FillPath(c, p, color);
    }
}

/// <summary>Small seeded generator (xorshift) so every run draws the same "random" details.</summary>
public sealed class Rng
{
    ulong state;

    /// <summary>
    /// The multiplication spreads neighbouring seeds far apart and wraps on overflow. The added
    /// constant keeps seed 0 from giving a zero state, from which the shifts in Next could only
    /// produce zeros.
    /// </summary>
    public Rng(ulong seed) => state = seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL;

    public ulong Next()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return state;
    }

    /// <summary>
    /// Keeps the top 53 bits, as many as a double holds exactly, and scales them into 0 up to but
    /// not including 1.
    /// </summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>
    /// The cast to float can round a value just below 1 up to 1, so b itself may be returned.
    /// </summary>
    public float Range(float a, float b) => a + (float)NextDouble() * (b - a);

    /// <summary>White noise in [-1, 1].</summary>
    public float Noise() => (float)(NextDouble() * 2 - 1);
}
