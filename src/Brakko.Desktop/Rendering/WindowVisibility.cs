using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Brakko.Desktop.Rendering;

/// <summary>Whether the window can be seen at all: a minimised or hidden window is not drawn (the game's rules still
/// run). Asks SDL through the function MonoGame itself bound; where that cannot be found, the window counts as shown.</summary>
public static class WindowVisibility
{
    const uint Hidden = 0x8;
    const uint Minimized = 0x40;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate uint GetWindowFlags(IntPtr window);

    static GetWindowFlags? getFlags;
    static bool looked;

    public static bool IsHidden(GameWindow window)
    {
        if (!looked)
        {
            looked = true;
            getFlags = Find();
        }
        if (getFlags == null || window.Handle == IntPtr.Zero)
        {
            return false;
        }
        return (getFlags(window.Handle) & (Hidden | Minimized)) != 0;
    }

    static GetWindowFlags? Find()
    {
        try
        {
            var field = typeof(Microsoft.Xna.Framework.Game).Assembly.GetType("Sdl+Window")?.GetField("GetWindowFlags", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
            if (field?.GetValue(null) is Delegate bound)
            {
                return Marshal.GetDelegateForFunctionPointer<GetWindowFlags>(Marshal.GetFunctionPointerForDelegate(bound));
            }
        }
        catch (Exception e) when (e is ArgumentException or MemberAccessException or NotSupportedException or InvalidOperationException)
        {
            Brakko.Engine.Log.Info("Window visibility unknown: " + e.Message);
        }
        return null;
    }
}
