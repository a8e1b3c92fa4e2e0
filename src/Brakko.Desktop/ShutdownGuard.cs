using System.Runtime.InteropServices;
using Brakko.Engine;

namespace Brakko.Desktop;

/// <summary>Makes sure the process ends once the window closes. By then progress is saved (every change is saved when it
/// happens), so if the window system's teardown hangs (the software GL driver can wait forever on its own threads) the
/// process ends itself after a short grace time instead of staying.</summary>
public static class ShutdownGuard
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(2);

    static int armed;
    static volatile int exitCode;

    /// <summary>The code the process ends with if the guard has to end it.</summary>
    public static int ExitCode
    {
        get => exitCode;
        set => exitCode = value;
    }

    /// <summary>Starts the grace time; later calls change nothing.</summary>
    public static void Arm()
    {
        if (Interlocked.Exchange(ref armed, 1) != 0)
        {
            return;
        }
        var t = new Thread(Watch) { IsBackground = true, Name = "Shutdown guard" };
        t.Start();
    }

    static void Watch()
    {
        Thread.Sleep(Grace);
        Log.Warning("The window did not finish closing within " + Grace.TotalSeconds + " s; ending the process.");
        Log.CloseFile();
        Console.Error.Flush();
        ExitNow(exitCode);
    }

    /// <summary>Ends the process now, with the log complete: for a window whose teardown is known to hang.</summary>
    public static void EndNow(int code, string why)
    {
        Log.Info(why);
        Log.CloseFile();
        Console.Error.Flush();
        ExitNow(code);
    }

    /// <summary>Ends the process at once, running no exit handlers (one of them may be what hangs).</summary>
    static void ExitNow(int code)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                TerminateProcess(GetCurrentProcess(), (uint)code);
            }
            else
            {
                _exit(code);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        Environment.Exit(code);
    }

    [DllImport("libc")]
    static extern void _exit(int code);

    [DllImport("kernel32")]
    static extern IntPtr GetCurrentProcess();

    [DllImport("kernel32")]
    [return: MarshalAs(UnmanagedType.Bool)]
    static extern bool TerminateProcess(IntPtr process, uint code);
}
