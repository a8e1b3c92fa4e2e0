using System.Runtime.InteropServices;

namespace Brakko.Desktop.Rendering;

/// <summary>Keeps the C heap from holding on to what the graphics driver, the picture decoder and the font library
/// borrow and give back while a screen is first drawn. Left alone, glibc keeps freed memory in the process: it raises
/// its threshold for returning large blocks after the first one is freed, gives each thread that allocates its own
/// arena (so one thread's freed blocks do not serve the next thread's needs), and returns free pages from the middle
/// of its heap only when asked. Nothing happens on other C libraries.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "mallopt's options keep malloc.h's spelling, so each can be looked up there.")]
public static class NativeHeap
{
    const int M_MMAP_THRESHOLD = -3;
    const int M_ARENA_MAX = -8;
    const int RusageSelf = 0;

    /// <summary>How far the process's peak must have risen since the last time free pages were returned before they
    /// are returned again: a return walks the whole heap (about 0.3 ms), so it is not done for every small rise.</summary>
    const long RiseKb = 512;

    static int state; // 0: not set up, 1: glibc, -1: another C library
    static long peakKbAtLastReturn;
    static readonly long[] usage = new long[18];

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    [DllImport("libc", EntryPoint = "getrusage")]
    static extern int GetRusage(int who, [Out] long[] usage);

    /// <summary>Sets the heap up; called as the program starts, before any thread of its own, so that the threads it
    /// starts share one arena.</summary>
    public static void SetUp()
    {
        if (state != 0)
        {
            return;
        }
        state = -1;
        // The peak is read from the 64-bit layout of the usage record.
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            return;
        }
        try
        {
            // A fixed threshold also turns the dynamic raising off.
            MallOpt(M_MMAP_THRESHOLD, 128 * 1024);
            // One arena for every thread (decoders, the driver's, the sound mixer's), so what one frees serves the
            // next one's needs: a game's peak fell by about 3 MB, and frame times did not change.
            MallOpt(M_ARENA_MAX, 1);
            // Probes that the heap can give pages back, so that a missing entry point shows here, not mid-game.
            MallocTrim(0);
            state = 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Brakko.Engine.Log.Info("C heap left as it is: " + e.Message);
        }
    }

    /// <summary>Returns the heap's free pages to the system when the process's peak resident memory has risen since
    /// the last return. Called once an update: it costs one system call when nothing rose, which is every update once
    /// a screen's first frames are drawn.</summary>
    public static void ReturnFreePagesAfterRise()
    {
        if (state != 1 || GetRusage(RusageSelf, usage) != 0)
        {
            return;
        }
        // struct rusage: two timevals (16 bytes each on 64-bit Linux), then the peak resident size in KB.
        long peakKb = usage[4];
        if (peakKb < peakKbAtLastReturn + RiseKb)
        {
            return;
        }
        MallocTrim(0);
        peakKbAtLastReturn = peakKb;
    }
}
