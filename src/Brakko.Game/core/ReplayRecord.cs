using System.Globalization;
using System.Text;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>One game as a file: what it started from in '#' header lines, then its input as script lines.</summary>
public sealed class ReplayRecord
{
    /// <summary>
    /// Written as one line but read back as key "brakko-replay" with value "1", so a change here
    /// needs the same change in Parse.
    /// </summary>
    public const string MAGIC = "brakko-replay 1";

    public int Seed;
    public int StartLevel = 1;
    public int Weapon1;
    public int Weapon2;
    public int ScreenWidth;
    public int ScreenHeight;
    public bool PauseOnFocusLoss = true;

    /// <summary>Reduce motion was on: no camera shake, which moves where a finger lands on the field.</summary>
    public bool ReduceMotion;

    /// <summary>The day of a daily challenge ("yyyy-MM-dd"), or null for an ordinary game.</summary>
    public string? Daily;

    /// <summary>The field was laid out for a long screen; null in files that predate the line, whose layout follows
    /// from their screen size.</summary>
    public bool? LongLayout;

    /// <summary>
    /// Score and Coins do not steer playback; StopWatching logs them beside what the replay
    /// reached, so a mismatch shows.
    /// </summary>
    public int Score;
    public int Coins;

    /// <summary>Frames the game ran, from its first frame to the one it ended in.</summary>
    public int Frames;

    public List<InputEvent> Events = new();

    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append("# ").Append(MAGIC).Append('\n');
        Line(sb, "seed", Seed);
        Line(sb, "level", StartLevel);
        sb.Append("# weapons ").Append(N(Weapon1)).Append(' ').Append(N(Weapon2)).Append('\n');
        sb.Append("# screen ").Append(N(ScreenWidth)).Append(' ').Append(N(ScreenHeight)).Append('\n');
        Line(sb, "pause-on-focus-loss", PauseOnFocusLoss ? 1 : 0);
        Line(sb, "reduce-motion", ReduceMotion ? 1 : 0);
        if (Daily != null)
        {
            sb.Append("# daily ").Append(Daily).Append('\n');
        }
        if (LongLayout != null)
        {
            sb.Append("# layout ").Append(LongLayout.Value ? "long" : "normal").Append('\n');
        }
        Line(sb, "score", Score);
        Line(sb, "coins", Coins);
        Line(sb, "frames", Frames);
        sb.Append(InputScript.Write(Events));
        return sb.ToString();
    }

    static void Line(StringBuilder sb, string key, int value) => sb.Append("# ").Append(key).Append(' ').Append(N(value)).Append('\n');

    /// <summary>
    /// Invariant culture keeps the minus sign the same on every machine; seeds are often negative.
    /// </summary>
    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a replay file's text. Throws <see cref="FormatException"/> when it is not one.</summary>
    public static ReplayRecord Parse(string text)
    {
        var header = new Dictionary<string, string>(StringComparer.Ordinal);
        var events = InputScript.ParseRecorded(text, header);
        if (!header.TryGetValue("brakko-replay", out var version) || version != "1")
        {
            throw new FormatException("not a Brakko replay (no '# " + MAGIC + "' line)");
        }
        var r = new ReplayRecord
        {
            Seed = Int(header, "seed"),
            StartLevel = Math.Max(1, Int(header, "level")),
            Score = Int(header, "score"),
            Coins = Int(header, "coins"),
            Frames = Math.Max(0, Int(header, "frames")),
            PauseOnFocusLoss = !header.TryGetValue("pause-on-focus-loss", out var p) || p != "0",
            ReduceMotion = header.TryGetValue("reduce-motion", out var m) && m == "1",
            Daily = header.GetValueOrDefault("daily"),
            LongLayout = Layout(header),
            Events = events,
        };
        (r.Weapon1, r.Weapon2) = Pair(header, "weapons");
        (r.ScreenWidth, r.ScreenHeight) = Pair(header, "screen");
        // The window is made this size before the first frame: the same bounds as a script's resize.
        if (!Screen.IsAllowedSize(r.ScreenWidth, r.ScreenHeight))
        {
            throw new FormatException("replay header 'screen' takes " + Screen.AllowedSizes);
        }
        return r;
    }

    static bool? Layout(Dictionary<string, string> header)
    {
        if (!header.TryGetValue("layout", out var s))
        {
            return null;
        }
        return s switch
        {
            "long" => true,
            "normal" => false,
            _ => throw new FormatException("replay header 'layout' must be 'long' or 'normal'"),
        };
    }

    /// <summary>
    /// Accepts a sign but no spaces or separators: "-7" is read, while "1,000" and "2147483648",
    /// one past the int range, throw.
    /// </summary>
    static int Int(Dictionary<string, string> header, string key)
    {
        if (!header.TryGetValue(key, out var s) || !int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
        {
            throw new FormatException("replay header '" + key + "' missing or not a number");
        }
        return v;
    }

    static (int, int) Pair(Dictionary<string, string> header, string key)
    {
        // A missing header gives an empty array and so fails the same length test as a wrong
        // count. Extra spaces are ignored: "1080  1920" gives (1080, 1920), but "1080" alone
        // throws.
        var parts = header.TryGetValue(key, out var s) ? s.Split(' ', StringSplitOptions.RemoveEmptyEntries) : [];
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int a)
            || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int b))
        {
            throw new FormatException("replay header '" + key + "' needs two numbers");
        }
        return (a, b);
    }
}
