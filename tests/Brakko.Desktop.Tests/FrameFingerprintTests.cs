using System.Numerics;
using System.Reflection;
using Brakko.Desktop.Rendering;
using Brakko.Engine;
using Color = Brakko.Engine.Color;

namespace Brakko.Desktop.Tests;

/// <summary>A still screen is not drawn again, so whatever the renderer reads of a drawable must be in the frame
/// fingerprint: every settable property of every drawable changes the fingerprint when changed, or is one that reaches
/// the picture only through what the fingerprint already reads (the particles and trail points it makes, the item's
/// clip) or never at all. A property added to a drawable fails here until it is one or the other.</summary>
public sealed class FrameFingerprintTests
{
    /// <summary>Each drawable with the properties that do not change this frame's picture by themselves.</summary>
    public static TheoryData<string, string[]> Drawables => new()
    {
        // The mask the renderer clips by is in the item's clip rectangle.
        { nameof(SpriteRenderer), ["MaskInteraction"] },
        { nameof(TextMesh), ["MaskInteraction"] },
        // They shape the points still to come; the points drawn are fingerprinted one by one.
        { nameof(TrailRenderer), ["Emitting", "MaxPoints", "MinVertexDistance"] },
        // They shape the particles still to come; the live ones are fingerprinted one by one.
        {
            nameof(ParticleEffect),
            ["PlayOnEnable", "Duration", "Loop", "LifetimeMin", "LifetimeMax", "SpeedMin", "SpeedMax", "SizeMin", "SizeMax",
             "StartColor", "StartColorAlt", "Gravity", "Drag", "BurstCount", "EmissionRate", "SpreadAngle", "EmitRadius",
             "MaxAngularVelocity", "MaxParticles", "DeactivateWhenDone", "DestroyWhenDone"]
        },
        // Only what input hits.
        { nameof(Image), ["RaycastTarget"] },
        { nameof(Label), ["RaycastTarget"] },
    };

    [Theory]
    [MemberData(nameof(Drawables))]
    public void EveryPropertyADrawableHasIsInTheFingerprintOrCannotChangeThePicture(string drawable, string[] notDrawn)
    {
        using var run = new HeadlessRunner();
        new SceneObject("Camera").AddComponent<Camera>();
        Component target = Make(drawable, run);
        var type = target.GetType();
        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite && p.SetMethod!.IsPublic && (p.DeclaringType == type || p.DeclaringType == typeof(Graphic)))
            .ToArray();
        Assert.NotEmpty(properties);
        var missed = new List<string>();
        var unneeded = new List<string>();
        foreach (var p in properties)
        {
            ulong before = Fingerprint();
            p.SetValue(target, Changed(p.PropertyType, p.GetValue(target)));
            bool changed = Fingerprint() != before;
            if (!changed && !notDrawn.Contains(p.Name))
            {
                missed.Add(p.Name);
            }
            else if (changed && notDrawn.Contains(p.Name))
            {
                unneeded.Add(p.Name);
            }
        }
        Assert.True(missed.Count == 0, drawable + ": the fingerprint misses " + string.Join(", ", missed)
            + "; a frame that changes only these would not be drawn");
        Assert.True(unneeded.Count == 0, drawable + ": listed as not drawn but in the fingerprint: " + string.Join(", ", unneeded));
        var unknown = notDrawn.Except(properties.Select(p => p.Name)).ToArray();
        Assert.True(unknown.Length == 0, drawable + " has no property " + string.Join(", ", unknown));
    }

    static ulong Fingerprint()
    {
        var world = new List<WorldDrawItem>();
        var ui = new List<UIDrawItem>();
        WorldRenderList.Collect(world);
        UIRenderList.Collect(ui);
        Assert.True(world.Count + ui.Count > 0, "nothing to draw");
        return FrameFingerprint.Fingerprint(world, ui);
    }

    static Component Make(string drawable, HeadlessRunner run)
    {
        var sprite = new Sprite("first", 16, 16);
        switch (drawable)
        {
            case nameof(SpriteRenderer):
                var sr = new SceneObject("s").AddComponent<SpriteRenderer>();
                sr.Sprite = sprite;
                return sr;
            case nameof(TextMesh):
                var tm = new SceneObject("t").AddComponent<TextMesh>();
                tm.Text = "12";
                return tm;
            case nameof(TrailRenderer):
                var tr = new SceneObject("trail").AddComponent<TrailRenderer>();
                tr.Sprite = sprite;
                tr.Time = 10f;
                for (int i = 0; i < 4; i++)
                {
                    tr.Transform.Position = new Vector3(i, 0, 0);
                    run.Step();
                }
                return tr;
            case nameof(ParticleEffect):
                var pe = new SceneObject("p").AddComponent<ParticleEffect>();
                pe.Sprite = sprite;
                pe.Loop = true;
                pe.Play();
                run.Step(3);
                return pe;
        }
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        var rt = new SceneObject("Graphic", canvas.Transform).AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(300, 150);
        if (drawable == nameof(Image))
        {
            var image = rt.SceneObject.AddComponent<Image>();
            image.Sprite = sprite;
            return image;
        }
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = "12";
        return label;
    }

    /// <summary>A value other than the one given, of the property's type.</summary>
    static object? Changed(Type type, object? value)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(bool))
        {
            return !(bool)(value ?? false);
        }
        if (t == typeof(int))
        {
            return (int)(value ?? 0) + 1;
        }
        if (t == typeof(float))
        {
            return (float)(value ?? 0f) + 0.25f;
        }
        if (t == typeof(string))
        {
            return (string?)value + "3";
        }
        if (t == typeof(Color))
        {
            return value is Color c && c.Equals(Color.Red) ? Color.Yellow : Color.Red;
        }
        if (t == typeof(Vector2))
        {
            return (value is Vector2 v ? v : Vector2.One) + new Vector2(0.5f, 0.25f);
        }
        if (t == typeof(Sprite))
        {
            return new Sprite("second", 24, 24);
        }
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t);
            int at = Array.IndexOf(values, value);
            return values.GetValue((at + 1) % values.Length);
        }
        throw new InvalidOperationException("no changed value for a " + t.Name + "; add one here");
    }
}
