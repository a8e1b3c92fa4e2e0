using System.Runtime.InteropServices;

namespace Brakko.Desktop.Rendering;

/// <summary>Keeps the C heap from holding on to the big buffers the picture and font libraries borrow while they
/// decode: glibc otherwise raises its threshold for giving large blocks back to the system after the first one is
/// freed, so every later picture's buffers stay resident. Nothing happens on other C libraries.</summary>
public static class NativeHeap
{
    const int M_MMAP_THRESHOLD = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int param, int value);

    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            // A fixed threshold also turns the dynamic raising off.
            MallOpt(M_MMAP_THRESHOLD, 128 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Brakko.Engine.Log.Info("C heap left as it is: " + e.Message);
        }
    }
}
