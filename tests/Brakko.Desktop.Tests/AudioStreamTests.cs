/*
 * Checks streamed WAV reading against files built byte by byte in a temporary folder. Wav writes a
 * file around generated samples, StreamedClip.TryRead parses its header, and Drain pulls bytes
 * from the opened feed for comparison with the source. The looped, one-shot and refused cases all
 * go through that same writer, so a change to its layout touches every test here.
 */
using System.Buffers.Binary;
using Brakko.Desktop.Audio;

namespace Brakko.Desktop.Tests;

/// <summary>The music's streaming: what the chunks hold, read from a WAV file written here.</summary>
public sealed class AudioStreamTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a folder of its
    /// own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "brakko-stream-" + Guid.NewGuid().ToString("N")[..8]);

    public AudioStreamTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// The tests dispose their feeds before this runs; on Windows a file still held open would stop
    /// the deletion.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A 16-bit PCM file with a LIST chunk of odd size before its samples, as editors write them.</summary>
    string Wav(byte[] samples, int channels = 1, int bits = 16, int format = 1)
    {
        // The chunk declares 3 bytes but takes up 4, because RIFF pads odd chunks to an even
        // length. A reader that skips only 3 looks for the next chunk one byte too early and
        // misses the samples.
        var list = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // A u8 literal is written as bare bytes, whereas BinaryWriter would put a length before a
        // string.
        w.Write("RIFF"u8);
        // The RIFF size counts what follows this field: 4 for WAVE, 24 for the fmt chunk with its
        // header, the LIST chunk, 8 for the data header, and the samples. With 14 sample bytes
        // that is 4 + 24 + 12 + 8 + 14 = 62.
        w.Write(4 + 24 + list.Length + 8 + samples.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(22050);
        w.Write(22050 * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write(list);
        w.Write("data"u8);
        w.Write(samples.Length);
        w.Write(samples);
        w.Flush();
        string path = Path.Combine(dir, Guid.NewGuid().ToString("N")[..8] + ".wav");
        File.WriteAllBytes(path, ms.ToArray());
        return path;
    }

    static byte[] Samples(int frames, int channels)
    {
        var b = new byte[frames * channels * 2];
        for (int i = 0; i < frames * channels; i++)
        {
            // Steps of 37 make neighbouring samples differ, so a lost or repeated one shows. From
            // i = 1021 the value passes 32767 (32777) and the cast wraps it to -32759, which does
            // no harm to a byte comparison.
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), (short)(i * 37 - 5000));
        }
        return b;
    }

    /// <summary>
    /// Stops when a fill gives 0 bytes or maxBytes is reached. The limit is checked before a fill,
    /// so the result can exceed it by up to one byte less than a chunk. A looped feed has no end,
    /// so there the limit is what stops the reading.
    /// </summary>
    static List<byte> Drain(StreamedClip.Feed feed, int chunk, int maxBytes)
    {
        var all = new List<byte>();
        var buffer = new byte[chunk];
        while (all.Count < maxBytes)
        {
            int n = feed.Fill(buffer);
            if (n == 0)
            {
                break;
            }
            all.AddRange(buffer.AsSpan(0, n).ToArray());
        }
        return all;
    }

    /// <summary>
    /// The chunk sizes meet the loop point differently: 300 bytes is a small part of the 2000-byte
    /// clip, 4002 is longer than the 4000-byte stereo clip and no multiple of its 4-byte frame, and
    /// 3000 spans the 14-byte clip many times over.
    /// </summary>
    [Theory]
    [InlineData(1, 1000, 300)]
    [InlineData(2, 1000, 4002)]
    [InlineData(1, 7, 3000)]
    public void ALoopedClipRunsOnFromItsStartWithoutAGapOrASplitFrame(int channels, int frames, int chunk)
    {
        var samples = Samples(frames, channels);
        var clip = StreamedClip.TryRead(Wav(samples, channels))!;
        Assert.Equal((22050, channels, samples.Length), (clip.SampleRate, clip.Channels, (int)clip.DataLength));
        using var feed = clip.Open(loop: true);
        var played = Drain(feed, chunk, samples.Length * 3 + 10);
        Assert.True(played.Count >= samples.Length * 3);
        for (int i = 0; i < played.Count; i++)
        {
            // Byte i of the output has to be byte i modulo the clip's length, so a gap, a repeat
            // or a slip at the loop point fails at the first wrong byte.
            Assert.Equal(samples[i % samples.Length], played[i]);
        }
        Assert.Equal(0, played.Count % (channels * 2));
        Assert.False(feed.Ended);
    }

    /// <summary>
    /// The clip is 1001 frames of 4 bytes, 4004 in all, which 1000-byte fills do not divide evenly,
    /// so the end falls inside a fill. The comparison would show padding after the last sample as
    /// well as a missing tail.
    /// </summary>
    [Fact]
    public void AOneShotEndsExactlyAtItsLastSample()
    {
        var samples = Samples(1001, 2);
        using var feed = StreamedClip.TryRead(Wav(samples, 2))!.Open(loop: false);
        var played = Drain(feed, 1000, int.MaxValue);
        Assert.Equal(samples, played.ToArray());
        Assert.True(feed.Ended);
    }

    /// <summary>
    /// Each row departs from a file that can be streamed in one respect: 8 bits, format code 3, or
    /// three channels. Only the header changes with bits and format; the sample bytes are made the
    /// same way.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 1)]
    [InlineData(1, 16, 3)]
    [InlineData(3, 16, 1)]
    public void FilesItCannotStreamAreLeftToTheWholeLoader(int channels, int bits, int format)
    {
        Assert.Null(StreamedClip.TryRead(Wav(Samples(100, channels), channels, bits, format)));
        string notWav = Path.Combine(dir, "not.wav");
        File.WriteAllText(notWav, "hello, not a sound");
        // A file that is no WAV and a path that does not exist both give null, not an exception,
        // so the caller needs just one test.
        Assert.Null(StreamedClip.TryRead(notWav));
        Assert.Null(StreamedClip.TryRead(Path.Combine(dir, "missing.wav")));
    }
}
