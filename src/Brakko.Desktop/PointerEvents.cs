/*
 * Registers a native callback with SDL's event watch and turns its mouse motion and left-button
 * events into a bounded first-in, first-out queue. TryCreate finds the SDL library and its two
 * watch functions, and the constructor hooks OnEvent in. From then on OnEvent filters and decodes
 * each event and Push stores it, while the consumer reads with TryPeek and removes with Pop. The
 * queue's ring, head and count are shared by both sides and touched only under one lock. Dispose
 * must be called to unhook the callback.
 */
using System.Runtime.InteropServices;
using Brakko.Engine;

namespace Brakko.Desktop;

/// <summary>Every mouse event the window system reports, in order, taken from SDL as it is pumped. Polling the mouse
/// once a frame loses the end of a quick flick and misses drags sent as absolute pointer moves (remote desktops,
/// tablets, injected input); the queue keeps each press, move and lift with its own position.</summary>
public sealed class PointerEvents : IDisposable
{
    public enum Kind : byte
    {
        Move,
        Down,
        Up,
    }

    public readonly record struct Event(Kind Kind, int X, int Y);

    const uint MouseMotion = 0x400;
    const uint MouseButtonDown = 0x401;
    const uint MouseButtonUp = 0x402;
    const uint TouchMouseId = uint.MaxValue;
    const byte LeftButton = 1;
    const int Capacity = 256;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void WatchCall(IntPtr filter, IntPtr userdata);

    readonly Event[] ring = new Event[Capacity];
    readonly object gate = new();
    /// <summary>
    /// Held in a field because native code keeps only the bare pointer, which does not stop the
    /// garbage collector from taking the delegate.
    /// </summary>
    readonly EventFilter filter;
    readonly IntPtr filterPointer;
    readonly WatchCall? delWatch;
    /// <summary>
    /// Index of the oldest event; the next free slot is (head + count) % Capacity. With head 250
    /// and count 10 that is 260 % 256 = 4.
    /// </summary>
    int head;
    int count;
    volatile bool disposed;

    PointerEvents(WatchCall add, WatchCall del)
    {
        filter = OnEvent;
        filterPointer = Marshal.GetFunctionPointerForDelegate(filter);
        delWatch = del;
        // Registered last, since OnEvent may be called as soon as SDL has the pointer and needs
        // the fields ready.
        add(filterPointer, IntPtr.Zero);
    }

    /// <summary>Hooks into SDL's event stream; null when the library cannot be reached (the host then polls).</summary>
    public static PointerEvents? TryCreate()
    {
        try
        {
            if (!TryLoadSdl(out var lib)
                || !NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add)
                || !NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var del))
            {
                Log.Info("Pointer events: SDL not reachable; the mouse is polled once a frame.");
                return null;
            }
            return new PointerEvents(Marshal.GetDelegateForFunctionPointer<WatchCall>(add), Marshal.GetDelegateForFunctionPointer<WatchCall>(del));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException)
        {
            Log.Info("Pointer events unavailable: " + e.Message);
            return null;
        }
    }

    internal static bool TryLoadSdl(out IntPtr lib)
    {
        string name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        // The copy MonoGame already loaded: the same file gives back the same handle.
        if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out lib))
        {
            return true;
        }
        string rid = RuntimeInformation.RuntimeIdentifier;
        string arch = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64";
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        // Tried from the most specific folder to the plainest: on x64 Linux,
        // runtimes/linux-x64/native, then runtimes/linux/native, then the program's own folder.
        // Only after these is the bare name left to the system's search.
        foreach (string dir in new[] { Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native"), Path.Combine(AppContext.BaseDirectory, "runtimes", os + "-" + arch, "native"), Path.Combine(AppContext.BaseDirectory, "runtimes", os, "native"), AppContext.BaseDirectory })
        {
            if (NativeLibrary.TryLoad(Path.Combine(dir, name), out lib))
            {
                return true;
            }
        }
        return NativeLibrary.TryLoad(name, out lib);
    }

    /// <summary>
    /// Decodes by byte offset into SDL's event structure. SDL ignores what a watch returns, so the
    /// 1 does not affect delivery.
    /// </summary>
    int OnEvent(IntPtr userdata, IntPtr e)
    {
        if (disposed)
        {
            return 1;
        }
        uint type = (uint)Marshal.ReadInt32(e, 0);
        if (type is not (MouseMotion or MouseButtonDown or MouseButtonUp))
        {
            return 1;
        }
        // Touches come on their own path; SDL's mouse copies of them are left out.
        if ((uint)Marshal.ReadInt32(e, 12) == TouchMouseId)
        {
            return 1;
        }
        // Motion and button events both keep x at offset 20 and y at 24. Byte 16 is the button
        // number only in a button event, so it is read after motion is ruled out.
        int x = Marshal.ReadInt32(e, 20);
        int y = Marshal.ReadInt32(e, 24);
        if (type == MouseMotion)
        {
            Push(new Event(Kind.Move, x, y));
        }
        else if (Marshal.ReadByte(e, 16) == LeftButton)
        {
            Push(new Event(type == MouseButtonDown ? Kind.Down : Kind.Up, x, y));
        }
        return 1;
    }

    void Push(Event ev)
    {
        lock (gate)
        {
            if (count == Capacity)
            {
                // Full (the game stalled): drop the oldest move, never a press or a lift.
                int drop = -1;
                for (int i = 0; i < count; i++)
                {
                    if (ring[(head + i) % Capacity].Kind == Kind.Move)
                    {
                        drop = i;
                        break;
                    }
                }
                // Only presses and lifts are queued, so they stay and the new event is not stored.
                if (drop < 0)
                {
                    return;
                }
                // Closes the gap by moving older events one slot towards the newer end, which
                // keeps their order. With head 0 and drop 2, slot 1 goes to 2, slot 0 to 1, and
                // head becomes 1.
                for (int i = drop; i > 0; i--)
                {
                    ring[(head + i) % Capacity] = ring[(head + i - 1) % Capacity];
                }
                head = (head + 1) % Capacity;
                count--;
            }
            ring[(head + count) % Capacity] = ev;
            count++;
        }
    }

    /// <summary>
    /// Copies the oldest event and leaves it queued until Pop; an empty queue gives false and a
    /// default event.
    /// </summary>
    public bool TryPeek(out Event ev)
    {
        lock (gate)
        {
            if (count == 0)
            {
                ev = default;
                return false;
            }
            ev = ring[head];
            return true;
        }
    }

    public void Pop()
    {
        lock (gate)
        {
            if (count > 0)
            {
                head = (head + 1) % Capacity;
                count--;
            }
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            head = 0;
            count = 0;
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        // Set before unhooking, so a callback arriving meanwhile returns without queuing.
        disposed = true;
        // SDL finds the watch to remove by callback and userdata together, so both must match
        // those given at registration.
        delWatch?.Invoke(filterPointer, IntPtr.Zero);
        GC.KeepAlive(filter);
    }
}
