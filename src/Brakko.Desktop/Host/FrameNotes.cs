using System.Diagnostics;
using Brakko.Desktop.Rendering;
using Brakko.Engine;

namespace Brakko.Desktop;

/// <summary>What each presented frame cost (update, draw, present, compiling, collections, pictures, glyphs) for the
/// slow-frame log, and how long a new scene took to reach the screen.</summary>
sealed class FrameNotes
{
    readonly DrawStats drawStats = new();
    long frameStart;
    bool open;
    long drawTicks;
    long drawEnd;
    long allocAtStart;
    long compiledAtStart;
    TimeSpan compileTimeAtStart;
    int gen0AtStart;
    int gen1AtStart;
    int gen2AtStart;
    int glyphsAtStart;
    int picturesAtStart;
    long pictureTicksAtStart;
    long glyphTicksAtStart;
    int scenesBuilt;
    int scenesAtStart;
    string? sceneToShow;
    long sceneAskedAt;
    bool sceneShown;

    public DrawStats DrawStats => drawStats;

    /// <summary>An update starts. Not when catching up (an update whose drawing is not presented yet): the presented
    /// frame carries both.</summary>
    public void UpdateStarts(SceneRenderer? renderer)
    {
        if (!open)
        {
            Begin(Stopwatch.GetTimestamp(), renderer);
        }
        open = true;
    }

    /// <summary>This frame is not presented (skipped, hidden, or the first one, whose times are the start-up's).</summary>
    public void Close() => open = false;

    void Begin(long now, SceneRenderer? renderer)
    {
        frameStart = now;
        drawTicks = 0;
        drawEnd = 0;
        allocAtStart = GC.GetAllocatedBytesForCurrentThread();
        compiledAtStart = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        compileTimeAtStart = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        gen0AtStart = GC.CollectionCount(0);
        gen1AtStart = GC.CollectionCount(1);
        gen2AtStart = GC.CollectionCount(2);
        glyphsAtStart = renderer?.Fonts.GlyphsMade ?? 0;
        picturesAtStart = renderer?.Textures.Loaded ?? 0;
        pictureTicksAtStart = renderer?.Textures.LoadTicks ?? 0;
        glyphTicksAtStart = renderer?.Fonts.RasterTicks ?? 0;
        scenesAtStart = scenesBuilt;
    }

    /// <summary>Times the drawing inside the engine's step.</summary>
    public void Drawn(long start)
    {
        drawEnd = Stopwatch.GetTimestamp();
        drawTicks += drawEnd - start;
    }

    /// <summary>A scene is built at the end of the frame that asked for it (a press, a key); the time to its first
    /// presented frame is measured from that frame's start.</summary>
    public void SceneBuilt(string name)
    {
        scenesBuilt++;
        sceneToShow = name;
        sceneAskedAt = frameStart != 0 ? frameStart : Stopwatch.GetTimestamp();
        sceneShown = false;
    }

    /// <summary>A frame holding the newly built scene was drawn; it is logged once presented.</summary>
    public void SceneDrawn() => sceneShown = sceneToShow != null;

    /// <summary>Logs the scene's time to the screen when its frame has been presented.</summary>
    public void LogSceneIfShown(int frame)
    {
        if (!sceneShown)
        {
            return;
        }
        double ms = Stopwatch.GetElapsedTime(sceneAskedAt).TotalMilliseconds;
        Log.Info("Scene " + sceneToShow + " shown " + ms.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)
            + " ms after the start of the frame that asked for it (frame " + frame + ")");
        sceneToShow = null;
        sceneShown = false;
    }

    /// <summary>The frame was presented: its note goes to the draw statistics.</summary>
    public void Presented(int frame, long presentStart, long presentEnd, SceneRenderer? renderer)
    {
        long end = Stopwatch.GetTimestamp();
        long drawnTo = drawEnd != 0 ? drawEnd : presentStart;
        double draw = drawTicks * 1000.0 / Stopwatch.Frequency;
        var note = new DrawStats.FrameNote
        {
            Frame = frame,
            Ms = Ms(frameStart, end),
            UpdateMs = Ms(frameStart, drawnTo) - draw,
            DrawMs = draw,
            AfterDrawMs = Ms(drawnTo, presentStart) + Ms(presentEnd, end),
            PresentMs = Ms(presentStart, presentEnd),
            MethodsCompiled = (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledAtStart),
            CompileMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compileTimeAtStart).TotalMilliseconds,
            Gen0 = GC.CollectionCount(0) - gen0AtStart,
            Gen1 = GC.CollectionCount(1) - gen1AtStart,
            Gen2 = GC.CollectionCount(2) - gen2AtStart,
            Allocated = GC.GetAllocatedBytesForCurrentThread() - allocAtStart,
            Glyphs = (renderer?.Fonts.GlyphsMade ?? 0) - glyphsAtStart,
            Pictures = (renderer?.Textures.Loaded ?? 0) - picturesAtStart,
            PicturesMs = ((renderer?.Textures.LoadTicks ?? 0) - pictureTicksAtStart) * 1000.0 / Stopwatch.Frequency,
            GlyphsMs = ((renderer?.Fonts.RasterTicks ?? 0) - glyphTicksAtStart) * 1000.0 / Stopwatch.Frequency,
            SceneLoaded = scenesBuilt != scenesAtStart,
        };
        drawStats.Work(note, renderer?.Batch.Quads ?? 0);
        open = false;
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
