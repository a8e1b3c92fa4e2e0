using System.Diagnostics;
using System.Globalization;
using Brakko.Engine;

namespace Brakko.Desktop;

/// <summary>Where the time before the first frame goes: the host marks the end of each phase, and the first drawn
/// frame logs them all on one line (milliseconds each, from the process's start).</summary>
public static class StartupPhases
{
    const int MaxPhases = 24;

    static readonly string[] names = new string[MaxPhases];
    static readonly long[] ends = new long[MaxPhases];
    static readonly TimeSpan[] jit = new TimeSpan[MaxPhases];
    static TimeSpan jitAtBegin;
    static int count;
    static bool logged;

    static long mainEntered = Stopwatch.GetTimestamp();

    /// <summary>Called as Main starts; what came before it is the runtime's own start.</summary>
    public static void Begin()
    {
        mainEntered = Stopwatch.GetTimestamp();
        jitAtBegin = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
    }

    /// <summary>Ends the phase called <paramref name="name"/> now (the next one starts here). Main thread only.</summary>
    public static void Mark(string name)
    {
        if (logged || count == MaxPhases)
        {
            return;
        }
        names[count] = name;
        ends[count] = Stopwatch.GetTimestamp();
        jit[count] = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        count++;
    }

    /// <summary>The line for the log once the first frame is drawn <paramref name="totalMs"/> after the process
    /// started; marks after it are ignored.</summary>
    public static string Describe(double totalMs)
    {
        logged = true;
        var inv = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder("Start-up phases (ms): runtime ");
        sb.Append((totalMs - Stopwatch.GetElapsedTime(mainEntered).TotalMilliseconds).ToString("F0", inv));
        long previous = mainEntered;
        for (int i = 0; i < count; i++)
        {
            sb.Append(", ").Append(names[i]).Append(' ').Append(Stopwatch.GetElapsedTime(previous, ends[i]).TotalMilliseconds.ToString("F0", inv));
            double compiling = (jit[i] - (i == 0 ? jitAtBegin : jit[i - 1])).TotalMilliseconds;
            if (compiling >= 1)
            {
                sb.Append(" (compiling ").Append(compiling.ToString("F0", inv)).Append(')');
            }
            previous = ends[i];
        }
        return sb.ToString();
    }
}
