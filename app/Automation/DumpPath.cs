using System.Globalization;
using System.Text.Json;

namespace Rickshaw.App.Automation;

/// <summary>
/// Reads a dotted path in the state dump (<c>player.speedKmh</c>, <c>level.sequence.0</c>: names of
/// fields, and indexes into arrays) and compares its value with a script's literal.
/// </summary>
internal static class DumpPath
{
    public enum Result
    {
        True,
        False,
        Missing,
        WrongKind,
    }

    /// <summary>The top-level entry a path starts in.</summary>
    public static string SectionOf(string path)
    {
        var dot = path.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? path : path[..dot];
    }

    /// <summary>Compares the value at the path; the text says what the value was (for failure messages).</summary>
    public static (Result Result, string Text) Evaluate(string dumpJson, string path, Comparison op, ScriptValue expected)
    {
        using var doc = JsonDocument.Parse(dumpJson);
        if (!TryFind(doc.RootElement, path, out var value))
        {
            return (Result.Missing, "missing");
        }

        var text = Describe(value);
        var result = expected.Kind switch
        {
            ValueKind.Number when value.ValueKind == JsonValueKind.Number => Compare(value.GetDouble().CompareTo(expected.Number), op),
            ValueKind.Bool when value.ValueKind is JsonValueKind.True or JsonValueKind.False => Equality(value.GetBoolean() == expected.Bool, op),
            ValueKind.Text when value.ValueKind == JsonValueKind.String => Equality(value.GetString() == expected.Text, op),
            ValueKind.Null => Equality(value.ValueKind == JsonValueKind.Null, op),

            // A null is unequal to any value, which a script may wait for (a section that appears).
            _ when value.ValueKind == JsonValueKind.Null && op is Comparison.Equal or Comparison.NotEqual => Equality(false, op),
            _ => Result.WrongKind,
        };
        return (result, text);
    }

    /// <summary>The element at a dotted path; digits index an array.</summary>
    public static bool TryFind(JsonElement root, string path, out JsonElement value)
    {
        value = root;
        foreach (var part in path.Split('.'))
        {
            if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty(part, out var child))
            {
                value = child;
            }
            else if (value.ValueKind == JsonValueKind.Array && int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var index)
                && index < value.GetArrayLength())
            {
                value = value[index];
            }
            else
            {
                return false;
            }
        }

        return true;
    }

    private static Result Compare(int order, Comparison op) => op switch
    {
        Comparison.Equal => order == 0,
        Comparison.NotEqual => order != 0,
        Comparison.Less => order < 0,
        Comparison.LessOrEqual => order <= 0,
        Comparison.Greater => order > 0,
        _ => order >= 0,
    } ? Result.True : Result.False;

    private static Result Equality(bool equal, Comparison op) => (op == Comparison.Equal) == equal ? Result.True : Result.False;

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "\"" + value.GetString() + "\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {value.GetArrayLength()}",
        _ => value.GetRawText(),
    };
}
