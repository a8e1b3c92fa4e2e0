/*
 * Hands web addresses to the system's browser and text to its clipboard, reporting failure by a
 * false return and a log line rather than an exception in the cases it expects. OpenUrl starts a
 * process; outside Windows, WatchOpener follows that process and leaves a failed address in a
 * shared field, which TakeFailedOpen reads and clears. A true from OpenUrl therefore means only
 * that the opener started. SetClipboard looks for SDL's native function on its first call and
 * keeps the result, found or not, for later calls.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Brakko.Engine;

namespace Brakko.Desktop;

/// <summary>The desktop's URL handler and clipboard.</summary>
public static class DesktopServices
{
    /// <summary>Opens web addresses only: anything else (files, custom schemes) could run local programs.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning("Not a web address; not opened: " + url);
            return false;
        }
        try
        {
            ProcessStartInfo info;
            if (OperatingSystem.IsWindows())
            {
                // Without the shell, Process.Start would take the address for the name of a
                // program to run.
                info = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            }
            else
            {
                info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                // An argument list, never a shell line, so the address cannot become a command.
                info.ArgumentList.Add(uri.AbsoluteUri);
            }
            var p = Process.Start(info);
            if (p == null)
            {
                return false;
            }
            if (OperatingSystem.IsWindows())
            {
                // Releases only this object's handle; the started program keeps running.
                p.Dispose();
            }
            else
            {
                // xdg-open starts fine where no browser is installed, and only its exit says it opened nothing.
                WatchOpener(p, uri.AbsoluteUri);
            }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("Could not open " + uri.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Holds one address: a second failure before TakeFailedOpen is called replaces the first.
    /// </summary>
    static string? failedOpen;

    /// <summary>An address whose opener has since exited with a failure, once; null when there is none.</summary>
    public static string? TakeFailedOpen() => Volatile.Read(ref failedOpen) == null ? null : Interlocked.Exchange(ref failedOpen, null);

    static void WatchOpener(Process opener, string url)
    {
        // Attached before events are enabled, so an opener that exits at once is still noticed.
        // The handler runs on a pool thread, hence the Interlocked write.
        opener.Exited += (_, _) =>
        {
            // Read before Dispose, after which the exit code can no longer be asked for.
            int code = opener.ExitCode;
            opener.Dispose();
            if (code != 0)
            {
                Interlocked.Exchange(ref failedOpen, url);
            }
        };
        opener.EnableRaisingEvents = true;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int SetClipboardText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);

    static SetClipboardText? setClipboard;
    /// <summary>
    /// Tells "not searched yet" from "searched and not found", both of which leave setClipboard
    /// null; a failed search is not repeated.
    /// </summary>
    static bool clipboardLooked;

    /// <summary>Through SDL, which MonoGame has already loaded and which knows every desktop's clipboard.</summary>
    public static bool SetClipboard(string text)
    {
        if (!clipboardLooked)
        {
            clipboardLooked = true;
            setClipboard = FindSdlClipboard();
        }
        if (setClipboard == null)
        {
            Log.Warning("No clipboard available.");
            return false;
        }
        // SDL returns 0 for success and a negative number for failure.
        return setClipboard(text) == 0;
    }

    static SetClipboardText? FindSdlClipboard()
    {
        string baseDir = AppContext.BaseDirectory;
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"] : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"] : ["libSDL2-2.0.so.0", "libSDL2.so"];
        string rid = RuntimeInformation.RuntimeIdentifier;
        // X64 becomes "x64", so on Linux the last folder tried is runtimes/linux-x64/native.
        string arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        foreach (var name in names)
        {
            foreach (var dir in new[] { baseDir, Path.Combine(baseDir, "runtimes", rid, "native"), Path.Combine(baseDir, "runtimes", os + "-" + arch, "native") })
            {
                string p = Path.Combine(dir, name);
                if (File.Exists(p) && NativeLibrary.TryLoad(p, out var lib) && NativeLibrary.TryGetExport(lib, "SDL_SetClipboardText", out var fn))
                {
                    return Marshal.GetDelegateForFunctionPointer<SetClipboardText>(fn);
                }
            }
            // A bare name leaves the search to the system's loader, tried only after the program's
            // own folders have failed for this name.
            if (NativeLibrary.TryLoad(name, out var lib2) && NativeLibrary.TryGetExport(lib2, "SDL_SetClipboardText", out var fn2))
            {
                return Marshal.GetDelegateForFunctionPointer<SetClipboardText>(fn2);
            }
        }
        return null;
    }
}
