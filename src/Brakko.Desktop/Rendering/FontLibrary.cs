using System.Reflection;
using Brakko.Engine;
using FontStashSharp;

namespace Brakko.Desktop.Rendering;

/// <summary>The interface typeface (Inter, shipped inside the Myra package) at whole pixel sizes.</summary>
public sealed class FontLibrary : IDisposable, ITextMeasure
{
    readonly FontSystem system;
    readonly Dictionary<int, SpriteFontBase> bySize = new();

    public FontLibrary()
    {
        system = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048, PremultiplyAlpha = true, KernelWidth = 0, KernelHeight = 0 });
        byte[]? bytes = LoadInter();
        if (bytes == null)
        {
            throw new InvalidOperationException("The Inter typeface was not found in Myra's resources.");
        }
        system.AddFont(bytes);
    }

    public string ResourceName { get; private set; } = "";

    byte[]? LoadInter()
    {
        var asm = typeof(Myra.MyraEnvironment).Assembly;
        foreach (var name in asm.GetManifestResourceNames())
        {
            if (name.Contains("Inter", StringComparison.OrdinalIgnoreCase) && name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            {
                using var s = asm.GetManifestResourceStream(name);
                if (s == null)
                {
                    continue;
                }
                using var ms = new MemoryStream();
                s.CopyTo(ms);
                ResourceName = name;
                return ms.ToArray();
            }
        }
        Log.Error("No Inter typeface among " + string.Join(", ", asm.GetManifestResourceNames()));
        return null;
    }

    /// <summary>The font at a pixel size (clamped to 4..400).</summary>
    public SpriteFontBase Get(int pixels)
    {
        pixels = Math.Clamp(pixels, 4, 400);
        if (!bySize.TryGetValue(pixels, out var f))
        {
            f = system.GetFont(pixels);
            bySize[pixels] = f;
        }
        return f;
    }

    /// <summary>Width in pixels of one line at a pixel size, the bold smear included (labels wrap by it).</summary>
    public float Width(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        int ipx = (int)MathF.Round(fontSize);
        float scale = fontSize / Math.Max(4, ipx);
        return Get(ipx).MeasureString(text.ToString()).X * scale + (bold ? MathF.Max(1f, fontSize / 22f) : 0f);
    }

    public float LineHeight(float fontSize)
    {
        int ipx = (int)MathF.Round(fontSize);
        return Get(ipx).LineHeight * (fontSize / Math.Max(4, ipx));
    }

    public void Dispose() => system.Dispose();
}
