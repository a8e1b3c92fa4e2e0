using Brakko.Engine;
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Brakko.Desktop.Rendering;

/// <summary>The interface typeface (Inter, assets/fonts/Inter-Regular.ttf, with its licence beside it) at whole pixel sizes. Glyphs are made on
/// first use into 512×512 atlases: a whole game's text at phone size fills about two thirds of one, and a full atlas
/// starts another (a larger window's bigger glyphs). The software renderer keeps every atlas in process memory, so a
/// bigger one would mostly hold nothing.</summary>
public sealed class FontLibrary : IDisposable, ITextMeasure
{
    public const int AtlasSize = 512;
    public const int MinSize = 4;
    public const int MaxSize = 400;

    /// <summary>Counters and scores are drawn no larger than this; bigger sizes get no figures made ahead.</summary>
    const int MaxFigureSize = 72;

    readonly FontSystem system;
    readonly CountingLoader loader = new(new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings { KernelWidth = 0, KernelHeight = 0 }));
    readonly Dictionary<int, SpriteFontBase> bySize = new();

    readonly Discard discard;
    readonly List<SpriteFontBase> unprepared = new(16);

    public FontLibrary(Microsoft.Xna.Framework.Graphics.GraphicsDevice device)
    {
        discard = new Discard(device);
        system = new FontSystem(new FontSystemSettings
        {
            TextureWidth = AtlasSize,
            TextureHeight = AtlasSize,
            PremultiplyAlpha = true,
            KernelWidth = 0,
            KernelHeight = 0,
            FontLoader = loader,
        });
        var (bytes, path) = inter.Value;
        if (bytes == null)
        {
            throw new InvalidOperationException("The Inter typeface was not found at " + path + ".");
        }
        system.AddFont(bytes);
    }

    /// <summary>The typeface's bytes, read once for the process (the font library keeps them as given).</summary>
    static readonly Lazy<(byte[]? bytes, string name)> inter = new(LoadInter, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Reads the typeface's file on the calling thread (a worker, as the program starts), so
    /// the renderer finds it read.</summary>
    public static void LoadAhead() => _ = inter.Value;

    /// <summary>Counters and scores change in play: for sizes in use, makes the glyphs of numbers (and the spacing of
    /// every pair of them) ahead, <paramref name="sizes"/> sizes at a time, so a new number never makes glyphs
    /// in the frame it first shows. The host calls this after a frame is drawn, not before the first.</summary>
    public void PrepareFigures(int sizes)
    {
        for (int i = 0; i < sizes && unprepared.Count > 0; i++)
        {
            var f = unprepared[^1];
            unprepared.RemoveAt(unprepared.Count - 1);
            f.DrawText(discard, FigurePairs, Microsoft.Xna.Framework.Vector2.Zero, Microsoft.Xna.Framework.Color.White);
        }
    }

    /// <summary>Makes the glyphs of <paramref name="text"/> at a pixel size, drawing nothing.</summary>
    public void Prepare(string text, int pixels) =>
        Get(pixels).DrawText(discard, text, Microsoft.Xna.Framework.Vector2.Zero, Microsoft.Xna.Framework.Color.White);

    /// <summary>Glyph pictures rasterised so far (each new character at each new size is one).</summary>
    public int GlyphsMade => loader.Rasterised;

    /// <summary>Stopwatch ticks spent rasterising glyphs.</summary>
    public long RasterTicks => loader.RasterTicks;

    /// <summary>Atlas textures in use.</summary>
    public int Atlases => system.Atlases.Count;

    /// <summary>Where the typeface lies: under the assets folder the game's pictures and sounds come from.</summary>
    public static string InterPath => Path.Combine(BuiltInAssets.Root, "fonts", "Inter-Regular.ttf");

    static (byte[]? bytes, string name) LoadInter()
    {
        string path = InterPath;
        try
        {
            return (File.ReadAllBytes(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The Inter typeface could not be read: " + e.Message);
            return (null, path);
        }
    }

    /// <summary>The font at a pixel size (clamped to 4..400).</summary>
    public SpriteFontBase Get(int pixels)
    {
        pixels = Math.Clamp(pixels, MinSize, MaxSize);
        if (!bySize.TryGetValue(pixels, out var f))
        {
            f = system.GetFont(pixels);
            bySize[pixels] = f;
            if (pixels <= MaxFigureSize)
            {
                unprepared.Add(f);
            }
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

    /// <summary>Characters of numbers as the game shows them.</summary>
    const string Figures = "0123456789+-x/%.,: ";

    /// <summary>Every ordered pair of <see cref="Figures"/> side by side.</summary>
    static readonly string FigurePairs = MakePairs();

    static string MakePairs()
    {
        var sb = new System.Text.StringBuilder(Figures.Length * Figures.Length * 2);
        foreach (char a in Figures)
        {
            foreach (char b in Figures)
            {
                sb.Append(a).Append(b);
            }
        }
        return sb.ToString();
    }

    /// <summary>Takes glyph quads and draws nothing.</summary>
    sealed class Discard(Microsoft.Xna.Framework.Graphics.GraphicsDevice device) : IFontStashRenderer2
    {
        public Microsoft.Xna.Framework.Graphics.GraphicsDevice GraphicsDevice => device;

        public void DrawQuad(Microsoft.Xna.Framework.Graphics.Texture2D texture, ref Microsoft.Xna.Framework.Graphics.VertexPositionColorTexture topLeft,
            ref Microsoft.Xna.Framework.Graphics.VertexPositionColorTexture topRight, ref Microsoft.Xna.Framework.Graphics.VertexPositionColorTexture bottomLeft,
            ref Microsoft.Xna.Framework.Graphics.VertexPositionColorTexture bottomRight)
        {
        }
    }

    /// <summary>Counts the glyphs the font library rasterises.</summary>
    sealed class CountingLoader : IFontLoader
    {
        readonly IFontLoader inner;

        public CountingLoader(IFontLoader inner)
        {
            this.inner = inner;
        }

        public int Rasterised;
        public long RasterTicks;

        public IFontSource Load(byte[] data) => new Source(inner.Load(data), this);

        sealed class Source : IFontSource
        {
            readonly IFontSource inner;
            readonly CountingLoader owner;

            public Source(IFontSource inner, CountingLoader owner)
            {
                this.inner = inner;
                this.owner = owner;
            }

            public int? GetGlyphId(int codepoint) => inner.GetGlyphId(codepoint);

            public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
                inner.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);

            public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) => inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

            public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
                inner.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

            public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
            {
                owner.Rasterised++;
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                inner.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);
                owner.RasterTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
            }

            public void Dispose() => inner.Dispose();
        }
    }
}
