using System.Runtime.InteropServices;
using Brakko.Desktop.Rendering;
using Xunit;

namespace Brakko.Desktop.Tests;

public unsafe class NativeHeapTests
{
    static long ResidentKb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim());
            }
        }
        throw new InvalidOperationException("no VmRSS");
    }

    /// <summary>What the driver does while a screen is first drawn: many small blocks borrowed and given back, with
    /// one still held above them, so the heap cannot shrink from its top. Once the peak has risen, the next update's
    /// call gives the freed pages back.</summary>
    [Fact]
    public void FreedSmallBlocksGoBackToTheSystemOnceThePeakRises()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        NativeHeap.SetUp();
        NativeHeap.ReturnFreePagesAfterRise();
        const int Block = 16 * 1024, Count = 4096; // 64 MB
        var blocks = new nint[Count];
        for (int i = 0; i < Count; i++)
        {
            blocks[i] = (nint)NativeMemory.Alloc(Block);
            new Span<byte>((void*)blocks[i], Block).Fill(1);
        }
        try
        {
            for (int i = 0; i < Count - 1; i++)
            {
                NativeMemory.Free((void*)blocks[i]);
                blocks[i] = 0;
            }
            long before = ResidentKb();
            NativeHeap.ReturnFreePagesAfterRise();
            long after = ResidentKb();
            Assert.True(before - after > 32 * 1024, "resident " + before + " KB before, " + after + " KB after");
        }
        finally
        {
            NativeMemory.Free((void*)blocks[Count - 1]);
        }
    }
}
