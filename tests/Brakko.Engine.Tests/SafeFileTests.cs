/*
 * Checks that SafeFile.Read returns a file's exact bytes up to a given bound and reports a problem
 * beyond it, using a temporary file that is deleted even when an assertion fails.
 */
using Brakko.Engine;

namespace Brakko.Engine.Tests;

public class SafeFileTests
{
    /// <summary>Sizes around the bound and around the first read's reach: every byte comes back, and one byte over
    /// the bound is refused.</summary>
    [Theory]
    [InlineData(0, 100, true)]
    [InlineData(1, 100, true)]
    [InlineData(100, 100, true)]
    [InlineData(101, 100, false)]
    [InlineData(200_000, 300_000, true)]
    [InlineData(300_001, 300_000, false)]
    public void AWholeFileComesBackUpToItsBound(int size, int bound, bool read)
    {
        string path = Path.Combine(Path.GetTempPath(), "brakko-safefile-" + Guid.NewGuid().ToString("N"));
        var data = new byte[size];
        for (int i = 0; i < size; i++)
        {
            // The cast keeps the low eight bits, so i = 20 gives 265 - 256 = 9. The pattern
            // repeats only every 256 bytes, which lets most misplaced or missing pieces show up in
            // the comparison.
            data[i] = (byte)(i * 13 + 5);
        }
        File.WriteAllBytes(path, data);
        try
        {
            var result = SafeFile.Read(path, bound);
            Assert.Equal(read, result.Ok);
            if (read)
            {
                Assert.Equal(data, result.Bytes);
            }
            else
            {
                Assert.Contains("larger than", result.Problem, StringComparison.Ordinal);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
