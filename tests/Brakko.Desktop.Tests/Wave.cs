/*
 * Walks the chunks of a RIFF file and reduces its samples to a length and two loudness figures, so
 * a test can tell sound from silence. Measure keeps the fields of the "fmt " chunk until it meets
 * "data", then hands them and the sample bytes to Read. Read scales samples to a full scale of
 * 1.0, whatever their width. Input it can't handle fails the calling test through Assert.
 */
namespace Brakko.Desktop.Tests;

/// <summary>Loudness of a WAV file as OpenAL Soft's wave output writes it (16-bit PCM or 32-bit float, plain or
/// extensible header).</summary>
public static class Wave
{
    public readonly record struct Level(double Seconds, double Peak, double Rms);

    public static Level Measure(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 44 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8),
            path + " is not a WAV file (" + bytes.Length + " bytes)");
        int format = 0, channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(bytes, body);
                channels = BitConverter.ToUInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToUInt16(bytes, body + 14);
                // The sub-format sits at bytes 24 and 25 of the chunk, so a chunk shorter than 26
                // bytes keeps 0xFFFE and Read rejects it.
                if (format == 0xFFFE && size >= 26)
                {
                    // Extensible: the real format is the first two bytes of the sub-format id.
                    format = BitConverter.ToUInt16(bytes, body + 24);
                }
            }
            else if (id == "data")
            {
                // A writer that was not closed leaves the size unset; take the rest of the file then.
                int length = size <= 0 || body + size > bytes.Length ? bytes.Length - body : size;
                return Read(bytes.AsSpan(body, length), format, channels, rate, bits);
            }
            // RIFF pads odd chunks to an even length: a body of 5 bytes moves on by 6.
            pos = body + size + (size & 1);
            // A negative size would send pos backwards and could loop for ever, so the walk ends
            // in the failure below.
            if (size < 0)
            {
                break;
            }
        }
        Assert.Fail(path + " has no data chunk");
        return default;
    }

    static Level Read(ReadOnlySpan<byte> data, int format, int channels, int rate, int bits)
    {
        // Also catches a data chunk that comes before any "fmt " chunk, as both values are then
        // still 0 and would be divisors below.
        Assert.True(channels > 0 && rate > 0, "bad WAV header: " + channels + " channels at " + rate + " Hz");
        double peak = 0, sum = 0;
        long n = 0;
        if (format == 3 && bits == 32)
        {
            for (int i = 0; i + 4 <= data.Length; i += 4, n++)
            {
                double v = BitConverter.ToSingle(data[i..]);
                peak = Math.Max(peak, Math.Abs(v));
                sum += v * v;
            }
        }
        else if (format == 1 && bits == 16)
        {
            for (int i = 0; i + 2 <= data.Length; i += 2, n++)
            {
                // -32768 becomes -1.0 and 16384 becomes 0.5.
                double v = BitConverter.ToInt16(data[i..]) / 32768.0;
                peak = Math.Max(peak, Math.Abs(v));
                sum += v * v;
            }
        }
        else if (format == 1 && bits == 8)
        {
            for (int i = 0; i < data.Length; i++, n++)
            {
                // 8-bit WAV samples are unsigned with silence at 128, so 0 becomes -1.0.
                double v = (data[i] - 128) / 128.0;
                peak = Math.Max(peak, Math.Abs(v));
                sum += v * v;
            }
        }
        else
        {
            Assert.Fail("unexpected WAV sample format " + format + " with " + bits + " bits");
        }
        // n counts the samples of all channels together: 96000 samples in 2 channels at 48000 Hz
        // last 1 s.
        return new Level(n / (double)channels / rate, peak, n > 0 ? Math.Sqrt(sum / n) : 0);
    }
}
