using System.Diagnostics;
using Brakko.Engine;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using NVec2 = System.Numerics.Vector2;
using NMatrix = System.Numerics.Matrix4x4;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using Vector2 = Microsoft.Xna.Framework.Vector2;
using XColor = Microsoft.Xna.Framework.Color;
using EColor = Brakko.Engine.Color;

namespace Brakko.Desktop.Rendering;

/// <summary>Draws what the loaded scenes hold: the camera's clear colour, world drawables by sorting order, then
/// interface canvases by sorting order and hierarchy. Everything goes through one <see cref="QuadBatch"/>.</summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Maps local units (y up) to back-buffer pixels (y down).</summary>
    readonly struct Affine
    {
        public readonly Vector2 O;
        public readonly Vector2 X;
        public readonly Vector2 Y;

        public Affine(Vector2 o, Vector2 x, Vector2 y)
        {
            O = o;
            X = x;
            Y = y;
        }

        public Vector2 Apply(float x, float y) => new(O.X + X.X * x + Y.X * y, O.Y + X.Y * x + Y.Y * y);
    }


    readonly GraphicsDevice device;
    readonly QuadBatch batch;
    readonly TextureCache textures;
    readonly FontLibrary fonts;
    readonly List<WorldDrawItem> world = new(1024);
    readonly List<UIDrawItem> ui = new(512);
    readonly List<Sprite?> missing = new(64);
    readonly Dictionary<Component, TextRaster> rasters = new(1024);
    int width;
    int height;
    int drawnWidth;
    int drawnHeight;
    NMatrix worldToScreen;
    Affine cameraAffine;

    public SceneRenderer(GraphicsDevice device)
    {
        this.device = device;
        batch = new QuadBatch(device);
        textures = new TextureCache(device, batch.White);
        fonts = new FontLibrary(device);
    }

    public QuadBatch Batch => batch;

    public TextureCache Textures => textures;

    public FontLibrary Fonts => fonts;

    public int LastWorldItems { get; private set; }

    public int LastInterfaceItems { get; private set; }

    /// <summary>Frames drawn whatever they hold after the window opens, changes size or comes back (and at least two
    /// seconds of them): the GL driver takes the window's new size only as it presents, and on a busy machine that can
    /// take a while, so a still screen drawn once just then could keep a stale size.</summary>
    public const int SettleFrames = 120;

    static readonly long SettleTicks = Stopwatch.Frequency * 2;

    int settleFrames = SettleFrames;

    /// <summary>Draws the next <see cref="SettleFrames"/> frames, and at least two seconds, whatever they hold.</summary>
    public void Settle()
    {
        settleFrames = SettleFrames;
        settleUntil = Stopwatch.GetTimestamp() + SettleTicks;
    }

    long settleUntil = Stopwatch.GetTimestamp() + SettleTicks;

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Frames not drawn because they would have looked like the last drawn one.</summary>
    public int FramesSkipped { get; private set; }

    /// <summary>Collects the scene and draws it, unless it would look exactly like the last drawn frame and
    /// <paramref name="force"/> is false. Returns whether it drew (the host presents only then).</summary>
    public bool Render(bool force = false)
    {
        int fullWidth = device.PresentationParameters.BackBufferWidth;
        int fullHeight = device.PresentationParameters.BackBufferHeight;
        // The first frame uploads only what it shows: the rest waits for the frames after it. Measured at a first
        // launch (the help open, 32 pictures, 1839 quads, 495x880 under Xvfb): their upload takes 4-5 ms of this
        // thread and waiting for the last decodes 0.2-3.8 ms, while the software renderer's first flush takes 11-14 ms
        // with or without mip levels, or with no picture at all, so how the pictures are held is not where that start goes.
        textures.Prefetch(upload: FramesDrawn > 0);
        Collect();
        if (rasters.Count > 4096)
        {
            // Texts of screens long gone; the live ones are found again at their next frame.
            rasters.Clear();
        }
        bool resized = fullWidth != drawnWidth || fullHeight != drawnHeight;
        if (resized)
        {
            Settle();
        }
        bool settling = settleFrames > 0 || Stopwatch.GetTimestamp() < settleUntil;
        if (settling)
        {
            settleFrames--;
        }
        if (!FrameFingerprint.HasChanged(world, ui, out ulong fingerprint) && !force && !settling)
        {
            FramesSkipped++;
            return false;
        }
        drawnWidth = fullWidth;
        drawnHeight = fullHeight;
        width = fullWidth;
        height = fullHeight;
        // After a resize the device can keep the old viewport.
        device.SetRenderTarget(null);
        device.Viewport = new Viewport(0, 0, width, height);
        var cam = Camera.Main;
        var clear = cam != null ? Straight(cam.BackgroundColor) : XColor.Black;
        if (cam != null)
        {
            worldToScreen = cam.WorldToScreenMatrix;
            cameraAffine = Combine(NMatrix.Identity);
        }
        PreloadMissingPictures();
        LastWorldItems = world.Count;
        LastInterfaceItems = ui.Count;
        batch.Begin(width, height);
        device.Clear(clear);
        if (cam != null)
        {
            for (int i = 0; i < world.Count; i++)
            {
                DrawWorld(world[i]);
            }
        }
        for (int i = 0; i < ui.Count; i++)
        {
            DrawInterface(ui[i]);
        }
        batch.End();
        batch.SetClip(null);
        FrameFingerprint.MarkDrawn(fingerprint);
        FramesDrawn++;
        return true;
    }

    /// <summary>Glyphs made at most per frame for labels not shown yet.</summary>
    const int GlyphsAheadPerFrame = 8;

    readonly List<LabelAtRest> labelsAhead = new(256);
    int labelsAheadAt;
    bool collectLabels;

    /// <summary>A scene was built: once its first frame is drawn, its labels, shown or not (a closed panel's), get
    /// their glyphs made a few a frame, so a panel that opens later makes none in the frame it opens.</summary>
    public void PrepareLabelsAhead() => collectLabels = true;

    /// <summary>Work that can wait until a frame is drawn: the number glyphs of the font sizes in use, and the glyphs of
    /// labels not shown yet.</summary>
    public void AfterDrawn()
    {
        fonts.PrepareFigures(2);
        if (collectLabels)
        {
            collectLabels = false;
            UIRenderList.CollectLabels(labelsAhead);
            labelsAheadAt = 0;
        }
        int made = fonts.GlyphsMade;
        while (labelsAheadAt < labelsAhead.Count && fonts.GlyphsMade - made < GlyphsAheadPerFrame)
        {
            var (label, px, w, h) = labelsAhead[labelsAheadAt++];
            if (!label.SceneObject.IsDestroyed)
            {
                // A wrapped text is laid out now too: the label keeps it for the box it is drawn in.
                fonts.Prepare(label.WordWrap ? label.LaidOutText(w, h, px, fonts) : label.Text, Math.Clamp((int)MathF.Round(px), FontLibrary.MinSize, FontLibrary.MaxSize));
            }
        }
        if (labelsAheadAt >= labelsAhead.Count && labelsAhead.Count > 0)
        {
            labelsAhead.Clear();
            labelsAheadAt = 0;
        }
    }

    /// <summary>Starts decoding the pictures the game has named (a new scene's), so its first frame finds them ready.</summary>
    public void Prefetch() => textures.Prefetch();

    // Collecting

    void Collect()
    {
        WorldRenderList.Collect(world);
        UIRenderList.Collect(ui);
    }

    /// <summary>A new screen brings many pictures at once; decode them together rather than one by one as drawn.</summary>
    void PreloadMissingPictures()
    {
        missing.Clear();
        for (int i = 0; i < world.Count; i++)
        {
            var w = world[i];
            Want(w.Kind switch
            {
                WorldDrawKind.Sprite => w.Sprite!.Sprite,
                WorldDrawKind.Particles => w.Particles!.Sprite,
                WorldDrawKind.Trail => w.Trail!.Sprite,
                _ => null,
            });
        }
        for (int i = 0; i < ui.Count; i++)
        {
            Want(ui[i].Sprite);
        }
        if (missing.Count > 1)
        {
            textures.Preload(missing);
        }
    }

    void Want(Sprite? s)
    {
        if (s != null && s.Texture is not Texture2D { IsDisposed: false })
        {
            missing.Add(s);
        }
    }

    // World

    Affine Combine(in NMatrix local)
    {
        var m = local * worldToScreen;
        var o = new Vector2(m.M41, height - m.M42);
        return new Affine(o, new Vector2(m.M11, -m.M12), new Vector2(m.M21, -m.M22));
    }

    Rectangle? WorldRectToPixels(Rect r)
    {
        var a = cameraAffine.Apply(r.X, r.Y);
        var b = cameraAffine.Apply(r.XMax, r.YMax);
        return ClampRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    Rectangle ClampRect(float x0, float y0, float x1, float y1)
    {
        int ix0 = Math.Clamp((int)MathF.Round(x0), 0, width);
        int iy0 = Math.Clamp((int)MathF.Round(y0), 0, height);
        int ix1 = Math.Clamp((int)MathF.Round(x1), 0, width);
        int iy1 = Math.Clamp((int)MathF.Round(y1), 0, height);
        return new Rectangle(ix0, iy0, Math.Max(0, ix1 - ix0), Math.Max(0, iy1 - iy0));
    }

    void DrawWorld(in WorldDrawItem item)
    {
        batch.SetClip(item.HasClip ? WorldRectToPixels(item.ClipRect) : null);
        switch (item.Kind)
        {
            case WorldDrawKind.Sprite:
                DrawSprite(item.Sprite!, item.World);
                break;
            case WorldDrawKind.Text:
                DrawTextMesh(item.Text!, item.World);
                break;
            case WorldDrawKind.Particles:
                DrawParticles(item.Particles!);
                break;
            case WorldDrawKind.Trail:
                DrawTrail(item.Trail!);
                break;
        }
    }

    void DrawSprite(SpriteRenderer sr, in NMatrix worldMatrix)
    {
        if (sr.Color.A <= 0f)
        {
            return;
        }
        var a = Combine(worldMatrix);
        var size = sr.DrawSize;
        float hw = size.X * 0.5f;
        float hh = size.Y * 0.5f;
        var tex = textures.Get(sr.Sprite);
        var c = Premultiply(sr.Color);
        float u0 = sr.FlipX ? 1 : 0, u1 = sr.FlipX ? 0 : 1;
        float v0 = sr.FlipY ? 1 : 0, v1 = sr.FlipY ? 0 : 1;
        var sprite = sr.Sprite;
        if (sr.Sliced && sprite != null && sprite.Border > 0)
        {
            float b = sprite.Border / sprite.PixelsPerUnit;
            DrawNine(tex, a, hw, hh, b, sprite, u0, v0, u1, v1, c);
        }
        else
        {
            Quad(tex, a, -hw, hh, hw, -hh, u0, v0, u1, v1, c);
        }
    }

    void DrawTextMesh(TextMesh tm, in NMatrix worldMatrix)
    {
        if (string.IsNullOrEmpty(tm.Text) || tm.Color.A <= 0f)
        {
            return;
        }
        var a = Combine(worldMatrix);
        float unitPx = a.Y.Length();
        float px = tm.FontSize * unitPx;
        if (px < 2f)
        {
            return;
        }
        float alignX = tm.Alignment switch { TextAlign.Left => 0f, TextAlign.Right => 1f, _ => 0.5f };
        float outlinePx = tm.OutlineWidth * unitPx;
        DrawTextAt(tm, tm.Text, px, a, alignX, tm.Color, tm.Bold, tm.OutlineColor, outlinePx);
    }

    void DrawParticles(ParticleEffect pe)
    {
        var ps = pe.Particles;
        if (ps.Length == 0)
        {
            return;
        }
        var tex = pe.Sprite != null ? textures.Get(pe.Sprite) : textures.SoftDot;
        var end = pe.EndColor;
        float endSize = pe.EndSizeFactor;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            float t = p.Lifetime > 0 ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
            float size = p.StartSize * (1f + (endSize - 1f) * t);
            var col = p.StartColor * EColor.Lerp(EColor.White, end, t);
            if (col.A <= 0.002f || size <= 0f)
            {
                continue;
            }
            float h = size * 0.5f;
            float rad = p.Rotation * (MathF.PI / 180f);
            float cs = MathF.Cos(rad) * h, sn = MathF.Sin(rad) * h;
            // Corners of the rotated square around the particle, in world units.
            var c = Premultiply(col);
            var tl = cameraAffine.Apply(p.Position.X - cs - sn, p.Position.Y - sn + cs);
            var tr = cameraAffine.Apply(p.Position.X + cs - sn, p.Position.Y + sn + cs);
            var bl = cameraAffine.Apply(p.Position.X - cs + sn, p.Position.Y - sn - cs);
            var br = cameraAffine.Apply(p.Position.X + cs + sn, p.Position.Y + sn - cs);
            batch.Quad(tex, tl, tr, bl, br, 0, 0, 1, 1, c);
        }
    }

    void DrawTrail(TrailRenderer tr)
    {
        int n = tr.PointCount;
        if (n < 2)
        {
            return;
        }
        var tex = tr.Sprite != null ? textures.Get(tr.Sprite) : batch.White;
        float life = tr.Time > 0 ? tr.Time : 1f;
        int b = batch.Reserve(tex, n * 2, (n - 1) * 6);
        for (int i = 0; i < n; i++)
        {
            var (p, age) = tr.GetPoint(i);
            var prev = tr.GetPoint(Math.Max(0, i - 1)).position;
            var next = tr.GetPoint(Math.Min(n - 1, i + 1)).position;
            var d = next - prev;
            float len = d.Length();
            var normal = len > 1e-5f ? new NVec2(-d.Y / len, d.X / len) : NVec2.UnitY;
            float t = Math.Clamp(age / life, 0f, 1f);
            float w = (tr.StartWidth + (tr.EndWidth - tr.StartWidth) * t) * 0.5f;
            var c = Premultiply(EColor.Lerp(tr.StartColor, tr.EndColor, t));
            var l = cameraAffine.Apply(p.X + normal.X * w, p.Y + normal.Y * w);
            var r = cameraAffine.Apply(p.X - normal.X * w, p.Y - normal.Y * w);
            float u = n > 1 ? i / (float)(n - 1) : 0;
            batch.Vertex(l.X, l.Y, u, 0, c);
            batch.Vertex(r.X, r.Y, u, 1, c);
            if (i > 0)
            {
                int k = b + (i - 1) * 2;
                batch.Triangle(k, k + 1, k + 2);
                batch.Triangle(k + 1, k + 3, k + 2);
            }
        }
    }

    // Interface

    /// <summary>Screen pixels (y up) to a scissor rectangle (y down).</summary>
    Rectangle ScreenRectToPixels(Rect r) => ClampRect(r.X, height - r.YMax, r.XMax, height - r.Y);

    void DrawInterface(in UIDrawItem item)
    {
        batch.SetClip(item.HasClip ? ScreenRectToPixels(item.ClipRect) : null);
        var r = item.ScreenRect;
        float hw = r.Width * 0.5f;
        float hh = r.Height * 0.5f;
        if (hw <= 0 || hh <= 0)
        {
            return;
        }
        var centre = new Vector2(r.X + hw, height - (r.Y + hh));
        Affine a;
        if (MathF.Abs(item.Rotation) < 0.01f)
        {
            a = new Affine(centre, new Vector2(1, 0), new Vector2(0, -1));
        }
        else
        {
            float rad = item.Rotation * (MathF.PI / 180f);
            float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
            a = new Affine(centre, new Vector2(cs, -sn), new Vector2(-sn, -cs));
        }
        if (item.Kind == UIDrawKind.Image)
        {
            DrawImage(item.Image!, item, a, hw, hh);
        }
        else
        {
            var lbl = item.Label!;
            float px = item.FontSizePixels;
            if (px >= 2f)
            {
                var outline = lbl.OutlineColor with { A = lbl.OutlineColor.A * (lbl.Color.A > 0 ? item.Color.A / lbl.Color.A : 0f) };
                string text = lbl.WordWrap ? lbl.LaidOutText(2 * hw, 2 * hh, px, fonts) : lbl.Text;
                DrawTextInBox(lbl, text, px, a, hw, hh, 1f, lbl.Alignment, item.Color, lbl.Bold, outline, item.OutlinePixels, lbl.ShrinkToFit && !lbl.WordWrap);
            }
        }
    }

    void DrawImage(Image img, in UIDrawItem item, in Affine a, float hw, float hh)
    {
        var sprite = img.Sprite;
        var tex = textures.Get(sprite);
        var c = Premultiply(item.Color);
        if (img.PreserveAspect && sprite != null && sprite.Width > 0 && sprite.Height > 0)
        {
            float aspect = sprite.Width / (float)sprite.Height;
            if (hw / hh > aspect)
            {
                hw = hh * aspect;
            }
            else
            {
                hh = hw / aspect;
            }
        }
        float u0 = item.FlipX ? 1 : 0, u1 = item.FlipX ? 0 : 1;
        switch (img.Type)
        {
            case ImageType.Sliced when sprite != null && sprite.Border > 0:
                {
                    float b = sprite.Border * 100f / sprite.PixelsPerUnit * item.PixelScale;
                    DrawNine(tex, a, hw, hh, b, sprite, u0, 0, u1, 1, c);
                    break;
                }
            case ImageType.Filled:
                DrawFilled(img, tex, a, hw, hh, c);
                break;
            default:
                Quad(tex, a, -hw, hh, hw, -hh, u0, 0, u1, 1, c);
                break;
        }
    }

    void DrawFilled(Image img, Texture2D tex, in Affine a, float hw, float hh, XColor c)
    {
        float amount = Math.Clamp(img.FillAmount, 0f, 1f);
        if (amount <= 0f)
        {
            return;
        }
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    float w = 2 * hw * amount;
                    if (img.FillOrigin == 1)
                    {
                        Quad(tex, a, hw - w, hh, hw, -hh, 1 - amount, 0, 1, 1, c);
                    }
                    else
                    {
                        Quad(tex, a, -hw, hh, -hw + w, -hh, 0, 0, amount, 1, c);
                    }
                    break;
                }
            case FillMethod.Vertical:
                {
                    float h = 2 * hh * amount;
                    if (img.FillOrigin == 1)
                    {
                        Quad(tex, a, -hw, hh, hw, hh - h, 0, 0, 1, amount, c);
                    }
                    else
                    {
                        Quad(tex, a, -hw, -hh + h, hw, -hh, 0, 1 - amount, 1, 1, c);
                    }
                    break;
                }
            default:
                if (amount >= 0.9999f)
                {
                    Quad(tex, a, -hw, hh, hw, -hh, 0, 0, 1, 1, c);
                }
                else
                {
                    DrawRadial(tex, a, hw, hh, amount, img.FillOrigin, img.FillClockwise, c);
                }
                break;
        }
    }

    /// <summary>A pie of the rectangle as a triangle fan from its centre; the rectangle's corners are added
    /// as fan points so the outline stays exact.</summary>
    void DrawRadial(Texture2D tex, in Affine a, float hw, float hh, float amount, int origin, bool clockwise, XColor c)
    {
        float start = origin switch { 0 => -MathF.PI / 2, 1 => 0f, 3 => MathF.PI, _ => MathF.PI / 2 };
        float dir = clockwise ? -1f : 1f;
        float total = amount * MathF.PI * 2f;
        Span<float> sweep = stackalloc float[6];
        int count = 0;
        sweep[count++] = 0f;
        float corner = MathF.Atan2(hh, hw);
        Span<float> corners = stackalloc float[4] { corner, MathF.PI - corner, MathF.PI + corner, -corner };
        for (int i = 0; i < 4; i++)
        {
            float s = (corners[i] - start) * dir;
            s %= MathF.PI * 2f;
            if (s < 0)
            {
                s += MathF.PI * 2f;
            }
            if (s > 1e-4f && s < total - 1e-4f)
            {
                sweep[count++] = s;
            }
        }
        sweep[count++] = total;
        // At most six angles: sorted in place (a span sort would make its comparer on first use).
        for (int i = 1; i < count; i++)
        {
            float v = sweep[i];
            int j = i - 1;
            while (j >= 0 && sweep[j] > v)
            {
                sweep[j + 1] = sweep[j];
                j--;
            }
            sweep[j + 1] = v;
        }
        int b = batch.Reserve(tex, count + 1, (count - 1) * 3);
        var centre = a.Apply(0, 0);
        batch.Vertex(centre.X, centre.Y, 0.5f, 0.5f, c);
        for (int i = 0; i < count; i++)
        {
            float ang = start + dir * sweep[i];
            float dx = MathF.Cos(ang), dy = MathF.Sin(ang);
            float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
            float x = dx * t, y = dy * t;
            var p = a.Apply(x, y);
            batch.Vertex(p.X, p.Y, (x + hw) / (2 * hw), (hh - y) / (2 * hh), c);
            if (i > 0)
            {
                batch.Triangle(b, b + i, b + i + 1);
            }
        }
    }

    // Text

    /// <summary>Text laid out in a box of the element (local units); alignment by anchor; shrinks to the box width.</summary>
    void DrawTextInBox(Component owner, string text, float px, in Affine a, float hw, float hh, float pxPerLocal, TextAnchor anchor, EColor color, bool bold, EColor outline, float outlinePx, bool shrink)
    {
        int ipx = RasterSize(owner, px);
        var font = fonts.Get(ipx);
        float scale = px / ipx;
        var m = font.MeasureString(text);
        float boxW = 2 * hw * pxPerLocal;
        float boxH = 2 * hh * pxPerLocal;
        float extra = (bold ? BoldOffset(px) : 0) + (outline.A > 0 ? outlinePx * 2 : 0);
        float tw = (m.X + extra) * scale;
        if (shrink && tw > boxW && tw > 0)
        {
            scale *= boxW / tw;
        }
        float textW = m.X * scale;
        float textH = font.LineHeight * LineCount(text) * scale;
        float ax = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0.5f,
        };
        float ay = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
            _ => 0.5f,
        };
        // Top-left of the text in local units (y up): from the box's top-left, moved by the free space.
        float lx = -hw + (boxW - textW) * ax / pxPerLocal;
        float ly = hh - (boxH - textH) * ay / pxPerLocal;
        var pos = a.Apply(lx, ly);
        float rot = MathF.Atan2(a.X.Y, a.X.X);
        DrawGlyphs(font, text, pos, rot, Vector2.Zero, scale, color, bold, outline, outlinePx);
    }

    /// <summary>Text around a point (world labels): <paramref name="alignX"/> 0 starts there, 0.5 centres, 1 ends there; centred vertically.</summary>
    void DrawTextAt(Component owner, string text, float px, in Affine a, float alignX, EColor color, bool bold, EColor outline, float outlinePx)
    {
        int ipx = RasterSize(owner, px);
        var font = fonts.Get(ipx);
        float scale = px / ipx;
        var m = font.MeasureString(text);
        var origin = new Vector2(m.X * alignX, font.LineHeight * LineCount(text) * 0.5f);
        float rot = MathF.Atan2(a.X.Y, a.X.X);
        DrawGlyphs(font, text, a.O, rot, origin, scale, color, bold, outline, outlinePx);
    }

    /// <summary>The whole pixel size a text's glyphs are made at. Still text uses its own size. Text whose size changes
    /// from frame to frame (a tween, an animation or a pulse scaling it) keeps one raster and is drawn scaled, so it
    /// makes no new glyphs each frame: under a scale tween the largest size the tween reaches, otherwise the size it
    /// had until it leaves a band around that raster, then the next size up on a fixed ladder (so an animation that
    /// loops meets sizes it has already made). Two frames at rest bring back its own size.</summary>
    int RasterSize(Component owner, float px)
    {
        int exact = Math.Clamp((int)MathF.Round(px), FontLibrary.MinSize, FontLibrary.MaxSize);
        ref var st = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(rasters, owner, out bool known);
        if (!known)
        {
            st.Px = px;
            st.Raster = Math.Max(exact, Ahead(owner, px));
            return st.Raster;
        }
        bool moving = MathF.Abs(px - st.Px) > 0.01f;
        st.Px = px;
        if (!moving)
        {
            if (st.Still < 2)
            {
                st.Still++;
            }
            if (st.Still >= 2)
            {
                st.Raster = exact;
            }
            return st.Raster;
        }
        st.Still = 0;
        int ahead = Ahead(owner, px);
        if (ahead > 0)
        {
            st.Raster = Math.Max(ahead, st.Raster);
        }
        // The band reaches past 1.3 so that a pop to 1.3 times (the coin counter's) stays on its own raster.
        else if (exact > st.Raster * 1.35f || exact < st.Raster * 0.5f)
        {
            st.Raster = LadderUp(px);
        }
        return st.Raster;
    }

    /// <summary>The smallest size of 4 × 1.25ⁿ (whole pixels) at or above <paramref name="px"/>.</summary>
    static int LadderUp(float px)
    {
        float size = FontLibrary.MinSize;
        while (size < px && size < FontLibrary.MaxSize)
        {
            size *= 1.25f;
        }
        return Math.Clamp((int)MathF.Ceiling(size), FontLibrary.MinSize, FontLibrary.MaxSize);
    }

    /// <summary>The size the text reaches under the scale tweens running on it, or 0 when none grows it.</summary>
    static int Ahead(Component owner, float px)
    {
        float growth = Tweens.GrowthAhead(owner.Transform);
        return growth > 1.001f ? Math.Clamp((int)MathF.Round(px * growth), FontLibrary.MinSize, FontLibrary.MaxSize) : 0;
    }

    struct TextRaster
    {
        public float Px;
        public int Raster;
        public int Still;
    }

    static float BoldOffset(float px) => MathF.Max(1f, px / 22f);

    static int LineCount(string text)
    {
        int n = 1;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                n++;
            }
        }
        return n;
    }

    static readonly Vector2[] outlineDirs =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    void DrawGlyphs(SpriteFontBase font, string text, Vector2 pos, float rotation, Vector2 origin, float scale, EColor color, bool bold, EColor outline, float outlinePx)
    {
        var sc = new Vector2(scale, scale);
        float cs = MathF.Cos(rotation), sn = MathF.Sin(rotation);
        float boldPx = bold ? BoldOffset(font.FontSize * scale) : 0f;
        // Bold is faked with a second pass nudged right; both passes share the outline.
        var boldStep = new Vector2(cs * boldPx * 0.5f, sn * boldPx * 0.5f);
        if (outline.A > 0.002f && outlinePx >= 0.5f)
        {
            var oc = Premultiply(outline);
            for (int i = 0; i < outlineDirs.Length; i++)
            {
                var d = outlineDirs[i] * outlinePx;
                var off = new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs);
                font.DrawText(batch, text, pos + off - boldStep, oc, rotation, origin, sc);
                if (bold)
                {
                    font.DrawText(batch, text, pos + off + boldStep, oc, rotation, origin, sc);
                }
            }
        }
        var c = Premultiply(color);
        if (bold)
        {
            font.DrawText(batch, text, pos - boldStep, c, rotation, origin, sc);
            font.DrawText(batch, text, pos + boldStep, c, rotation, origin, sc);
        }
        else
        {
            font.DrawText(batch, text, pos, c, rotation, origin, sc);
        }
    }

    // Primitives

    void Quad(Texture2D tex, in Affine a, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, XColor c)
    {
        batch.Quad(tex, a.Apply(x0, y0), a.Apply(x1, y0), a.Apply(x0, y1), a.Apply(x1, y1), u0, v0, u1, v1, c);
    }

    /// <summary>Nine-slice: corners keep their size (border <paramref name="b"/> local units), edges and centre stretch.</summary>
    void DrawNine(Texture2D tex, in Affine a, float hw, float hh, float b, Sprite sprite, float u0, float v0, float u1, float v1, XColor c)
    {
        float bx = MathF.Min(b, hw);
        float by = MathF.Min(b, hh);
        float ub = sprite.Border / (float)Math.Max(1, sprite.Width) * (u1 - u0);
        float vb = sprite.Border / (float)Math.Max(1, sprite.Height) * (v1 - v0);
        // Shrink the picture's border share as much as the drawn border had to shrink.
        ub *= bx / b;
        vb *= by / b;
        // Inline arrays, not stackalloc: with a loop, stackalloc has the method compiled fully optimised at its first
        // call, on the main thread in the middle of the first frame.
        var xs = new Four(-hw, -hw + bx, hw - bx, hw);
        var ys = new Four(hh, hh - by, -hh + by, -hh);
        var us = new Four(u0, u0 + ub, u1 - ub, u1);
        var vs = new Four(v0, v0 + vb, v1 - vb, v1);
        int basis = batch.Reserve(tex, 16, 54);
        for (int j = 0; j < 4; j++)
        {
            for (int i = 0; i < 4; i++)
            {
                var p = a.Apply(xs[i], ys[j]);
                batch.Vertex(p.X, p.Y, us[i], vs[j], c);
            }
        }
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                int k = basis + j * 4 + i;
                batch.Triangle(k, k + 1, k + 4);
                batch.Triangle(k + 1, k + 5, k + 4);
            }
        }
    }

    [System.Runtime.CompilerServices.InlineArray(4)]
    struct Four
    {
        float first;

        public Four(float a, float b, float c, float d)
        {
            this[0] = a;
            this[1] = b;
            this[2] = c;
            this[3] = d;
        }
    }

    static XColor Premultiply(EColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    static XColor Straight(EColor c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f);

    public void Dispose()
    {
        textures.Dispose();
        fonts.Dispose();
        batch.Dispose();
    }
}
