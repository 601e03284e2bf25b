using System.Globalization;
using System.Text.Json;

namespace Rickshaw.Runtime.Persistence;

/// <summary>The type of a preference key's value.</summary>
public enum PreferenceKind : byte
{
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>One stored value; only the field of its kind is meaningful.</summary>
internal struct PreferenceValue
{
    public PreferenceKind Kind;
    public int Int;
    public float Float;
    public string? String;
}

/// <summary>
/// The preference file's format: a JSON object with one section per type, so that a person can read and
/// edit it and the types survive a restart:
/// <code>
/// {
///   "ints": { "playerGold": 120 },
///   "floats": { "bestKmCounter": 3.5 },
///   "strings": { "music": "on" }
/// }
/// </code>
/// Floats that are not finite are written as the strings "NaN", "Infinity" and "-Infinity". Other
/// top-level members are ignored; anything else out of shape makes the whole file unreadable.
/// </summary>
internal static class PreferenceFile
{
    private const string Ints = "ints";
    private const string Floats = "floats";
    private const string Strings = "strings";

    public static void Write(Utf8JsonWriter writer, Dictionary<string, PreferenceValue> values, string[] sortedKeys)
    {
        writer.WriteStartObject();
        WriteSection(writer, Ints, PreferenceKind.Int, values, sortedKeys);
        WriteSection(writer, Floats, PreferenceKind.Float, values, sortedKeys);
        WriteSection(writer, Strings, PreferenceKind.String, values, sortedKeys);
        writer.WriteEndObject();
        writer.Flush();
    }

    private static void WriteSection(Utf8JsonWriter writer, string name, PreferenceKind kind, Dictionary<string, PreferenceValue> values, string[] sortedKeys)
    {
        writer.WriteStartObject(name);
        foreach (var key in sortedKeys)
        {
            var value = values[key];
            if (value.Kind != kind)
            {
                continue;
            }

            switch (kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber(key, value.Int);
                    break;
                case PreferenceKind.Float when float.IsFinite(value.Float):
                    writer.WriteNumber(key, value.Float);
                    break;
                case PreferenceKind.Float:
                    writer.WriteString(key, float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default:
                    writer.WriteString(key, value.String);
                    break;
            }
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Reads a file's bytes (UTF-8, without a byte-order mark) into <paramref name="into"/>; false with a
    /// reason when it is out of shape, and then <paramref name="into"/> may hold part of the file.
    /// </summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, Dictionary<string, PreferenceValue> into, out string problem)
    {
        if (!StoredFile.IsUtf8(bytes.Span, out problem))
        {
            return false;
        }

        try
        {
            return TryReadDocument(bytes, into, out problem);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Text that parses but does not decode (an escaped lone surrogate such as "\ud800" in a key or
            // a value) throws from the element's getters, not from the parser.
            problem = "it is not valid JSON (" + e.Message + ")";
            return false;
        }
    }

    private static bool TryReadDocument(ReadOnlyMemory<byte> bytes, Dictionary<string, PreferenceValue> into, out string problem)
    {
        using (var document = JsonDocument.Parse(bytes))
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "its top level is not an object";
                return false;
            }

            foreach (var section in root.EnumerateObject())
            {
                var kind = section.Name switch
                {
                    Ints => PreferenceKind.Int,
                    Floats => PreferenceKind.Float,
                    Strings => PreferenceKind.String,
                    _ => (PreferenceKind)0,
                };
                if (kind == 0)
                {
                    continue;
                }

                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    problem = $"its \"{section.Name}\" member is not an object";
                    return false;
                }

                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (!TryReadValue(entry.Value, kind, out var value))
                    {
                        problem = $"the value of \"{entry.Name}\" in \"{section.Name}\" is not of that type";
                        return false;
                    }

                    // A key listed under two types keeps the last one, as if it had been set twice.
                    into[entry.Name] = value;
                }
            }
        }

        problem = "";
        return true;
    }

    private static bool TryReadValue(JsonElement element, PreferenceKind kind, out PreferenceValue value)
    {
        value = new PreferenceValue { Kind = kind };
        switch (kind)
        {
            case PreferenceKind.Int:
                return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value.Int);
            case PreferenceKind.Float when element.ValueKind == JsonValueKind.Number:
                value.Float = (float)element.GetDouble();
                return true;
            case PreferenceKind.Float when element.ValueKind == JsonValueKind.String:
                return float.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value.Float)
                    && !float.IsFinite(value.Float);
            case PreferenceKind.String when element.ValueKind == JsonValueKind.String:
                value.String = element.GetString() ?? "";
                return true;
            default:
                return false;
        }
    }
}
