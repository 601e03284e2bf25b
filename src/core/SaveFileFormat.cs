using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Rickshaw.Game.Core;

/// <summary>
/// The exact text of the save file: one member per line indented by four spaces, list elements on
/// their own lines at eight spaces, "[]" when empty, "\n" line ends and no line end after the closing
/// brace; and the reader that takes back whatever members a file holds.
/// </summary>
internal static class SaveFileFormat
{
    public static string Write(SaveData d)
    {
        var sb = new StringBuilder(160);
        sb.Append("{\n");
        Member(sb, nameof(SaveData.PassengerModeLevel), d.PassengerModeLevel.ToString(CultureInfo.InvariantCulture));
        Member(sb, nameof(SaveData.ImpossibleTrackModeLevel), d.ImpossibleTrackModeLevel.ToString(CultureInfo.InvariantCulture));
        Member(sb, nameof(SaveData.ChallengeModeLevel), d.ChallengeModeLevel.ToString(CultureInfo.InvariantCulture));
        sb.Append("    \"").Append(nameof(SaveData.LastLevelStats)).Append("\": ");
        if (d.LastLevelStats.Count == 0)
        {
            sb.Append("[]");
        }
        else
        {
            sb.Append("[\n");
            for (var i = 0; i < d.LastLevelStats.Count; i++)
            {
                sb.Append("        ").Append(d.LastLevelStats[i].ToString(CultureInfo.InvariantCulture));
                sb.Append(i + 1 < d.LastLevelStats.Count ? ",\n" : "\n");
            }

            sb.Append("    ]");
        }

        sb.Append(",\n");
        sb.Append("    \"").Append(nameof(SaveData.hashOfSaveData)).Append("\": ");
        sb.Append(JsonSerializer.Serialize(d.hashOfSaveData)).Append('\n');
        sb.Append('}');
        return sb.ToString();
    }

    private static void Member(StringBuilder sb, string name, string value) =>
        sb.Append("    \"").Append(name).Append("\": ").Append(value).Append(",\n");

    /// <summary>Why a file could not be taken at all (then it is kept aside and the defaults are used).</summary>
    public sealed class BadFileException(string message) : Exception(message);

    /// <summary>The file system refused to read the file (then the file is left alone).</summary>
    public sealed class UnreadableFileException(string message) : Exception(message);

    /// <summary>
    /// Overwrites the members of <paramref name="target"/> that the text holds. Null or out-of-range
    /// members are skipped with a warning each (reported through <paramref name="warnings"/>); text that is
    /// not a JSON object, or members of the wrong type, throw <see cref="BadFileException"/> before
    /// anything is changed.
    /// </summary>
    public static void Read(string text, SaveData target, List<string> warnings)
    {
        try
        {
            ReadDocument(text, target, warnings);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            // Text that parses but does not decode (an escaped lone surrogate in a member's name, say)
            // throws from the element's getters, not from the parser.
            throw new BadFileException("it is not valid JSON text (" + e.Message + ")");
        }
    }

    private static void ReadDocument(string text, SaveData target, List<string> warnings)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new BadFileException("it is not valid JSON (" + e.Message + ")");
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new BadFileException("its root is not an object");
            }

            int? passenger = ReadLevel(root, nameof(SaveData.PassengerModeLevel), 1, warnings);
            int? impossible = ReadLevel(root, nameof(SaveData.ImpossibleTrackModeLevel), 1, warnings);
            int? challenge = ReadLevel(root, nameof(SaveData.ChallengeModeLevel), 0, warnings);
            List<int>? stats = null;
            if (root.TryGetProperty(nameof(SaveData.LastLevelStats), out var list))
            {
                if (list.ValueKind == JsonValueKind.Null)
                {
                    warnings.Add(nameof(SaveData.LastLevelStats) + " is null; the current list is kept");
                }
                else if (list.ValueKind != JsonValueKind.Array)
                {
                    throw new BadFileException(nameof(SaveData.LastLevelStats) + " is not a list");
                }
                else
                {
                    stats = [];
                    foreach (var item in list.EnumerateArray())
                    {
                        if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var level))
                        {
                            throw new BadFileException(nameof(SaveData.LastLevelStats) + " holds something other than whole numbers");
                        }

                        stats.Add(level);
                    }
                }
            }

            string? hash = null;
            if (root.TryGetProperty(nameof(SaveData.hashOfSaveData), out var h))
            {
                if (h.ValueKind == JsonValueKind.String)
                {
                    hash = DecodedString(h);
                }
                else if (h.ValueKind == JsonValueKind.Null)
                {
                    warnings.Add(nameof(SaveData.hashOfSaveData) + " is null; ignored");
                }
                else
                {
                    throw new BadFileException(nameof(SaveData.hashOfSaveData) + " is not a string");
                }
            }

            // Only now, with the whole file checked, change the record.
            if (passenger is { } p)
            {
                target.PassengerModeLevel = p;
            }

            if (impossible is { } i)
            {
                target.ImpossibleTrackModeLevel = i;
            }

            if (challenge is { } c)
            {
                target.ChallengeModeLevel = c;
            }

            if (stats != null)
            {
                target.LastLevelStats = stats;
            }

            if (hash != null)
            {
                target.hashOfSaveData = hash;
            }
        }
    }

    /// <summary>A string member's text; an escaped lone surrogate ("\ud800") makes the file bad.</summary>
    private static string? DecodedString(JsonElement element)
    {
        try
        {
            return element.GetString();
        }
        catch (InvalidOperationException e)
        {
            throw new BadFileException(nameof(SaveData.hashOfSaveData) + " is not text (" + e.Message + ")");
        }
    }

    private static int? ReadLevel(JsonElement root, string name, int minimum, List<string> warnings)
    {
        if (!root.TryGetProperty(name, out var e))
        {
            return null;
        }

        if (e.ValueKind == JsonValueKind.Null)
        {
            warnings.Add(name + " is null; the current value is kept");
            return null;
        }

        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var value))
        {
            throw new BadFileException(name + " is not a whole number");
        }

        if (value < minimum)
        {
            warnings.Add($"{name} is {value}, below {minimum}; the current value is kept");
            return null;
        }

        return value;
    }
}
