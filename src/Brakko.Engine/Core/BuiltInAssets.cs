using System.Buffers.Binary;
using System.Text;

namespace Brakko.Engine;

/// <summary>A picture by name, with its pixel size read from the file (the host loads the pixels).</summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, float pixelsPerUnit = 100f)
    {
        Name = name;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public float PixelsPerUnit { get; set; }

    /// <summary>Pixels of a uniform border for nine-slice drawing; 0 stretches the whole picture.</summary>
    public int Border { get; set; }

    /// <summary>The host's loaded texture, if any.</summary>
    public object? Texture { get; set; }

    public override string ToString() => Name;
}

/// <summary>An audio clip by name; the output loads the samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? path, float length)
    {
        Name = name;
        Path = path;
        Length = length;
    }

    public string Name { get; }

    public string? Path { get; }

    /// <summary>Length in seconds (0 when unknown).</summary>
    public float Length { get; }

    /// <summary>The output's loaded sound, if any.</summary>
    public object? Handle { get; set; }

    public override string ToString() => Name;
}

/// <summary>Assets that ship with the game, looked up by name without extension under the "assets" folder next to the program.</summary>
public static class BuiltInAssets
{
    static string? root;
    static readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    static readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);

    public static string Root
    {
        get => root ??= Path.Combine(AppContext.BaseDirectory, "assets");
        set
        {
            root = value;
            sprites.Clear();
            clips.Clear();
        }
    }

    static readonly string[] textExtensions = { ".json", ".txt", "" };

    /// <summary>The text of a document ("basic_parameters" finds assets/basic_parameters.json), or null when absent or
    /// unreadable (logged).</summary>
    public static string? LoadText(string name)
    {
        TryLoadText(name, out string? text, out string? problem);
        if (problem != null && text == null && !problem.StartsWith("it is missing", StringComparison.Ordinal))
        {
            Log.Error("Cannot read built-in asset " + name + ": " + problem + ".");
        }
        return text;
    }

    /// <summary>The text of a document, or the reason there is none: missing, outside the assets folder, not a regular
    /// file, larger than the bound for documents, or not UTF-8 text.</summary>
    public static bool TryLoadText(string name, out string? text, out string? problem)
    {
        text = null;
        foreach (var ext in textExtensions)
        {
            string? p = Inside(name + ext);
            if (p == null)
            {
                problem = "its name leads outside the game's assets folder";
                return false;
            }
            var read = SafeFile.Read(p, SafeFile.DocumentLimit);
            if (read.Status == FileReadStatus.Missing)
            {
                continue;
            }
            if (!read.Ok)
            {
                problem = read.Problem;
                return false;
            }
            string decoded = SafeFile.DecodeText(read.Bytes!, out bool valid);
            if (!valid)
            {
                // A shipped document is written by us: bytes that are no text mean a damaged install.
                problem = "it holds bytes that are not UTF-8 text";
                return false;
            }
            text = decoded;
            problem = null;
            return true;
        }
        problem = "it is missing";
        return false;
    }

    /// <summary>The full path of a name under the root, or null when the name would lead outside it.</summary>
    static string? Inside(string relative)
    {
        if (relative.Length == 0 || relative.Contains('\0') || Path.IsPathRooted(relative))
        {
            return null;
        }
        try
        {
            string rootFull = Path.GetFullPath(Root);
            string full = Path.GetFullPath(Path.Combine(rootFull, relative));
            string prefix = rootFull.EndsWith(Path.DirectorySeparatorChar) ? rootFull : rootFull + Path.DirectorySeparatorChar;
            return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    public static string? PathOf(string name, string extension)
    {
        string? p = Inside(name + extension);
        return p != null && File.Exists(p) ? p : null;
    }

    /// <summary>Pictures named so far (grows as screens load theirs).</summary>
    public static int SpriteCount => sprites.Count;

    /// <summary>Fills <paramref name="into"/> with every picture named so far, so a host can prepare them ahead of need.</summary>
    public static void CopySprites(List<Sprite> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var s in sprites.Values)
        {
            if (s != null)
            {
                into.Add(s);
            }
        }
    }

    /// <summary>A picture: "weapons/weapon_1" or "sprites/coin". Null (with a log line) when it does not exist.</summary>
    public static Sprite? LoadSprite(string name)
    {
        if (sprites.TryGetValue(name, out var s))
        {
            return s;
        }
        string? p = PathOf(name, ".png");
        if (p == null && !name.Contains('/'))
        {
            p = PathOf("sprites/" + name, ".png");
        }
        if (p == null)
        {
            Log.Error("Built-in picture not found: " + name);
            sprites[name] = null;
            return null;
        }
        var (w, h) = ReadPngSize(p);
        s = new Sprite(name, w, h);
        sprites[name] = s;
        return s;
    }

    public static string? SpritePath(Sprite sprite)
    {
        return PathOf(sprite.Name, ".png") ?? PathOf("sprites/" + sprite.Name, ".png");
    }

    /// <summary>A sound: "sounds/coin" or "music/bgm". Null (with a log line) when absent.</summary>
    public static AudioClip? LoadClip(string name)
    {
        if (clips.TryGetValue(name, out var c))
        {
            return c;
        }
        string? p = PathOf(name, ".wav");
        if (p == null && !name.Contains('/'))
        {
            p = PathOf("sounds/" + name, ".wav");
        }
        if (p == null)
        {
            Log.Error("Built-in sound not found: " + name);
            clips[name] = null;
            return null;
        }
        c = new AudioClip(name, p, ReadWavLength(p));
        clips[name] = c;
        return c;
    }

    static (int, int) ReadPngSize(string path)
    {
        try
        {
            Span<byte> header = stackalloc byte[24];
            using var f = SafeFile.OpenRead(path);
            if (f.Read(header) == 24)
            {
                return (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
            }
        }
        catch (IOException)
        {
        }
        return (1, 1);
    }

    static float ReadWavLength(string path)
    {
        // Only the chunk headers are read: the samples are the audio output's business.
        try
        {
            using var f = SafeFile.OpenRead(path);
            // Arrays, not stackalloc: a method with both stackalloc and a loop is compiled fully optimised the
            // first time it runs, several milliseconds of the start on the thread that needs it.
            Span<byte> head = new byte[12];
            if (f.Read(head) < 12)
            {
                return 0;
            }
            Span<byte> chunk = new byte[8];
            Span<byte> fmt = new byte[16];
            int byteRate = 0;
            while (f.Read(chunk) == 8)
            {
                int size = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                if (size < 0)
                {
                    return 0;
                }
                if (chunk[0] == 'f' && chunk[1] == 'm' && chunk[2] == 't' && chunk[3] == ' ' && size >= 16)
                {
                    if (f.Read(fmt) < 16)
                    {
                        return 0;
                    }
                    byteRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[8..]);
                    f.Seek(size - 16 + (size & 1), SeekOrigin.Current);
                }
                else if (chunk[0] == 'd' && chunk[1] == 'a' && chunk[2] == 't' && chunk[3] == 'a' && byteRate > 0)
                {
                    return size / (float)byteRate;
                }
                else
                {
                    f.Seek(size + (size & 1), SeekOrigin.Current);
                }
            }
        }
        catch (IOException)
        {
        }
        return 0;
    }
}
