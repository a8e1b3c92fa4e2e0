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

    public void Skip() => Skipped++;

    /// <summary>A frame's own work (update, drawing and presenting, not the wait for the next), after the warm-up.</summary>
    public void Work(int frame, double ms, int frameQuads)
    {
        if (Drawn <= WarmUpFrames)
        {
            return;
        }
        if (fullCollectionsAtWarmUp < 0)
        {
            fullCollectionsAtWarmUp = GC.CollectionCount(2);
        }
        workBuckets[Math.Clamp((int)(ms / BucketMs), 0, Buckets - 1)]++;
        workCount++;
        quads += frameQuads;
        if (ms > worstWork)
        {
            worstWork = ms;
            worstFrame = frame;
        }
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
        return sb.ToString();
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
