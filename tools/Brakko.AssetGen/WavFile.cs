/*
 * Builds a complete mono WAV file in memory, a 44-byte header and then two bytes per sample, and
 * returns it as an array.
 */
namespace Brakko.AssetGen;

public static class WavFile
{
    /// <summary>Mono 16-bit PCM. Samples are clamped to [-1, 1] and rounded (no dither, keeps output reproducible).</summary>
    public static byte[] Encode(float[] samples, int rate)
    {
        var dataLen = samples.Length * 2;
        using var ms = new MemoryStream(44 + dataLen);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size excludes its own 8-byte chunk header, hence 44 - 8 = 36 plus the data.
        w.Write(36 + dataLen);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataLen);
        foreach (var s in samples)
        {
            // Scaling by 32767 keeps both ends inside a short: 1 gives 32767 and -1 gives -32767.
            var v = Math.Clamp(s, -1f, 1f) * 32767.0;
            w.Write((short)Math.Round(v, MidpointRounding.AwayFromZero));
        }
        w.Flush();
        return ms.ToArray();
    }
}
