using System.Text.Json;

namespace Brakko.Game;

/// <summary>Checks a document that came from outside (a download, or a copy of one) before anything keeps or loads it.</summary>
public static class DownloadedDocument
{
    /// <summary>Largest document accepted from a server.</summary>
    public const int MAX_BYTES = Brakko.Engine.WebRequest.DefaultMaxBytes;

    /// <summary>Why the text is not a usable copy of the record it stands for, or null when it is. A catalogue must list at
    /// least one weapon, each with an id; the parameters must carry every member; no member may hold a value of the wrong kind.</summary>
    public static string? ProblemOf<T>(string? text) where T : class, new()
    {
        if (text == null)
        {
            return "there is no text";
        }
        if (System.Text.Encoding.UTF8.GetByteCount(text) > MAX_BYTES)
        {
            return "it is larger than " + MAX_BYTES + " bytes";
        }
        var report = new JsonReadReport();
        T record;
        try
        {
            record = JsonRecords.Read<T>(text, report);
        }
        catch (JsonException e)
        {
            return "it is not valid JSON (" + e.Message + ")";
        }
        if (report.Problems.Count > 0)
        {
            return "it has values of the wrong kind: " + string.Join("; ", report.Problems);
        }
        if (record is WeaponDataList list)
        {
            if (list.listWeaponData.Count == 0)
            {
                return "it lists no weapons";
            }
            foreach (var w in list.listWeaponData)
            {
                if (w.id <= 0)
                {
                    return "a weapon has no id";
                }
            }
        }
        else if (record is MasterData)
        {
            var missing = MissingParameters(text);
            if (missing.Count > 0)
            {
                return "it lacks " + string.Join(", ", missing);
            }
        }
        return null;
    }

    static List<string> MissingParameters(string text)
    {
        var keys = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var doc = JsonDocument.Parse(text))
        {
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                keys.Add(m.Name);
            }
        }
        var missing = new List<string>();
        foreach (var f in typeof(MasterData).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
        {
            // Field and property names differ only in the case of their first letter.
            if (!keys.Contains(f.Name))
            {
                missing.Add("\"" + f.Name + "\"");
            }
        }
        return missing;
    }

    /// <summary>A document name taken from the settings is a plain file name: no folders, nothing that leaves its folder.</summary>
    public static bool IsPlainFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 &&
        name.IndexOf('/') < 0 && name.IndexOf('\\') < 0 && name.Trim() == name;
}
