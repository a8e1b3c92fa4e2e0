using System.Globalization;
using System.Text;
using System.Text.Json;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Checks a document that came from outside (a download, or a copy of one) before anything keeps or loads it:
/// it must be UTF-8 text, read as the game reads its documents, and hold values the game can play with.</summary>
public static class DownloadedDocument
{
    /// <summary>Largest document accepted from a server.</summary>
    public const int MAX_BYTES = Brakko.Engine.WebRequest.DefaultMaxBytes;

    static readonly UTF8Encoding strictUtf8 = new(false, true);

    /// <summary>The record in the bytes, or null with the reason it cannot be used. <paramref name="text"/> is the decoded
    /// text (without a leading byte-order mark) whenever the bytes are UTF-8.</summary>
    public static T? Check<T>(byte[]? bytes, out string? text, out string? problem) where T : class, new()
    {
        text = null;
        if (bytes == null)
        {
            problem = "there is no text";
            return null;
        }
        if (bytes.Length > MAX_BYTES)
        {
            problem = "it is larger than " + MAX_BYTES.ToString(CultureInfo.InvariantCulture) + " bytes";
            return null;
        }
        problem = EncodingProblem(bytes);
        if (problem != null)
        {
            return null;
        }
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        text = strictUtf8.GetString(bytes, start, bytes.Length - start);
        return Check<T>(text, out problem);
    }

    /// <summary>The record in the text, or null with the reason it cannot be used.</summary>
    public static T? Check<T>(string? text, out string? problem) where T : class, new()
    {
        if (text == null)
        {
            problem = "there is no text";
            return null;
        }
        if (Encoding.UTF8.GetByteCount(text) > MAX_BYTES)
        {
            problem = "it is larger than " + MAX_BYTES.ToString(CultureInfo.InvariantCulture) + " bytes";
            return null;
        }
        if (text.Length == 0)
        {
            problem = "it is empty";
            return null;
        }
        problem = UnicodeProblem(text);
        if (problem != null)
        {
            return null;
        }
        var report = new JsonReadReport();
        T record;
        try
        {
            record = JsonRecords.Read<T>(text, report);
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON (" + e.Message + ")";
            return null;
        }
        catch (InvalidOperationException e)
        {
            // A string escape that stands for half a character cannot become text.
            problem = "it holds text that is not valid Unicode (" + e.Message + ")";
            return null;
        }
        if (report.Problems.Count > 0)
        {
            problem = "it has values of the wrong kind: " + string.Join("; ", report.Problems);
            return null;
        }
        problem = record switch
        {
            WeaponDataList list => CatalogueProblem(list),
            MasterData parameters => ParametersProblem(parameters, KeysOf(text)),
            _ => null,
        };
        return problem == null ? record : null;
    }

    /// <summary>Why the text is not a usable copy of the record it stands for, or null when it is.</summary>
    public static string? ProblemOf<T>(string? text) where T : class, new()
    {
        Check<T>(text, out string? problem);
        return problem;
    }

    /// <summary>Every text in the document, escapes included, must be whole characters: half of one cannot be shown, saved
    /// or compared.</summary>
    static string? UnicodeProblem(string text)
    {
        if (TextProblem("the document", text) != null)
        {
            return "it holds text that is not valid Unicode (half a character)";
        }
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { MaxDepth = 64 });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName)
                {
                    reader.GetString();
                }
            }
        }
        catch (InvalidOperationException e)
        {
            return "it holds text that is not valid Unicode (" + e.Message + ")";
        }
        catch (JsonException)
        {
            // The reader says what is wrong with the JSON itself.
        }
        return null;
    }

    static string? EncodingProblem(byte[] bytes)
    {
        if (bytes.Length >= 2 && ((bytes[0] == 0xFF && bytes[1] == 0xFE) || (bytes[0] == 0xFE && bytes[1] == 0xFF)))
        {
            return "it is UTF-16 text, not UTF-8";
        }
        try
        {
            strictUtf8.GetCharCount(bytes);
            return null;
        }
        catch (DecoderFallbackException e)
        {
            return "it is not UTF-8 text (byte " + e.Index.ToString(CultureInfo.InvariantCulture) + ")";
        }
    }

    /// <summary>A catalogue the shop and the play screen can use: every weapon with an id of its own, a positive amount,
    /// damage and refill delay, no negative figure, a picture the game ships; and the two weapons a new player starts with.</summary>
    static string? CatalogueProblem(WeaponDataList list)
    {
        if (list.listWeaponData.Count == 0)
        {
            return "it lists no weapons";
        }
        var ids = new HashSet<int>();
        for (int i = 0; i < list.listWeaponData.Count; i++)
        {
            var w = list.listWeaponData[i];
            string at = "weapon " + (i + 1).ToString(CultureInfo.InvariantCulture);
            if (w == null)
            {
                return at + " is null";
            }
            if (w.id <= 0)
            {
                return at + " has no id";
            }
            at = "weapon id " + w.id.ToString(CultureInfo.InvariantCulture);
            if (!ids.Add(w.id))
            {
                return at + " is listed twice";
            }
            string? bad =
                Positive("amount", w.amount) ?? Positive("damage", w.damage) ?? Positive("delayRefill", w.delayRefill) ??
                NotNegative("speed", w.speed) ?? NotNegative("rebounce", w.rebounce) ?? NotNegative("cost", w.cost) ??
                NotNegative("range", w.range) ?? NotNegative("lifetime", w.lifetime) ??
                NotNegative("damageRatioAt2ndBound", w.damageRatioAt2ndBound) ?? NotNegative("damageRatioAt3rdBound", w.damageRatioAt3rdBound) ??
                NotNegative("splitAngle", w.splitAngle) ?? TextProblem("name", w.name) ?? PictureProblem(w.imageSource);
            if (bad != null)
            {
                return at + ": " + bad;
            }
        }
        foreach (int starter in new[] { PlayerData.NEW_SLOT1_ID, PlayerData.NEW_SLOT2_ID })
        {
            if (!ids.Contains(starter))
            {
                return "it lacks weapon id " + starter.ToString(CultureInfo.InvariantCulture) + ", which every new player starts with";
            }
        }
        return null;
    }

    static string? TextProblem(string member, string? value)
    {
        if (value == null)
        {
            return "\"" + member + "\" is missing";
        }
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return "\"" + member + "\" holds half a character";
            }
        }
        return null;
    }

    /// <summary>A picture is named by a plain name of one of the weapon pictures the game ships.</summary>
    static string? PictureProblem(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "\"imageSource\" names no picture";
        }
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-'))
            {
                return "\"imageSource\" \"" + Shown(name) + "\" is not a plain picture name";
            }
        }
        return BuiltInAssets.PathOf("weapons/" + name, ".png") == null ? "\"imageSource\" \"" + name + "\" is not a picture the game has" : null;
    }

    /// <summary>A name quoted in a log line: control characters and halves of characters would garble it.</summary>
    static string Shown(string name)
    {
        var b = new StringBuilder(name.Length);
        foreach (char c in name.Length > 80 ? name[..80] : name)
        {
            b.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        }
        return b.ToString();
    }

    static string? Positive(string member, float v) =>
        float.IsFinite(v) && v > 0f ? null : "\"" + member + "\" is " + v.ToString(CultureInfo.InvariantCulture) + ", not more than 0";

    static string? NotNegative(string member, float v) =>
        float.IsFinite(v) && v >= 0f ? null : "\"" + member + "\" is " + v.ToString(CultureInfo.InvariantCulture) + ", less than 0";

    /// <summary>How a parameter must be: more than 0, or at least 0. A parameter the game plays with must hold such a value
    /// whether the document gives it or leaves it at its constructed value; the others are checked only when given.</summary>
    sealed record Rule(string Field, string Property, Func<MasterData, float> Get, bool Strict, bool Played);

    static readonly Rule[] rules =
    {
        new("minDistanceSwipe", "MinDistanceSwipe", m => m.minDistanceSwipe, false, true),
        new("minTimeSwipe", "MinTimeSwipe", m => m.minTimeSwipe, false, true),
        new("maxTimeSwipe", "MaxTimeSwipe", m => m.maxTimeSwipe, true, true),
        new("speedFactorWeapon", "SpeedFactorWeapon", m => m.speedFactorWeapon, true, true),
        new("minSpeedWeapon", "MinSpeedWeapon", m => m.minSpeedWeapon, true, true),
        new("maxSpeedWeapon", "MaxSpeedWeapon", m => m.maxSpeedWeapon, true, true),
        new("pointPerBlock", "PointPerBlock", m => m.pointPerBlock, false, false),
        new("shurikenAmount", "ShurikenAmount", m => m.shurikenAmount, true, false),
        new("shurikenSpeed", "ShurikenSpeed", m => m.shurikenSpeed, true, false),
        new("shurikenDamage", "ShurikenDame", m => m.shurikenDamage, true, false),
        new("shurikenDelayRefill", "ShurikenDelayRefill", m => m.shurikenDelayRefill, true, false),
        new("kunaiAmount", "KunaiAmount", m => m.kunaiAmount, true, false),
        new("kunaiSpeed", "KunaiSpeed", m => m.kunaiSpeed, true, false),
        new("kunaiDamage", "KunaiDamage", m => m.kunaiDamage, true, false),
        new("kunaiDelayRefill", "KunaiDelayRefill", m => m.kunaiDelayRefill, true, false),
        new("waitSecondThenMove", "WaitSecondThenMove", m => m.waitSecondThenMove, true, true),
        new("stepHealth", "StepHealth", m => m.stepHealth, true, true),
        new("showBigBlockPercent", "ShowBigBlockPercent", m => m.showBigBlockPercent, false, true),
        new("bigBlockHealthPercent", "BigBlockHealthPercent", m => m.bigBlockHealthPercent, true, true),
        new("bigBlockPerLine", "BigBlockPerLine", m => m.bigBlockPerLine, false, true),
        new("increaseDamage", "IncreaseDamage", m => m.increaseDamage, false, true),
        new("increaseCoin", "IncreaseCoin", m => m.increaseCoin, false, true),
        new("bulletPerShoot", "BulletPerShoot", m => m.bulletPerShoot, true, false),
        new("shurikenRebound", "ShurikenRebound", m => m.shurikenRebound, false, false),
        new("kunaiRebound", "KunaiRebound", m => m.kunaiRebound, false, false),
        new("increaseWeaponSpeedFactor", "IncreaseWeaponSpeedFactor", m => m.increaseWeaponSpeedFactor, false, false),
        new("speedMoveLine", "SpeedMoveLine", m => m.speedMoveLine, true, true),
        new("coinPlus", "CoinPlus", m => m.coinPlus, false, false),
        new("rotateTime", "RotateTime", m => m.rotateTime, true, true),
    };

    static string? ParametersProblem(MasterData m, HashSet<string> keys)
    {
        var wrong = new List<string>();
        foreach (var r in rules)
        {
            if (!r.Played && !keys.Contains(r.Field) && !keys.Contains(r.Property))
            {
                continue;
            }
            float v = r.Get(m);
            string? bad = r.Strict ? Positive(r.Field, v) : NotNegative(r.Field, v);
            if (bad != null)
            {
                wrong.Add(keys.Contains(r.Field) || keys.Contains(r.Property) ? bad : "\"" + r.Field + "\" is not given and would be 0");
            }
        }
        if (wrong.Count == 0 && m.maxSpeedWeapon < m.minSpeedWeapon)
        {
            wrong.Add("\"maxSpeedWeapon\" is less than \"minSpeedWeapon\"");
        }
        if (wrong.Count == 0 && m.maxTimeSwipe < m.minTimeSwipe)
        {
            wrong.Add("\"maxTimeSwipe\" is less than \"minTimeSwipe\"");
        }
        return wrong.Count == 0 ? null : "it cannot be played with: " + string.Join("; ", wrong);
    }

    /// <summary>The document's top-level keys, in both letter cases the reader accepts.</summary>
    static HashSet<string> KeysOf(string text)
    {
        var keys = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using var doc = JsonDocument.Parse(text);
        foreach (var m in doc.RootElement.EnumerateObject())
        {
            keys.Add(m.Name);
        }
        return keys;
    }

    /// <summary>A document name taken from the settings is a plain file name: no folders, nothing that leaves its folder.</summary>
    public static bool IsPlainFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 &&
        name.IndexOf('/') < 0 && name.IndexOf('\\') < 0 && name.Trim() == name;
}
