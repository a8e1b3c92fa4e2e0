using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Brakko.Engine;

namespace Brakko.Desktop;

/// <summary>What ends the program from outside the window: a signal (SIGTERM from a session's logout or a process manager,
/// SIGINT from Ctrl+C in a terminal, SIGHUP from a closed terminal), an error the X server reports, or the window
/// destroyed by another program. Each is turned into a request the host answers at its next frame the way it answers
/// the window's close button: window memory saved, the log closed, the data folder's lock released, the usual exit
/// code. Without this a signal ended the process on the spot and Xlib's own error handler ended it with exit code 1.</summary>
public static unsafe class ExternalClose
{
    const uint SysWmEvent = 0x201;
    const int SysWmX11 = 2;
    const int DestroyNotify = 17;

    static string? request;
    static int taken;
    static volatile bool windowGone;
    static volatile bool xErrorSeen;
    static IntPtr xErrorDisplay;
    static int xErrorCode;
    static int xRequestCode;
    static IntPtr xWindow;
    static PosixSignalRegistration?[]? signals;
    static bool watching;
    static bool catching;
    static delegate* unmanaged[Cdecl]<IntPtr, int, byte*, int, int> getErrorText;
    static delegate* unmanaged[Cdecl]<IntPtr, byte*, byte*, byte*, byte*, int, int> getErrorDatabaseText;

    /// <summary>From now on SIGTERM, SIGINT and SIGHUP ask the window to close instead of ending the process.</summary>
    public static void ListenForSignals()
    {
        if (signals != null)
        {
            return;
        }
        var held = new PosixSignalRegistration?[3];
        held[0] = Listen(PosixSignal.SIGTERM, "SIGTERM");
        held[1] = Listen(PosixSignal.SIGINT, "SIGINT");
        held[2] = Listen(PosixSignal.SIGHUP, "SIGHUP");
        signals = held;
    }

    static PosixSignalRegistration? Listen(PosixSignal signal, string name)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                // The process stays; the window closes at its next frame, and the shutdown guard sees the rest through.
                context.Cancel = true;
                Ask("Ended by " + name + "; closing as the window's close does.");
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    public static void StopListening()
    {
        if (signals == null)
        {
            return;
        }
        foreach (var s in signals)
        {
            s?.Dispose();
        }
        signals = null;
    }

    static void Ask(string why) => Interlocked.CompareExchange(ref request, why, null);

    /// <summary>X errors no longer end the process. Set before SDL starts: SDL keeps the handler it finds as the one its
    /// own hands errors on to, and puts it back just before it closes the display, when the errors of a window destroyed
    /// from outside (SDL destroying it again) arrive.</summary>
    public static void CatchXErrors()
    {
        if (catching || !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }
        catching = true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setHandler))
        {
            return;
        }
        if (NativeLibrary.TryGetExport(x11, "XGetErrorText", out var f))
        {
            getErrorText = (delegate* unmanaged[Cdecl]<IntPtr, int, byte*, int, int>)f;
        }
        if (NativeLibrary.TryGetExport(x11, "XGetErrorDatabaseText", out f))
        {
            getErrorDatabaseText = (delegate* unmanaged[Cdecl]<IntPtr, byte*, byte*, byte*, byte*, int, int>)f;
        }
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr>)setHandler)(&OnXError);
    }

    /// <summary>Under X: the window destroyed by another program is noticed.</summary>
    public static void WatchWindow(IntPtr sdlWindow)
    {
        if (watching || sdlWindow == IntPtr.Zero || SdlWindow.VideoDriver != "x11")
        {
            return;
        }
        watching = true;
        WatchDestroy(sdlWindow);
    }

    /// <summary>SDL passes the X server's events on as window-system events once asked; the one that says the window was
    /// destroyed is looked for as they come.</summary>
    static void WatchDestroy(IntPtr sdlWindow)
    {
        if (!PointerEvents.TryLoadSdl(out var sdl)
            || !NativeLibrary.TryGetExport(sdl, "SDL_GetWindowWMInfo", out var wmInfo)
            || !NativeLibrary.TryGetExport(sdl, "SDL_EventState", out var eventState)
            || !NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var addWatch))
        {
            return;
        }
        // SDL_SysWMinfo: the version asked for, the subsystem, then X's display and window.
        byte* info = stackalloc byte[128];
        new Span<byte>(info, 128).Clear();
        info[0] = 2;
        if (((delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)wmInfo)(sdlWindow, info) == 0 || *(int*)(info + 4) != SysWmX11)
        {
            return;
        }
        xWindow = *(IntPtr*)(info + 16);
        ((delegate* unmanaged[Cdecl]<uint, int, byte>)eventState)(SysWmEvent, 1);
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)addWatch)(&OnSdlEvent, IntPtr.Zero);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnSdlEvent(IntPtr userdata, IntPtr e)
    {
        if ((uint)Marshal.ReadInt32(e, 0) != SysWmEvent || windowGone)
        {
            return 1;
        }
        // SDL_SysWMmsg: version, subsystem, then the XEvent; a DestroyWindowEvent names the window at byte 40.
        IntPtr msg = Marshal.ReadIntPtr(e, 8);
        if (msg != IntPtr.Zero && Marshal.ReadInt32(msg, 4) == SysWmX11 && Marshal.ReadInt32(msg, 8) == DestroyNotify
            && Marshal.ReadIntPtr(msg, 8 + 40) == xWindow)
        {
            windowGone = true;
        }
        return 1;
    }

    /// <summary>Xlib's default handler prints the error and ends the process; this one notes the first and carries on
    /// (no X request may be made from here).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnXError(IntPtr display, IntPtr e)
    {
        if (!xErrorSeen)
        {
            xErrorDisplay = display;
            xErrorCode = Marshal.ReadByte(e, 32);
            xRequestCode = Marshal.ReadByte(e, 33);
            xErrorSeen = true;
        }
        return 0;
    }

    /// <summary>The window was destroyed from outside or the X server reported an error: the window system's teardown
    /// cannot be trusted to return (SDL hides a destroyed window and waits for word that it was hidden).</summary>
    public static bool WindowLost => windowGone || xErrorSeen;

    /// <summary>Why the window should close now; null, every other frame, when nothing asks (and once it has been told).</summary>
    public static string? TakeRequest()
    {
        // Asked once: the message is built (and the X error read) only while none is waiting.
        if (Volatile.Read(ref request) == null)
        {
            if (windowGone)
            {
                Ask("The window was destroyed from outside; closing as the window's close does.");
            }
            else if (xErrorSeen)
            {
                Ask("The window system reported an error (" + XErrorText() + "); closing as the window's close does.");
            }
        }
        var r = Volatile.Read(ref request);
        if (r == null || Interlocked.Exchange(ref taken, 1) != 0)
        {
            return null;
        }
        return r;
    }

    static string XErrorText()
    {
        string error = "error " + xErrorCode, call = "request " + xRequestCode;
        byte* buffer = stackalloc byte[256];
        if (getErrorText != null && getErrorText(xErrorDisplay, xErrorCode, buffer, 256) == 0 && buffer[0] != 0)
        {
            error = Marshal.PtrToStringUTF8((IntPtr)buffer) ?? error;
        }
        if (getErrorDatabaseText != null)
        {
            byte[] name = Encoding.ASCII.GetBytes("XRequest\0");
            byte[] code = Encoding.ASCII.GetBytes(xRequestCode + "\0");
            byte empty = 0;
            buffer[0] = 0;
            fixed (byte* n = name, c = code)
            {
                getErrorDatabaseText(xErrorDisplay, n, c, &empty, buffer, 256);
            }
            if (buffer[0] != 0)
            {
                call = Marshal.PtrToStringUTF8((IntPtr)buffer) ?? call;
            }
        }
        return error + " on " + call;
    }
}
