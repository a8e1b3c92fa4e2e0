using System.Globalization;
using System.Text;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The game of the day: seeded by the date, so every player gets the same field and pickups that day, always from
/// level 1. It pays and counts like any game; its best score per day is kept beside the replays ("replays/daily.txt",
/// one "yyyy-MM-dd score" a line).</summary>
public static class DailyChallenge
{
    public const string BEST_FILE = "daily.txt";

    /// <summary>Days kept in the file; older ones drop off.</summary>
    const int KEEP_DAYS = 400;

    /// <summary>One day's challenge.</summary>
    public sealed record Day(DateOnly Date)
    {
        public string Key => Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

        /// <summary>The day's seed: the date mixed into 32 bits, the same on every machine.</summary>
        public int Seed
        {
            get
            {
                ulong x = (ulong)(Date.Year * 10000 + Date.Month * 100 + Date.Day) + 0x9E3779B97F4A7C15UL;
                x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
                x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
                x ^= x >> 31;
                return unchecked((int)x);
            }
        }
    }

    public static Day Today => new(AppHost.Today());

    public static string FilePath => Path.Combine(Replays.FolderPath, BEST_FILE);

    /// <summary>Starts today's game from the start menu.</summary>
    public static void Start()
    {
        var session = GameSession.Instance;
        session.DailyGame = Today;
        session.StartLevel = 1;
        SceneLoader.Instance.LoadGamePlayScene();
    }

    /// <summary>The best score of that day's challenge, 0 before it is played.</summary>
    public static int BestOf(Day day) => Read().All.TryGetValue(day.Key, out int v) ? v : 0;

    /// <summary>A finished daily game: kept when it beat the day's best. A file that cannot be read whole is kept aside
    /// before the new one replaces it, and left alone when it cannot be.</summary>
    public static void RecordScore(Day day, int score)
    {
        var stored = Read();
        var all = stored.All;
        if (all.TryGetValue(day.Key, out int best) && best >= score)
        {
            return;
        }
        if (stored.Problem != null)
        {
            Log.Error("The daily best scores " + FilePath + " are damaged: " + stored.Problem + ".");
            if (DamagedFile.KeepAside(FilePath, stored.Bytes) == null)
            {
                Log.Error("The daily best score is not saved, so the damaged file is not written over.");
                return;
            }
        }
        all[day.Key] = score;
        var keys = new List<string>(all.Keys);
        keys.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder();
        for (int i = Math.Max(0, keys.Count - KEEP_DAYS); i < keys.Count; i++)
        {
            sb.Append(keys[i]).Append(' ').Append(all[keys[i]].ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, sb.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Failed to SaveFile to + " + FilePath + ". Message = " + e.Message);
        }
    }

    /// <summary>The days the file holds; Problem says why it cannot be used whole (its bytes, when read, are kept with it).</summary>
    sealed record Stored(Dictionary<string, int> All, string? Problem, byte[]? Bytes);

    static Stored Read()
    {
        var all = new Dictionary<string, int>(StringComparer.Ordinal);
        var read = FileUtil.ReadFile(FilePath);
        if (read.Status == FileReadStatus.Missing)
        {
            return new Stored(all, null, null);
        }
        if (!read.Ok)
        {
            return new Stored(all, "it cannot be read (" + read.Problem + ")", null);
        }
        int bad = 0;
        int firstBad = 0;
        int lineNo = 0;
        using var reader = new StringReader(SafeFile.DecodeText(read.Bytes!));
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            lineNo++;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            if (parts.Length == 2
                && DateOnly.TryParseExact(parts[0], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int score))
            {
                all[parts[0]] = score;
            }
            else if (bad++ == 0)
            {
                firstBad = lineNo;
            }
        }
        string? problem = bad == 0 ? null
            : bad.ToString(CultureInfo.InvariantCulture) + " line(s) are not \"yyyy-MM-dd score\" (the first is line "
              + firstBad.ToString(CultureInfo.InvariantCulture) + ")";
        return new Stored(all, problem, read.Bytes);
    }
}
