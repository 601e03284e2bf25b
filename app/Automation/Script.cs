/*
 * Turns the text of an automation script into a list of typed steps, without running any of them.
 * Parse goes through the lines, ParseLine picks the step by its first word, Split cuts the
 * arguments into words, and the Try helpers convert those into keys, pad names, numbers and
 * literals. Failure travels upwards as a null or false result with a message in the error
 * parameter, and Parse adds the line number and stops at the first bad line. The parser keeps no
 * state between calls. Names of objects and dump paths are not looked up here, so a well-formed
 * step can still name something that does not exist.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Rickshaw.Runtime.Input;

namespace Rickshaw.App.Automation;

/// <summary>
/// The lower-case form of each member is its word in a script, which Describe relies on. A new kind
/// also needs a case in ParseLine and an entry in StepList.
/// </summary>
public enum StepKind
{
    Click,
    Press,
    Hold,
    KeyDown,
    KeyUp,
    Pad,
    PadButton,
    PadPress,
    PadHold,
    Tilt,
    HoldButton,
    Drag,
    Wait,
    WaitReal,
    WaitFor,
    WaitUntil,
    Invoke,
    Place,
    Autopilot,
    Screenshot,
    Dump,
    Quit,
}

/// <summary>The comparisons of <c>waituntil</c>.</summary>
public enum Comparison
{
    Equal,
    NotEqual,
    Less,
    LessOrEqual,
    Greater,
    GreaterOrEqual,
}

/// <summary>
/// Object comes only from places that allow it, such as the argument of invoke; waituntil refuses
/// it. Text and Object both keep their string in ScriptValue.Text, so Kind must be checked first.
/// </summary>
public enum ValueKind
{
    Number,
    Bool,
    Text,
    Null,
    Object,
}

/// <summary>A literal of a script line: a number, true/false, null, a quoted string, or @NAME for an object.</summary>
public readonly record struct ScriptValue(ValueKind Kind, double Number = 0, bool Bool = false, string Text = "")
{
    /// <summary>True for a number written without a fraction or exponent (it may go to an int parameter).</summary>
    public bool IsWhole { get; init; }

    /// <summary>
    /// Gives the value in script notation for messages, with a point as the decimal sign on any
    /// machine: 2.5 stays 2.5 where the local culture would print 2,5.
    /// </summary>
    public override string ToString() => Kind switch
    {
        ValueKind.Number => Number.ToString(CultureInfo.InvariantCulture),
        ValueKind.Bool => Bool ? "true" : "false",
        ValueKind.Text => "\"" + Text + "\"",
        ValueKind.Object => "@" + Text,
        _ => "null",
    };
}

/// <summary>One script step, with the line it came from (1-based) for error messages.</summary>
internal sealed record ScriptStep(int Line, StepKind Kind, string Argument = "", Key Key = Key.None, float Seconds = 0f)
{
    public PadButton Button { get; init; }

    public PadAxis Axis { get; init; }

    /// <summary>The axis value of <c>pad</c>, the amount of <c>tilt</c>.</summary>
    public float Amount { get; init; }

    /// <summary>Down (true) or up of <c>padbutton</c>; on or reckless (true) or off of <c>autopilot</c>.</summary>
    public bool Down { get; init; }

    /// <summary>The movement of <c>drag</c>, in interface pixels.</summary>
    public Vector2 Delta { get; init; }

    /// <summary>The operation of <c>invoke</c>.</summary>
    public string Operation { get; init; } = "";

    /// <summary>The argument of <c>invoke</c> (null: none), the value <c>waituntil</c> compares with.</summary>
    public ScriptValue? Value { get; init; }

    /// <summary>
    /// Set only for waituntil. Other kinds hold the default, Equal, so read it only after checking
    /// Kind.
    /// </summary>
    public Comparison Comparison { get; init; }

    /// <summary>The step as written, for error messages.</summary>
    public string Text { get; init; } = "";

    /// <summary>
    /// A step built without Parse has no source text and falls back to its kind, so WaitFor reads
    /// as "waitfor".
    /// </summary>
    public string Describe() => Text.Length > 0 ? Text : Kind.ToString().ToLowerInvariant();
}

/// <summary>
/// Reads automation scripts: one step per line, blank lines and lines starting with # ignored. Words
/// are separated by spaces; a word in double quotes may hold spaces (<c>waitfor "Stunt track 3/Scenery"</c>),
/// with \" and \\ for a quote and a backslash inside it.
/// </summary>
internal static class ScriptParser
{
    /// <summary>The default timeout of waitfor and waituntil, in game seconds.</summary>
    public const float DefaultWaitForTimeout = 30f;

    /// <summary>
    /// Shown when a step is unknown. It is plain text and does not follow the switch in ParseLine
    /// by itself, so both must be changed together.
    /// </summary>
    public const string StepList =
        "click, press, hold, keydown, keyup, pad, padbutton, padpress, padhold, tilt, holdbutton, drag, wait, waitreal, waitfor, waituntil, invoke, place, autopilot, screenshot, dump, quit";

    /// <summary>Parses a whole script; a bad line gives "line N: ..." in <paramref name="error"/>.</summary>
    public static List<ScriptStep>? Parse(string text, out string? error)
    {
        var steps = new List<ScriptStep>();
        // Blank and comment lines stay in the array, so that i + 1 matches the line number seen in
        // an editor.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            // ParseLine returns null exactly when it has set an error, so null alone decides here.
            // One bad line discards the steps already read, and the caller never gets half a
            // script.
            var step = ParseLine(i + 1, line, out error);
            if (step == null)
            {
                error = $"line {i + 1}: {error}";
                return null;
            }

            // The trimmed source line is attached here, in one place, so that the cases of
            // ParseLine need not pass it on.
            steps.Add(step with { Text = line });
        }

        error = null;
        return steps;
    }

    /// <summary>One word of a line, and whether it was quoted (a quoted word is always text).</summary>
    internal readonly record struct Word(string Text, bool Quoted, bool QuotedObject = false);

    /// <summary>Splits a line into words; null with a message for an unclosed quote.</summary>
    internal static List<Word>? Split(string line, out string? error)
    {
        var words = new List<Word>();
        var i = 0;
        error = null;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }

            // @"NAME" is an object argument whose name has spaces.
            var objectName = line[i] == '@' && i + 1 < line.Length && line[i + 1] == '"';
            // Steps over the @ so that the quoted part is read by the same code as any other
            // quoted word; the flag remembers that it was there.
            if (objectName)
            {
                i++;
            }

            if (line[i] != '"')
            {
                // An unquoted word runs to the next white space, and quotes or backslashes inside
                // it are ordinary characters: a"b stays a"b.
                var start = i;
                while (i < line.Length && !char.IsWhiteSpace(line[i]))
                {
                    i++;
                }

                words.Add(new Word(line[start..i], false));
                continue;
            }

            var sb = new StringBuilder();
            i++;
            var closed = false;
            while (i < line.Length)
            {
                var c = line[i++];
                // A backslash escapes only a quote or another backslash; before anything else it
                // is kept. So "say \"hi\"" gives say "hi", while "a\b" keeps its backslash. The
                // length check protects the look-ahead when the backslash is the last character of
                // the line.
                if (c == '\\' && i < line.Length && line[i] is '"' or '\\')
                {
                    sb.Append(line[i++]);
                }
                else if (c == '"')
                {
                    closed = true;
                    break;
                }
                else
                {
                    sb.Append(c);
                }
            }

            if (!closed)
            {
                error = "a quote is not closed.";
                return null;
            }

            // Refuses input such as "Stunt track"3, which would otherwise split silently into two
            // words.
            if (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                error = "a closing quote must end its word.";
                return null;
            }

            // An object name is marked QuotedObject rather than Quoted, because TryValue treats a
            // Quoted word as text.
            words.Add(objectName ? new Word(sb.ToString(), false, true) : new Word(sb.ToString(), true));
        }

        return words;
    }

    /// <summary>
    /// Reads one trimmed, non-empty line. The step word ends at the first space or tab and ignores
    /// case; the remainder keeps its case, as object and file names may need it. Each case checks
    /// the number of arguments before it indexes them, and returns null with a message if anything
    /// does not fit.
    /// </summary>
    private static ScriptStep? ParseLine(int n, string line, out string? error)
    {
        var space = line.IndexOfAny([' ', '\t']);
        var word = (space < 0 ? line : line[..space]).ToLowerInvariant();
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        error = null;

        // File names may hold spaces: the argument is the rest of the line (quotes are optional).
        if (word is "screenshot" or "dump")
        {
            // This runs before Split, so backslashes in a path are taken literally. Quotes are
            // removed only as a surrounding pair; the length check keeps a single quote character
            // from being sliced as if it were two. An empty pair leaves an empty name, which is
            // refused below.
            var file = rest.Length > 1 && rest[0] == '"' && rest[^1] == '"' ? rest[1..^1] : rest;
            if (file.Length == 0)
            {
                error = $"{word} takes a file name.";
                return null;
            }

            return new ScriptStep(n, word == "dump" ? StepKind.Dump : StepKind.Screenshot, file);
        }

        var words = Split(rest, out error);
        if (words == null)
        {
            return null;
        }

        // Holds only the text and loses whether a word was quoted. Cases that need that
        // difference, waituntil and the argument of invoke, use words instead.
        var args = words.Select(w => w.Text).ToArray();
        // All cases share one scope, which is why the variables that receive parsed values have
        // different names in each case.
        switch (word)
        {
            case "click":
            case "place":
                if (args.Length != 1)
                {
                    error = $"{word} takes one object name (PARENT/NAME to narrow it; quote a name with spaces).";
                    return null;
                }

                return new ScriptStep(n, word == "click" ? StepKind.Click : StepKind.Place, args[0]);
            case "waitfor":
                if (args.Length is < 1 or > 2)
                {
                    error = "waitfor takes a name and an optional timeout in seconds.";
                    return null;
                }

                // Stays in force when no timeout is given: "waitfor Menu" waits up to 30 seconds,
                // "waitfor Menu 5" up to 5.
                var timeout = DefaultWaitForTimeout;
                if (args.Length == 2 && !TrySeconds(args[1], out timeout, out error))
                {
                    return null;
                }

                return new ScriptStep(n, StepKind.WaitFor, args[0], Seconds: timeout);
            case "press" or "keydown" or "keyup":
                if (args.Length != 1)
                {
                    error = $"{word} takes one key name.";
                    return null;
                }

                var kind = word switch { "press" => StepKind.Press, "keydown" => StepKind.KeyDown, _ => StepKind.KeyUp };
                return TryKey(args[0], out var key, out error) ? new ScriptStep(n, kind, Key: key) : null;
            case "hold":
                if (args.Length != 2)
                {
                    error = "hold takes a key name and a number of seconds.";
                    return null;
                }

                // The second conversion runs only if the first succeeded, so the error kept is
                // that of the first bad argument. The steps below with several conversions rely on
                // the same order.
                return TryKey(args[0], out var held, out error) && TrySeconds(args[1], out var hs, out error)
                    ? new ScriptStep(n, StepKind.Hold, Key: held, Seconds: hs)
                    : null;
            case "pad":
                if (args.Length != 2)
                {
                    error = "pad takes an axis name and a value from -1 to 1.";
                    return null;
                }

                if (!TryAxis(args[0], out var axis, out error))
                {
                    return null;
                }

                // Triggers have no negative side: "pad LeftTrigger -0.5" is refused, while the
                // same value is accepted for the other axes.
                var triggers = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger;
                return TryAmount(args[1], triggers ? 0f : -1f, 1f, out var value, out error)
                    ? new ScriptStep(n, StepKind.Pad) { Axis = axis, Amount = value }
                    : null;
            case "padbutton":
                if (args.Length != 2 || args[1].ToLowerInvariant() is not ("down" or "up"))
                {
                    error = "padbutton takes a button name and down or up.";
                    return null;
                }

                // The check above has limited the second word to down or up in any case, so
                // anything other than "down" means up here.
                return TryButton(args[0], out var button, out error)
                    ? new ScriptStep(n, StepKind.PadButton) { Button = button, Down = args[1].Equals("down", StringComparison.OrdinalIgnoreCase) }
                    : null;
            case "padpress":
                if (args.Length != 1)
                {
                    error = "padpress takes one button name.";
                    return null;
                }

                return TryButton(args[0], out var pressed, out error) ? new ScriptStep(n, StepKind.PadPress) { Button = pressed } : null;
            case "padhold":
                if (args.Length != 2)
                {
                    error = "padhold takes a button name and a number of seconds.";
                    return null;
                }

                return TryButton(args[0], out var hb, out error) && TrySeconds(args[1], out var hbs, out error)
                    ? new ScriptStep(n, StepKind.PadHold, Seconds: hbs) { Button = hb }
                    : null;
            case "tilt":
                if (args.Length != 1)
                {
                    error = "tilt takes an amount from -1 (left) to 1 (right).";
                    return null;
                }

                return TryAmount(args[0], -1f, 1f, out var tilt, out error) ? new ScriptStep(n, StepKind.Tilt) { Amount = tilt } : null;
            case "holdbutton":
                if (args.Length != 2)
                {
                    error = "holdbutton takes an object name and a number of seconds.";
                    return null;
                }

                return TrySeconds(args[1], out var hold, out error) ? new ScriptStep(n, StepKind.HoldButton, args[0], Seconds: hold) : null;
            case "drag":
                if (args.Length != 4)
                {
                    error = "drag takes an object name, DX and DY in interface pixels and a number of seconds.";
                    return null;
                }

                // Either movement may be negative: "drag Knob 100 -20 0.5" gives a Delta of (100,
                // -20) over 0.5 seconds. Zero is accepted for the movement and for the time.
                return TryAmount(args[1], -16384f, 16384f, out var dx, out error) && TryAmount(args[2], -16384f, 16384f, out var dy, out error)
                    && TrySeconds(args[3], out var ds, out error)
                    ? new ScriptStep(n, StepKind.Drag, args[0], Seconds: ds) { Delta = new Vector2(dx, dy) }
                    : null;
            case "waituntil":
                return ParseWaitUntil(n, words, out error);
            case "invoke":
                if (words.Count is < 2 or > 3)
                {
                    error = "invoke takes an object name, an operation and an optional argument.";
                    return null;
                }

                // Null means that no argument was written. A written null is different: it becomes
                // a ScriptValue of kind Null.
                ScriptValue? argument = null;
                if (words.Count == 3)
                {
                    if (!TryValue(words[2], allowObject: true, out var parsed, out error))
                    {
                        return null;
                    }

                    argument = parsed;
                }

                return new ScriptStep(n, StepKind.Invoke, args[0]) { Operation = args[1], Value = argument };
            case "wait" or "waitreal":
                if (args.Length != 1)
                {
                    error = $"{word} takes a number of seconds.";
                    return null;
                }

                return TrySeconds(args[0], out var s, out error)
                    ? new ScriptStep(n, word == "wait" ? StepKind.Wait : StepKind.WaitReal, Seconds: s)
                    : null;
            case "autopilot":
                // Argument keeps the exact mode in lower case, since Down is true for both on and
                // reckless and cannot tell them apart.
                if (args.Length != 1 || args[0].ToLowerInvariant() is not ("on" or "off" or "reckless"))
                {
                    error = "autopilot takes on, off or reckless.";
                    return null;
                }

                // Reckless is on, in the other lane, braking for nothing.
                return new ScriptStep(n, StepKind.Autopilot, Argument: args[0].ToLowerInvariant()) { Down = !args[0].Equals("off", StringComparison.OrdinalIgnoreCase) };
            case "quit":
                if (args.Length != 0)
                {
                    error = "quit takes no argument.";
                    return null;
                }

                return new ScriptStep(n, StepKind.Quit);
            default:
                error = $"unknown step '{word}' (steps: {StepList}).";
                return null;
        }
    }

    /// <summary>
    /// Reads PATH OP VALUE [TIMEOUT], for example "waituntil player.speedKmh &gt;= 50 10", which
    /// compares with the number 50 and allows 10 seconds. It takes words rather than plain strings
    /// because quoting decides the kind of the value: "50" in quotes is text.
    /// </summary>
    private static ScriptStep? ParseWaitUntil(int n, List<Word> words, out string? error)
    {
        if (words.Count is < 3 or > 4)
        {
            error = "waituntil takes a dump path, a comparison (== != < <= > >=), a value and an optional timeout.";
            return null;
        }

        Comparison? op = words[1].Text switch
        {
            "==" => Comparison.Equal,
            "!=" => Comparison.NotEqual,
            "<" => Comparison.Less,
            "<=" => Comparison.LessOrEqual,
            ">" => Comparison.Greater,
            ">=" => Comparison.GreaterOrEqual,
            _ => null,
        };
        if (op == null)
        {
            error = $"'{words[1].Text}' is not a comparison (== != < <= > >=).";
            return null;
        }

        if (!TryValue(words[2], allowObject: false, out var value, out error))
        {
            return null;
        }

        // Only numbers have an order here. "== true" and "!= null" pass, but "< true" is refused
        // while parsing rather than when the step runs.
        if (value.Kind != ValueKind.Number && op is not (Comparison.Equal or Comparison.NotEqual))
        {
            error = $"{words[1].Text} compares numbers; {value} can only be compared with == or !=.";
            return null;
        }

        var timeout = DefaultWaitForTimeout;
        // Without a fourth word the second half is not evaluated and the default remains.
        if (words.Count == 4 && !TrySeconds(words[3].Text, out timeout, out error))
        {
            return null;
        }

        var path = words[0].Text;
        // Splitting on dots exposes empty parts, so "a..b", ".a" and "a." are refused. Whether the
        // path exists in a dump is not checked here.
        if (path.Length == 0 || path.Split('.').Any(p => p.Length == 0))
        {
            error = $"'{path}' is not a dump path (names and indexes joined by dots: player.speedKmh, level.sequence.0).";
            return null;
        }

        return new ScriptStep(n, StepKind.WaitUntil, path, Seconds: timeout) { Comparison = op.Value, Value = value };
    }

    /// <summary>A literal: a number, true/false, null, a "quoted string" or (where allowed) @NAME.</summary>
    internal static bool TryValue(Word word, bool allowObject, out ScriptValue value, out string? error)
    {
        error = null;
        var t = word.Text;
        // Tested before the other forms, because the @ has been removed from the text and a name
        // such as true would otherwise be read as a literal.
        if (word.QuotedObject)
        {
            value = new ScriptValue(ValueKind.Object, Text: t);
            if (!allowObject)
            {
                error = $"'@\"{t}\"' is not a value here (a number, true, false, null or a \"quoted string\").";
                return false;
            }

            return true;
        }

        // Quotes always win over the content: "true" and "12" in quotes are strings, not a truth
        // value and a number.
        if (word.Quoted)
        {
            value = new ScriptValue(ValueKind.Text, Text: t);
            return true;
        }

        // These words and null are matched in lower case only; True falls through to the error at
        // the end.
        if (t is "true" or "false")
        {
            value = new ScriptValue(ValueKind.Bool, Bool: t == "true");
            return true;
        }

        if (t == "null")
        {
            value = new ScriptValue(ValueKind.Null);
            return true;
        }

        if (allowObject && t.Length > 1 && t[0] == '@')
        {
            value = new ScriptValue(ValueKind.Object, Text: t[1..]);
            return true;
        }

        // The invariant culture makes the point the decimal sign everywhere, and the Float style
        // has no thousands separators, so 1,000 is refused. NaN and infinities can parse as
        // doubles, hence the finite check.
        if (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number))
        {
            // Decided from the written form as well as the value: 5 is whole, but 5.0 and 5e0 are
            // not, although they are equal. 3000000000 is not whole either, because it lies beyond
            // the int range.
            var whole = !t.Contains('.', StringComparison.Ordinal) && !t.Contains('e', StringComparison.OrdinalIgnoreCase)
                && number is >= int.MinValue and <= int.MaxValue;
            value = new ScriptValue(ValueKind.Number, Number: number) { IsWhole = whole };
            return true;
        }

        value = default;
        error = $"'{t}' is not a value (a number, true, false, null, a \"quoted string\"{(allowObject ? " or @NAME" : "")}).";
        return false;
    }

    /// <summary>
    /// Accepts 0 to 86400 inclusive, fractions included, independent of the machine's culture. On
    /// failure the out value may hold the rejected number or zero, so callers must not use it.
    /// </summary>
    private static bool TrySeconds(string text, out float seconds, out string? error)
    {
        error = null;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
            && float.IsFinite(seconds) && seconds >= 0f && seconds <= 86_400f)
        {
            return true;
        }

        error = $"'{text}' is not a number of seconds (0 to 86400).";
        return false;
    }

    /// <summary>
    /// Both limits are inclusive and appear in the message, so a caller that narrows the range, as
    /// pad does for triggers, also gets a matching error.
    /// </summary>
    private static bool TryAmount(string text, float min, float max, out float value, out string? error)
    {
        error = null;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value) && value >= min && value <= max)
        {
            return true;
        }

        error = $"'{text}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}.";
        return false;
    }

    /// <summary>
    /// Matches the enum names without regard to case. Enum.TryParse also accepts numbers as text,
    /// so "0" could pass as the member with that value; the int check refuses it and leaves names
    /// as the only valid form. The error lists the names from the enum itself and follows changes
    /// to it.
    /// </summary>
    private static bool TryButton(string text, out PadButton button, out string? error)
    {
        error = null;
        if (Enum.TryParse(text, true, out button) && Enum.IsDefined(button) && !int.TryParse(text, out _))
        {
            return true;
        }

        error = $"unknown gamepad button '{text}' ({string.Join(", ", Enum.GetNames<PadButton>())}).";
        return false;
    }

    /// <summary>
    /// Follows the same rules as TryButton: names only, any case, no numbers.
    /// </summary>
    private static bool TryAxis(string text, out PadAxis axis, out string? error)
    {
        error = null;
        if (Enum.TryParse(text, true, out axis) && Enum.IsDefined(axis) && !int.TryParse(text, out _))
        {
            return true;
        }

        error = $"unknown gamepad axis '{text}' ({string.Join(", ", Enum.GetNames<PadAxis>())}).";
        return false;
    }

    /// <summary>A key by its name in <see cref="Key"/>, ignoring case; digits and a few common names too.</summary>
    public static bool TryKey(string text, out Key key, out string? error)
    {
        error = null;
        // A single digit must be rewritten before the enum lookup, as the check below refuses
        // plain numbers: "7" becomes Digit7 and passes, while "12" remains as it is and fails.
        // Other names go through unchanged.
        var alias = text.ToLowerInvariant() switch
        {
            "esc" => "Escape",
            "return" => "Enter",
            "shift" => "LeftShift",
            "ctrl" or "control" => "LeftControl",
            "alt" => "LeftAlt",
            [var c] when char.IsAsciiDigit(c) => "Digit" + c,
            _ => text,
        };
        // None is a member of the enum but stands for no key, so it is refused even when written
        // by name.
        if (Enum.TryParse(alias, true, out key) && key != Key.None && Enum.IsDefined(key) && !int.TryParse(alias, out _))
        {
            return true;
        }

        error = $"unknown key '{text}'.";
        // Parsing may have left a rejected value in key, so it is reset before returning false.
        key = Key.None;
        return false;
    }
}
