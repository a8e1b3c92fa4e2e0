using System.Numerics;
using System.Runtime.CompilerServices;
using Brakko.Engine;
using Color = Brakko.Engine.Color;

namespace Brakko.Desktop.Rendering;

/// <summary>Tells the renderer whether a frame would look different from the last one it drew, so a still screen is not
/// drawn again. It is a fingerprint of everything drawing reads, taken from this frame's render lists: the screen
/// size, the camera, and for every item its drawable, place, colour, picture, text and fill, every live particle and
/// every trail point, plus the pointer. So whatever changes what is drawn (a transform, a drawable's or label's value,
/// a button's pressed tint, a scroll, a tween, a routine, an animation, a particle, the camera, a scene load) changes
/// the fingerprint, with nothing to remember in the screens' code. It mirrors what <see cref="SceneRenderer"/> reads: a
/// value the renderer starts to read is added here, and a test fails when a drawable gains a property that is neither
/// here nor known not to change the picture. It pays for itself on every still screen: a still start menu took 3.7
/// times a bare window's CPU while every frame was drawn, and 0.3 times since (HostBench's idle-cpu row).</summary>
public static class FrameFingerprint
{
    const ulong Prime = 0x100000001B3UL;

    static ulong lastDrawn;
    static bool forced = true;

    /// <summary>The next frame is drawn whatever it holds (window exposed or resized, device reset, screenshot).</summary>
    public static void Invalidate() => forced = true;

    /// <summary>This frame differs from the last drawn one (or a redraw was asked for). Call after collecting both lists.</summary>
    public static bool HasChanged(List<WorldDrawItem> world, List<UIDrawItem> ui, out ulong fingerprint)
    {
        fingerprint = Fingerprint(world, ui);
        return forced || fingerprint != lastDrawn;
    }

    /// <summary>The host drew a frame with this fingerprint.</summary>
    public static void MarkDrawn(ulong fingerprint)
    {
        lastDrawn = fingerprint;
        forced = false;
    }

    public static ulong Fingerprint(List<WorldDrawItem> world, List<UIDrawItem> ui)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(ui);
        ulong h = 0xCBF29CE484222325UL;
        h = Mix(h, Screen.Width);
        h = Mix(h, Screen.Height);
        var cam = Camera.Main;
        if (cam != null)
        {
            h = Mix(h, Id(cam));
            h = Mix(h, cam.BackgroundColor);
            h = Mix(h, cam.WorldToScreenMatrix);
        }
        h = Mix(h, Input.HoverPosition);
        h = Mix(h, Input.PointerHeld ? 1 : 0);
        h = Mix(h, Input.PointerPosition);
        h = Mix(h, Input.TouchCount);
        for (int i = 0; i < world.Count; i++)
        {
            h = MixWorld(h, world[i]);
        }
        h = Mix(h, 0x5EED);
        for (int i = 0; i < ui.Count; i++)
        {
            h = MixInterface(h, ui[i]);
        }
        return h;
    }

    static ulong MixWorld(ulong h, in WorldDrawItem item)
    {
        h = Mix(h, (int)item.Kind);
        h = Mix(h, Id(item.Component));
        h = Mix(h, item.SortingOrder);
        h = Mix(h, item.World);
        h = Mix(h, item.HasClip ? 1 : 0);
        if (item.HasClip)
        {
            h = Mix(h, item.ClipRect);
        }
        switch (item.Component)
        {
            case SpriteRenderer sr:
                h = Mix(h, sr.Sprite);
                h = Mix(h, sr.Color);
                h = Mix(h, (sr.FlipX ? 1 : 0) | (sr.FlipY ? 2 : 0) | (sr.Sliced ? 4 : 0) | (sr.Size.HasValue ? 8 : 0));
                h = Mix(h, sr.Size ?? Vector2.Zero);
                break;
            case TextMesh tm:
                h = Mix(h, tm.Text);
                h = Mix(h, tm.FontSize);
                h = Mix(h, tm.Color);
                h = Mix(h, (int)tm.Alignment | (tm.Bold ? 16 : 0));
                h = Mix(h, tm.OutlineColor);
                h = Mix(h, tm.OutlineWidth);
                break;
            case TrailRenderer tr:
                h = Mix(h, tr.Sprite);
                h = Mix(h, tr.StartColor);
                h = Mix(h, tr.EndColor);
                h = Mix(h, tr.StartWidth);
                h = Mix(h, tr.EndWidth);
                h = Mix(h, tr.Time);
                h = Mix(h, tr.PointCount);
                for (int i = 0; i < tr.PointCount; i++)
                {
                    var (p, age) = tr.GetPoint(i);
                    h = Mix(h, p);
                    h = Mix(h, age);
                }
                break;
            case ParticleEffect pe:
                h = Mix(h, pe.Sprite);
                h = Mix(h, pe.EndColor);
                h = Mix(h, pe.EndSizeFactor);
                var ps = pe.Particles;
                h = Mix(h, ps.Length);
                for (int i = 0; i < ps.Length; i++)
                {
                    ref readonly var p = ref ps[i];
                    h = Mix(h, p.Position);
                    h = Mix(h, p.Age);
                    h = Mix(h, p.Lifetime);
                    h = Mix(h, p.StartSize);
                    h = Mix(h, p.Rotation);
                    h = Mix(h, p.StartColor);
                }
                break;
        }
        return h;
    }

    static ulong MixInterface(ulong h, in UIDrawItem item)
    {
        h = Mix(h, (int)item.Kind);
        h = Mix(h, Id(item.Graphic));
        h = Mix(h, item.Canvas.SortingOrder);
        h = Mix(h, item.ScreenRect);
        h = Mix(h, item.Rotation);
        h = Mix(h, item.FlipX ? 1 : 0);
        h = Mix(h, item.Color);
        h = Mix(h, item.PixelScale);
        h = Mix(h, item.HasClip ? 1 : 0);
        if (item.HasClip)
        {
            h = Mix(h, item.ClipRect);
        }
        if (item.IsWorldSpace)
        {
            h = Mix(h, item.WorldRect);
        }
        switch (item.Graphic)
        {
            case Image img:
                h = Mix(h, img.Sprite);
                h = Mix(h, (int)img.Type | ((int)img.FillMethod << 4) | (img.FillClockwise ? 256 : 0) | (img.PreserveAspect ? 512 : 0));
                h = Mix(h, img.FillAmount);
                h = Mix(h, img.FillOrigin);
                break;
            case Label label:
                h = Mix(h, label.Text);
                h = Mix(h, label.FontSize);
                h = Mix(h, (int)label.Alignment | (label.Bold ? 256 : 0) | (label.ShrinkToFit ? 512 : 0) | (label.WordWrap ? 1024 : 0));
                h = Mix(h, label.Color);
                h = Mix(h, label.OutlineColor);
                h = Mix(h, label.OutlineWidth);
                break;
        }
        return h;
    }

    static int Id(object o) => RuntimeHelpers.GetHashCode(o);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ulong Mix(ulong h, int v) => (h ^ (uint)v) * Prime;

    static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToInt32Bits(v));

    static ulong Mix(ulong h, string s) => Mix(Mix(h, s.Length), s.GetHashCode(StringComparison.Ordinal));

    static ulong Mix(ulong h, Vector2 v) => Mix(Mix(h, v.X), v.Y);

    static ulong Mix(ulong h, Color c) => Mix(Mix(Mix(Mix(h, c.R), c.G), c.B), c.A);

    static ulong Mix(ulong h, Rect r) => Mix(Mix(Mix(Mix(h, r.X), r.Y), r.Width), r.Height);

    static ulong Mix(ulong h, Sprite? s)
    {
        if (s == null)
        {
            return Mix(h, 0);
        }
        return Mix(Mix(Mix(h, Id(s)), s.Border), s.PixelsPerUnit);
    }

    static ulong Mix(ulong h, in Matrix4x4 m)
    {
        h = Mix(Mix(Mix(h, m.M11), m.M12), m.M21);
        h = Mix(Mix(Mix(h, m.M22), m.M41), m.M42);
        return h;
    }
}
