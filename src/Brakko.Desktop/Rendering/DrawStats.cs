using System.Globalization;
using System.Text;

namespace Brakko.Desktop.Rendering;

/// <summary>Which frames were drawn, in which of them glyphs were made, and the bytes allocated while drawing; written
/// to the log when the window closes, so tests and benchmarks can read what the renderer did.</summary>
public sealed class DrawStats
{
    /// <summary>Drawn frames before this many are warm-up: their allocations are not counted.</summary>
    public const int WarmUpFrames = 60;

    /// <summary>Frame work is kept in buckets of this many milliseconds, up to <see cref="Buckets"/> of them.</summary>
    const double BucketMs = 0.05;
    const int Buckets = 2000;

    readonly int[] workBuckets = new int[Buckets];
    readonly FrameRanges drawnFrames = new();
    readonly FrameRanges glyphFrames = new();
    readonly FrameRanges allocFrames = new();
    int glyphsSeen;
    int picturesSeen;

    public int Drawn { get; private set; }

    public int Skipped { get; private set; }

    /// <summary>Bytes allocated by the main thread inside drawn frames after the warm-up.</summary>
    public long AllocatedAfterWarmUp { get; private set; }

    /// <summary>Drawn frames after the warm-up.</summary>
    public int CountedFrames { get; private set; }

    int workCount;
    double worstWork;
    int worstFrame;
    long quads;
    int fullCollectionsAtWarmUp = -1;

    /// <summary>The slowest frames after the warm-up with what happened in them, slowest first.</summary>
    readonly FrameNote[] slowest = new FrameNote[SlowFramesKept];
    int slowCount;

    const int SlowFramesKept = 12;

    public void Skip() => Skipped++;

    /// <summary>A frame's own work (update, drawing and presenting, not the wait for the next), after the warm-up.</summary>
    public void Work(int frame, double ms, int frameQuads) => Work(new FrameNote { Frame = frame, Ms = ms }, frameQuads);

    /// <summary>A frame's own work with what happened in it, after the warm-up.</summary>
    public void Work(in FrameNote note, int frameQuads)
    {
        if (Drawn <= WarmUpFrames)
        {
            return;
        }
        if (fullCollectionsAtWarmUp < 0)
        {
            fullCollectionsAtWarmUp = GC.CollectionCount(2);
        }
        double ms = note.Ms;
        workBuckets[Math.Clamp((int)(ms / BucketMs), 0, Buckets - 1)]++;
        workCount++;
        quads += frameQuads;
        if (ms > worstWork)
        {
            worstWork = ms;
            worstFrame = note.Frame;
        }
        KeepIfSlow(note);
    }

    void KeepIfSlow(in FrameNote note)
    {
        if (slowCount == SlowFramesKept && note.Ms <= slowest[slowCount - 1].Ms)
        {
            return;
        }
        int at = Math.Min(slowCount, SlowFramesKept - 1);
        while (at > 0 && slowest[at - 1].Ms < note.Ms)
        {
            slowest[at] = slowest[at - 1];
            at--;
        }
        slowest[at] = note;
        slowCount = Math.Min(slowCount + 1, SlowFramesKept);
    }

    double MedianWork()
    {
        int seen = 0;
        for (int i = 0; i < Buckets; i++)
        {
            seen += workBuckets[i];
            if (seen * 2 >= workCount && workCount > 0)
            {
                return (i + 0.5) * BucketMs;
            }
        }
        return 0;
    }

    /// <summary>Bytes allocated while drawing frames after the warm-up that made no glyph and loaded no picture.</summary>
    public long AllocatedSteady { get; private set; }

    /// <summary>Frames counted in <see cref="AllocatedSteady"/>.</summary>
    public int SteadyFrames { get; private set; }

    /// <summary>Frame <paramref name="frame"/> was drawn, allocating that many bytes; <paramref name="glyphs"/> made and
    /// <paramref name="pictures"/> loaded so far.</summary>
    public void Drew(int frame, long allocated, int glyphs, int pictures)
    {
        Drawn++;
        bool steady = glyphs == glyphsSeen && pictures == picturesSeen;
        if (Drawn > WarmUpFrames)
        {
            AllocatedAfterWarmUp += allocated;
            CountedFrames++;
            if (steady)
            {
                AllocatedSteady += allocated;
                SteadyFrames++;
                if (allocated > 0)
                {
                    allocFrames.Add(frame);
                }
            }
        }
        drawnFrames.Add(frame);
        if (glyphs != glyphsSeen)
        {
            glyphsSeen = glyphs;
            glyphFrames.Add(frame);
        }
        picturesSeen = pictures;
    }

    /// <summary>"Frames drawn: 45 of 600 (1-40, 100-104); glyphs made: 80 (in 1, 101); allocated while drawing …".</summary>
    public string Describe(int stepped)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("Frames drawn: ").Append(Drawn.ToString(inv)).Append(" of ").Append(stepped.ToString(inv)).Append(" (");
        drawnFrames.AppendTo(sb);
        sb.Append("); glyphs made: ").Append(glyphsSeen.ToString(inv)).Append(" (in ");
        glyphFrames.AppendTo(sb);
        sb.Append("); allocated while drawing after ").Append(WarmUpFrames.ToString(inv)).Append(" drawn frames: ")
            .Append(AllocatedAfterWarmUp.ToString(inv)).Append(" B in ").Append(CountedFrames.ToString(inv)).Append(" frames, ")
            .Append(AllocatedSteady.ToString(inv)).Append(" B in the ").Append(SteadyFrames.ToString(inv)).Append(" that made no glyph and loaded no picture (in ");
        allocFrames.AppendTo(sb);
        sb.Append(')');
        sb.Append("\nFrame work: median ").Append(MedianWork().ToString("F3", inv)).Append(" ms, worst ").Append(worstWork.ToString("F3", inv))
            .Append(" ms at frame ").Append(worstFrame.ToString(inv)).Append("; ").Append((quads / Math.Max(1, workCount)).ToString(inv))
            .Append(" quads a drawn frame; ").Append((fullCollectionsAtWarmUp < 0 ? 0 : GC.CollectionCount(2) - fullCollectionsAtWarmUp).ToString(inv))
            .Append(" full collections after the warm-up");
        double median = MedianWork();
        bool any = false;
        for (int i = 0; i < slowCount; i++)
        {
            if (slowest[i].Ms <= 2 * median)
            {
                break;
            }
            if (!any)
            {
                any = true;
                sb.Append("\nFrames over twice the median:");
            }
            sb.Append("\n  ");
            slowest[i].AppendTo(sb);
        }
        return sb.ToString();
    }

    /// <summary>One frame's work split by where it went, and what else happened in it.</summary>
    public struct FrameNote
    {
        public int Frame;
        public double Ms;
        public double UpdateMs;
        public double DrawMs;
        public double AfterDrawMs;
        public double PresentMs;
        public int MethodsCompiled;
        public double CompileMs;
        public int Gen0;
        public int Gen1;
        public int Gen2;
        public long Allocated;
        public int Glyphs;
        public int Pictures;
        public double PicturesMs;
        public double GlyphsMs;
        public bool SceneLoaded;

        public readonly void AppendTo(StringBuilder sb)
        {
            var inv = CultureInfo.InvariantCulture;
            sb.Append("frame ").Append(Frame.ToString(inv)).Append(": ").Append(Ms.ToString("F2", inv)).Append(" ms (update ")
                .Append(UpdateMs.ToString("F2", inv)).Append(", draw ").Append(DrawMs.ToString("F2", inv)).Append(", after drawing ")
                .Append(AfterDrawMs.ToString("F2", inv)).Append(", present ").Append(PresentMs.ToString("F2", inv)).Append("); ")
                .Append(MethodsCompiled.ToString(inv)).Append(" methods compiled in ").Append(CompileMs.ToString("F2", inv)).Append(" ms; ")
                .Append((Allocated / 1024.0).ToString("F1", inv)).Append(" KB allocated; collections ").Append(Gen0.ToString(inv)).Append('/')
                .Append(Gen1.ToString(inv)).Append('/').Append(Gen2.ToString(inv)).Append("; ").Append(Glyphs.ToString(inv)).Append(" glyphs rasterised in ")
                .Append(GlyphsMs.ToString("F2", inv)).Append(" ms; ").Append(Pictures.ToString(inv)).Append(" pictures, ")
                .Append(PicturesMs.ToString("F2", inv)).Append(" ms loading pictures").Append(SceneLoaded ? "; a scene built" : "");
        }
    }

    /// <summary>Frame numbers as runs ("1-40, 61"); a bounded number of runs, so nothing grows in a long game.</summary>
    sealed class FrameRanges
    {
        const int MaxRuns = 256;

        readonly int[] starts = new int[MaxRuns];
        readonly int[] ends = new int[MaxRuns];
        int runs;
        bool overflow;

        public void Add(int frame)
        {
            if (runs > 0 && ends[runs - 1] == frame - 1)
            {
                ends[runs - 1] = frame;
            }
            else if (runs < MaxRuns)
            {
                starts[runs] = frame;
                ends[runs] = frame;
                runs++;
            }
            else
            {
                overflow = true;
            }
        }

        public void AppendTo(StringBuilder sb)
        {
            var inv = CultureInfo.InvariantCulture;
            for (int i = 0; i < runs; i++)
            {
                if (i > 0)
                {
                    sb.Append(", ");
                }
                sb.Append(starts[i].ToString(inv));
                if (ends[i] != starts[i])
                {
                    sb.Append('-').Append(ends[i].ToString(inv));
                }
            }
            if (overflow)
            {
                sb.Append(", …");
            }
        }
    }
}
