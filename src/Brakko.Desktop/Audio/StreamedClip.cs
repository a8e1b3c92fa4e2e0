using System.Buffers.Binary;

namespace Brakko.Desktop.Audio;

/// <summary>Where the samples of a 16-bit PCM WAV file are and how they play. A long clip (the music) is played from
/// its file a chunk at a time rather than handed to OpenAL whole, which would keep all of it in the process: the
/// music's 2.8 MB of samples, and a copy of them left on the large object heap.</summary>
public sealed class StreamedClip
{
    StreamedClip(string path, int sampleRate, int channels, long dataStart, long dataLength)
    {
        Path = path;
        SampleRate = sampleRate;
        Channels = channels;
        DataStart = dataStart;
        DataLength = dataLength;
    }

    public string Path { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Bytes of one sample frame (all channels).</summary>
    public int FrameBytes => Channels * 2;

    public long DataStart { get; }

    public long DataLength { get; }

    /// <summary>The clip's layout, or null when the file is not 16-bit PCM in one or two channels (or unreadable).</summary>
    public static StreamedClip? TryRead(string path)
    {
        try
        {
            using var f = Brakko.Engine.SafeFile.OpenRead(path);
            // Arrays, not stackalloc: a method with both stackalloc and a loop is compiled fully optimised the
            // first time it runs, several milliseconds of the start on the thread that needs it.
            Span<byte> head = new byte[12];
            if (f.Read(head) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            {
                return null;
            }
            int format = 0, channels = 0, rate = 0, bits = 0;
            Span<byte> chunk = new byte[8];
            Span<byte> fmt = new byte[16];
            while (f.Read(chunk) == 8)
            {
                long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                long next = f.Position + size + (size & 1);
                if (chunk[..4].SequenceEqual("fmt "u8) && size >= 16)
                {
                    if (f.Read(fmt) != 16)
                    {
                        return null;
                    }
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                    channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                    rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                    bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                }
                else if (chunk[..4].SequenceEqual("data"u8))
                {
                    if (format != 1 || bits != 16 || channels is < 1 or > 2 || rate <= 0)
                    {
                        return null;
                    }
                    long start = f.Position;
                    long length = Math.Min(size, f.Length - start);
                    length -= length % (channels * 2);
                    return length > 0 ? new StreamedClip(path, rate, channels, start, length) : null;
                }
                f.Position = next;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A reader of the clip's samples from the start, over and over when looped.</summary>
    public Feed Open(bool loop) => new(this, loop);

    public sealed class Feed : IDisposable
    {
        readonly StreamedClip clip;
        readonly bool loop;
        readonly FileStream file;
        long position;

        internal Feed(StreamedClip clip, bool loop)
        {
            this.clip = clip;
            this.loop = loop;
            file = Brakko.Engine.SafeFile.OpenRead(clip.Path);
            file.Position = clip.DataStart;
        }

        /// <summary>A one-shot has handed over all its samples.</summary>
        public bool Ended { get; private set; }

        /// <summary>Fills <paramref name="buffer"/> with the next samples (a looped clip runs on from its start without
        /// a gap) and returns how many bytes, a whole number of sample frames; 0 once a one-shot has ended.</summary>
        public int Fill(byte[] buffer)
        {
            int want = buffer.Length - buffer.Length % clip.FrameBytes;
            int got = 0;
            while (got < want && !Ended)
            {
                long left = clip.DataLength - position;
                if (left <= 0)
                {
                    if (!loop)
                    {
                        Ended = true;
                        break;
                    }
                    position = 0;
                    file.Position = clip.DataStart;
                    continue;
                }
                int n = file.Read(buffer, got, (int)Math.Min(want - got, left));
                if (n <= 0)
                {
                    // The file is shorter than its header said.
                    Ended = true;
                    break;
                }
                got += n;
                position += n;
            }
            return got - got % clip.FrameBytes;
        }

        public void Dispose() => file.Dispose();
    }
}
