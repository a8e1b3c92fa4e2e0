using System.Runtime.InteropServices;
using Brakko.Engine;

namespace Brakko.Desktop;

/// <summary>What SDL knows about the window and the display that MonoGame does not pass on: the frame the window manager
/// puts around the window, the part of the display windows may use, and which video driver runs. Each answer is null
/// where SDL cannot be reached or does not know.</summary>
public static unsafe class SdlWindow
{
    static delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int*, int*, int> getBorders;
    static delegate* unmanaged[Cdecl]<int, Rect4*, int> getUsableBounds;
    static delegate* unmanaged[Cdecl]<IntPtr, int> getDisplayIndex;
    static delegate* unmanaged[Cdecl]<IntPtr> getVideoDriver;
    static bool looked;

    [StructLayout(LayoutKind.Sequential)]
    struct Rect4
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }

    static void Find()
    {
        if (looked)
        {
            return;
        }
        looked = true;
        try
        {
            if (!PointerEvents.TryLoadSdl(out var lib))
            {
                return;
            }
            if (NativeLibrary.TryGetExport(lib, "SDL_GetWindowBordersSize", out var f))
            {
                getBorders = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int*, int*, int>)f;
            }
            if (NativeLibrary.TryGetExport(lib, "SDL_GetDisplayUsableBounds", out f))
            {
                getUsableBounds = (delegate* unmanaged[Cdecl]<int, Rect4*, int>)f;
            }
            if (NativeLibrary.TryGetExport(lib, "SDL_GetWindowDisplayIndex", out f))
            {
                getDisplayIndex = (delegate* unmanaged[Cdecl]<IntPtr, int>)f;
            }
            if (NativeLibrary.TryGetExport(lib, "SDL_GetCurrentVideoDriver", out f))
            {
                getVideoDriver = (delegate* unmanaged[Cdecl]<IntPtr>)f;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            Log.Info("Window frame and usable area unknown: " + e.Message);
        }
    }

    /// <summary>The video driver SDL runs on ("x11", "wayland", "windows", "cocoa"), or null.</summary>
    public static string? VideoDriver
    {
        get
        {
            Find();
            return getVideoDriver == null ? null : Marshal.PtrToStringUTF8(getVideoDriver());
        }
    }

    /// <summary>The window manager's frame around the window (left and top edges), once it is known.</summary>
    public static (int left, int top)? Borders(IntPtr window)
    {
        Find();
        if (getBorders == null || window == IntPtr.Zero)
        {
            return null;
        }
        int top, left, bottom, right;
        if (getBorders(window, &top, &left, &bottom, &right) != 0)
        {
            return null;
        }
        return (left, top);
    }

    /// <summary>The part of the window's display that windows may cover (less panels and docks), or null.</summary>
    public static (int x, int y, int w, int h)? UsableArea(IntPtr window)
    {
        Find();
        if (getUsableBounds == null)
        {
            return null;
        }
        int display = 0;
        if (getDisplayIndex != null && window != IntPtr.Zero)
        {
            display = Math.Max(0, getDisplayIndex(window));
        }
        Rect4 r;
        if (getUsableBounds(display, &r) != 0 || r.W <= 0 || r.H <= 0)
        {
            return null;
        }
        return (r.X, r.Y, r.W, r.H);
    }
}
