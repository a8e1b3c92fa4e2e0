using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brakko.Game;

/// <summary>What a read found wrong, for callers that decide whether a document can be trusted.</summary>
sealed class JsonReadReport
{
    /// <summary>Top-level members that were present and assigned.</summary>
    public readonly HashSet<string> Assigned = new(StringComparer.Ordinal);

    /// <summary>
    /// One entry for each refused value, led by its path, such as "items[2].id", and followed by
    /// what was found and what belongs there.
    /// </summary>
    public readonly List<string> Problems = new();

    /// <summary>Places holding text that cannot be decoded (half of a surrogate pair): the document is damaged.</summary>
    public readonly List<string> Undecodable = new();
}

/// <summary>Maps JSON objects to records member by member, by name: exact key first, then ignoring case; for
/// <see cref="MasterData"/> the property names count as keys too. Unknown keys are ignored, absent ones keep the
/// constructed value. Writing is compact, in declaration order.</summary>
static class JsonRecords
{
    /// <summary>
    /// Lookup tables for one record type, filled by Build and only read afterwards, which lets
    /// threads share them.
    /// </summary>
    sealed class TypeMap
    {
        public FieldInfo[] Fields = Array.Empty<FieldInfo>();
        public Dictionary<string, FieldInfo> Exact = new(StringComparer.Ordinal);
        public Dictionary<string, FieldInfo> IgnoreCase = new(StringComparer.OrdinalIgnoreCase);
        /// <summary>
        /// Set only for MasterData; null means the type's properties are not accepted as keys.
        /// </summary>
        public Dictionary<string, PropertyInfo>? PropExact;
        public Dictionary<string, PropertyInfo>? PropIgnoreCase;
    }

    static readonly ConcurrentDictionary<Type, TypeMap> maps = new();

    /// <summary>
    /// The relaxed encoder leaves non-ASCII letters and characters such as &lt; and &amp; as they
    /// are, so the text must not be pasted into HTML unescaped.
    /// </summary>
    static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Nesting deeper than 32 levels fails the parse with a JsonException, even under an unknown
    /// key, which also bounds the recursion of Fill and TryConvert.
    /// </summary>
    static readonly JsonDocumentOptions documentOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 32,
    };

    /// <summary>
    /// Reflection runs on first use of a type. Two threads may both run Build then, but only one
    /// result is kept, and Build changes nothing outside its own map.
    /// </summary>
    static TypeMap MapOf(Type t) => maps.GetOrAdd(t, Build);

    static TypeMap Build(Type t)
    {
        var map = new TypeMap();
        var fields = new List<FieldInfo>();
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // Private fields are stored too, so adding one to a record changes the document unless
            // it is marked NotStored. Names starting with '<' are the backing fields of
            // auto-properties, which are left out.
            if (f.IsDefined(typeof(NotStoredAttribute), false) || f.Name.StartsWith('<'))
            {
                continue;
            }
            fields.Add(f);
        }
        // Declaration order is the written order.
        fields.Sort((a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        map.Fields = fields.ToArray();
        foreach (var f in map.Fields)
        {
            map.Exact[f.Name] = f;
            // When two fields differ only in case, the first declared answers inexact keys; each
            // still has its own exact entry.
            map.IgnoreCase.TryAdd(f.Name, f);
        }
        if (t == typeof(MasterData))
        {
            map.PropExact = new(StringComparer.Ordinal);
            map.PropIgnoreCase = new(StringComparer.OrdinalIgnoreCase);
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                // Read-only properties and indexers cannot take a single value from a key.
                // Properties serve reading only; Write uses Fields alone.
                if (p.CanWrite && p.GetIndexParameters().Length == 0)
                {
                    map.PropExact[p.Name] = p;
                    map.PropIgnoreCase.TryAdd(p.Name, p);
                }
            }
        }
        return map;
    }

    /// <summary>Parses the text into a new record. Throws <see cref="JsonException"/> when the text is not one JSON object.</summary>
    public static T Read<T>(string text, JsonReadReport? report = null) where T : class, new()
    {
        // The elements are valid only until the document is disposed, so Fill must copy out
        // everything the record keeps.
        using var doc = JsonDocument.Parse(text, documentOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the document is " + JsonKind(doc.RootElement) + ", not an object");
        }
        // The constructor supplies the values that absent or refused members end up with.
        var record = new T();
        Fill(record, doc.RootElement, report, "");
        return record;
    }

    static void Fill(object record, JsonElement obj, JsonReadReport? report, string path)
    {
        var map = MapOf(record.GetType());
        foreach (var member in obj.EnumerateObject())
        {
            string key;
            try
            {
                key = member.Name;
            }
            catch (InvalidOperationException)
            {
                NoteUndecodable(report, path + "(a key)");
                continue;
            }
            if (map.Exact.TryGetValue(key, out var field) || map.IgnoreCase.TryGetValue(key, out field))
            {
                if (TryConvert(member.Value, field.FieldType, field.GetValue(record), report, path + field.Name, out var value))
                {
                    field.SetValue(record, value);
                    if (path.Length == 0)
                    {
                        report?.Assigned.Add(field.Name);
                    }
                }
                continue;
            }
            if (map.PropExact != null && (map.PropExact.TryGetValue(key, out var prop) || map.PropIgnoreCase!.TryGetValue(key, out prop)))
            {
                if (TryConvert(member.Value, prop.PropertyType, null, report, path + prop.Name, out var value))
                {
                    prop.SetValue(record, value);
                }
            }
            // Anything else is not ours: ignored.
        }
    }

    static bool TryConvert(JsonElement el, Type type, object? current, JsonReadReport? report, string where, out object? value)
    {
        value = null;
        string? problem = null;
        if (type == typeof(int))
        {
            if (el.ValueKind == JsonValueKind.Number)
            {
                if (el.TryGetInt32(out int i))
                {
                    value = i;
                    return true;
                }
                if (el.TryGetDouble(out double d) && double.IsFinite(d) && d >= int.MinValue && d <= int.MaxValue)
                {
                    value = (int)Math.Truncate(d);
                    return true;
                }
                problem = "a number outside the range of whole numbers the game keeps";
            }
        }
        else if (type == typeof(float))
        {
            if (el.ValueKind == JsonValueKind.Number && el.TryGetDouble(out double d) && double.IsFinite(d))
            {
                value = (float)d;
                return true;
            }
        }
        else if (type == typeof(bool))
        {
            if (el.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = el.GetBoolean();
                return true;
            }
        }
        else if (type == typeof(string))
        {
            if (el.ValueKind == JsonValueKind.String)
            {
                try
                {
                    value = el.GetString() ?? "";
                }
                catch (InvalidOperationException)
                {
                    NoteUndecodable(report, where);
                    return false;
                }
                return true;
            }
        }
        else if (type == typeof(MemorySafeInt))
        {
            try
            {
                if (el.ValueKind == JsonValueKind.Object && TryReadPair(el, out var pair))
                {
                    value = pair;
                    return true;
                }
            }
            catch (InvalidOperationException)
            {
                NoteUndecodable(report, where + "(a key)");
                return false;
            }
            problem = JsonKind(el) + " where an object with the whole numbers \"offset\" and \"value\" belongs";
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (el.ValueKind == JsonValueKind.Array)
            {
                var itemType = type.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(type)!;
                int index = 0;
                foreach (var item in el.EnumerateArray())
                {
                    if (!TryConvert(item, itemType, null, report, where + "[" + index + "]", out var v))
                    {
                        return false;
                    }
                    list.Add(v);
                    index++;
                }
                value = list;
                return true;
            }
        }
        else if (type.IsClass)
        {
            if (el.ValueKind == JsonValueKind.Object)
            {
                var obj = Activator.CreateInstance(type)!;
                Fill(obj, el, report, where + ".");
                value = obj;
                return true;
            }
        }
        report?.Problems.Add("\"" + where + "\": " + (problem ?? JsonKind(el) + " where " + Expected(type) + " belongs"));
        return false;
    }

    /// <summary>A string escape that decodes to half of a surrogate pair is no text at all. Without a report to take
    /// it, the whole document is refused as invalid.</summary>
    static void NoteUndecodable(JsonReadReport? report, string where)
    {
        const string what = "a text that cannot be decoded (half of a surrogate pair)";
        if (report == null)
        {
            throw new JsonException("\"" + where + "\" holds " + what);
        }
        report.Undecodable.Add(where);
        report.Problems.Add("\"" + where + "\": " + what);
    }

    /// <summary>The JSON kind of a value as a reader of the document would name it.</summary>
    internal static string JsonKind(JsonElement el) => el.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>What a member of that type holds, in JSON's words.</summary>
    static string Expected(Type type)
    {
        // The branches follow those of TryConvert, so a type added there needs its wording here.
        // MemorySafeInt brings its own message and does not get this far.
        if (type == typeof(int) || type == typeof(float))
        {
            return "a number";
        }
        if (type == typeof(bool))
        {
            return "a boolean";
        }
        if (type == typeof(string))
        {
            return "a string";
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return "an array";
        }
        return "an object";
    }

    /// <summary>The stored members of a record type, in written order.</summary>
    public static IEnumerable<string> MemberNames(Type type)
    {
        foreach (var f in MapOf(type).Fields)
        {
            yield return f.Name;
        }
    }

    /// <summary>Copies one stored member from one record to another of the same type.</summary>
    public static void CopyMember(object from, object to, string member)
    {
        // The name must be exact, since an unknown one throws KeyNotFoundException. For a list or
        // a nested record the reference is copied, so both records then share one object.
        var f = MapOf(from.GetType()).Exact[member];
        f.SetValue(to, f.GetValue(from));
    }

    /// <summary>A stored pair is restored exactly, offset and value as written.</summary>
    static bool TryReadPair(JsonElement el, out MemorySafeInt pair)
    {
        pair = null!;
        int? offset = null, value = null;
        foreach (var m in el.EnumerateObject())
        {
            bool isOffset = string.Equals(m.Name, "offset", StringComparison.OrdinalIgnoreCase);
            bool isValue = string.Equals(m.Name, "value", StringComparison.OrdinalIgnoreCase);
            if (!isOffset && !isValue)
            {
                continue;
            }
            // One bad number refuses the whole pair. There is no truncation as for plain ints: 3.0
            // is refused here.
            if (m.Value.ValueKind != JsonValueKind.Number || !m.Value.TryGetInt32(out int n))
            {
                return false;
            }
            // An exact key wins over one that only matches ignoring case.
            if (isOffset && (offset == null || m.Name == "offset"))
            {
                offset = n;
            }
            if (isValue && (value == null || m.Name == "value"))
            {
                value = n;
            }
        }
        // Half a pair is refused, since neither number is usable without the other.
        if (offset == null || value == null)
        {
            return false;
        }
        // Built like any new balance, then given the stored pair, so the offset of a saved balance survives.
        pair = new MemorySafeInt(0);
        pair.Restore(offset.Value, value.Value);
        return true;
    }

    /// <summary>One compact line: every member in declaration order, empty lists as [], empty texts as "".</summary>
    public static string Write(object record)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(512);
        // The writer must be disposed before the buffer is read, because disposing flushes what it
        // still holds.
        using (var w = new Utf8JsonWriter(buffer, writerOptions))
        {
            WriteObject(w, record);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static void WriteObject(Utf8JsonWriter w, object record)
    {
        w.WriteStartObject();
        // Uses the fields of the object's actual type, while each value is then written by its
        // field's declared type.
        foreach (var f in MapOf(record.GetType()).Fields)
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.FieldType, f.GetValue(record));
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Chooses the form in step with TryConvert, so that what is written can be read back. A
    /// MemorySafeInt takes the general record path, and its stored fields must keep the names
    /// "offset" and "value" that TryReadPair looks for.
    /// </summary>
    static void WriteValue(Utf8JsonWriter w, Type type, object? v)
    {
        if (type == typeof(int))
        {
            w.WriteNumberValue((int)v!);
        }
        else if (type == typeof(float))
        {
            w.WriteNumberValue((float)v!);
        }
        else if (type == typeof(bool))
        {
            w.WriteBooleanValue((bool)v!);
        }
        else if (type == typeof(string))
        {
            // A null text is written as "" and therefore reads back as an empty string, not as
            // null.
            w.WriteStringValue((string?)v ?? "");
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var itemType = type.GetGenericArguments()[0];
            w.WriteStartArray();
            // A null list fails this test and comes out as [], which keeps the member present and
            // readable; JSON null would be refused on reading.
            if (v is IList list)
            {
                foreach (var item in list)
                {
                    WriteValue(w, itemType, item);
                }
            }
            w.WriteEndArray();
        }
        else if (v == null)
        {
            // An absent record is written as a fresh one so every member is present.
            WriteObject(w, type == typeof(MemorySafeInt) ? MemorySafeInt.FromStored(0, 0) : Activator.CreateInstance(type)!);
        }
        else
        {
            WriteObject(w, v);
        }
    }
}

/// <summary>A member that is never read from or written to a document.</summary>
[AttributeUsage(AttributeTargets.Field)]
sealed class NotStoredAttribute : Attribute
{
}
