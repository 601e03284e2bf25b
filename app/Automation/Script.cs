/*
 * Turns the text of an automation script into a list of steps that ScriptRunner later carries out
 * on a host. Parse cuts the text into lines and passes each meaningful one to ParseLine, which
 * picks the step by its first word and checks its arguments through OneName, TryKey and
 * TrySeconds. The first bad line ends parsing with a null list and a message, so no step runs from
 * a script with a syntax error. Names of objects are not checked here, since they can only be
 * looked up in the running world.
 */
using System.Globalization;
using Rickshaw.Runtime.Input;

namespace Rickshaw.App.Automation;

/// <summary>
/// A new kind needs a case in ParseLine and one in ScriptRunner.RunStep, which otherwise fails with
/// "unknown step." Wait runs until game time has advanced, while WaitReal becomes a frame count at
/// 60 a second, so 0.5 gives 30 frames.
/// </summary>
public enum StepKind
{
    Click,
    Press,
    Hold,
    Wait,
    WaitReal,
    WaitFor,
    Screenshot,
    Dump,
    Quit,
}

/// <summary>One script step, with the line it came from (1-based) for error messages.</summary>
internal sealed record ScriptStep(int Line, StepKind Kind, string Argument = "", Key Key = Key.None, float Seconds = 0f)
{
    /// <summary>
    /// Rebuilds the step for failure messages from the parsed values, not the source text: "press
    /// esc" reads "press Escape", and waitfor omits its timeout.
    /// </summary>
    public string Describe() => Kind switch
    {
        StepKind.Click or StepKind.WaitFor or StepKind.Screenshot or StepKind.Dump => $"{Keyword} {Argument}",
        StepKind.Press => $"press {Key}",
        StepKind.Hold => $"hold {Key} {Seconds.ToString(CultureInfo.InvariantCulture)}",
        StepKind.Wait or StepKind.WaitReal => $"{Keyword} {Seconds.ToString(CultureInfo.InvariantCulture)}",
        _ => Keyword,
    };

    /// <summary>
    /// Relies on each member of StepKind, in lower case, being the script's own word, as WaitReal
    /// is for "waitreal".
    /// </summary>
    private string Keyword => Kind.ToString().ToLowerInvariant();
}

/// <summary>Reads automation scripts: one step per line, blank lines and lines starting with # ignored.</summary>
internal static class ScriptParser
{
    /// <summary>The default timeout of waitfor, in game seconds.</summary>
    public const float DefaultWaitForTimeout = 30f;

    /// <summary>Parses a whole script; a bad line gives "line N: ..." in <paramref name="error"/>.</summary>
    public static List<ScriptStep>? Parse(string text, out string? error)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Trimming first lets indented comments be skipped and guarantees ParseLine a
            // non-empty line.
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            // Skipped lines still count, so the number matches what an editor shows.
            var step = ParseLine(i + 1, line, out error);
            if (step == null)
            {
                error = $"line {i + 1}: {error}";
                return null;
            }

            steps.Add(step);
        }

        error = null;
        return steps;
    }

    private static ScriptStep? ParseLine(int n, string line, out string? error)
    {
        // "hold W 1.5" gives the word "hold", the rest "W 1.5" and the arguments "W" and "1.5".
        var space = line.IndexOfAny([' ', '\t']);
        var word = (space < 0 ? line : line[..space]).ToLowerInvariant();
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var args = rest.Length == 0 ? [] : rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        error = null;
        switch (word)
        {
            case "click":
                return OneName(n, StepKind.Click, word, args, out error);
            case "waitfor":
                if (args.Length is < 1 or > 2)
                {
                    error = "waitfor takes a name and an optional timeout in seconds.";
                    return null;
                }

                var timeout = DefaultWaitForTimeout;
                // The default of 30 stays only when no second argument is given, because
                // TrySeconds overwrites timeout.
                if (args.Length == 2 && !TrySeconds(args[1], out timeout, out error))
                {
                    return null;
                }

                return new ScriptStep(n, StepKind.WaitFor, args[0], Seconds: timeout);
            case "press":
                if (args.Length != 1)
                {
                    error = "press takes one key name.";
                    return null;
                }

                return TryKey(args[0], out var key, out error) ? new ScriptStep(n, StepKind.Press, Key: key) : null;
            case "hold":
                if (args.Length != 2)
                {
                    error = "hold takes a key name and a number of seconds.";
                    return null;
                }

                // The key is checked first, so if both arguments are bad the message names the
                // key.
                return TryKey(args[0], out var held, out error) && TrySeconds(args[1], out var hs, out error)
                    ? new ScriptStep(n, StepKind.Hold, Key: held, Seconds: hs)
                    : null;
            case "wait" or "waitreal":
                if (args.Length != 1)
                {
                    error = $"{word} takes a number of seconds.";
                    return null;
                }

                return TrySeconds(args[0], out var s, out error)
                    ? new ScriptStep(n, word == "wait" ? StepKind.Wait : StepKind.WaitReal, Seconds: s)
                    : null;
            case "screenshot" or "dump":
                // File names may hold spaces: the argument is the rest of the line.
                if (rest.Length == 0)
                {
                    error = $"{word} takes a file name.";
                    return null;
                }

                return new ScriptStep(n, word == "dump" ? StepKind.Dump : StepKind.Screenshot, rest);
            case "quit":
                if (args.Length != 0)
                {
                    error = "quit takes no argument.";
                    return null;
                }

                return new ScriptStep(n, StepKind.Quit);
            default:
                error = $"unknown step '{word}' (steps: click, press, hold, wait, waitreal, waitfor, screenshot, dump, quit).";
                return null;
        }
    }

    /// <summary>
    /// Arguments are split at blanks, so an object name containing a space counts as two and is
    /// refused.
    /// </summary>
    private static ScriptStep? OneName(int n, StepKind kind, string word, string[] args, out string? error)
    {
        error = null;
        if (args.Length != 1)
        {
            error = $"{word} takes one object name (PARENT/NAME to narrow it).";
            return null;
        }

        return new ScriptStep(n, kind, args[0]);
    }

    private static bool TrySeconds(string text, out float seconds, out string? error)
    {
        error = null;
        // The invariant culture makes "1.5" parse alike on every machine. The upper bound of one
        // day also keeps the runner's frame count small enough for an int: 86400 * 60 is
        // 5,184,000.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
            && float.IsFinite(seconds) && seconds >= 0f && seconds <= 86_400f)
        {
            return true;
        }

        error = $"'{text}' is not a number of seconds (0 to 86400).";
        return false;
    }

    /// <summary>A key by its name in <see cref="Key"/>, ignoring case; digits and a few common names too.</summary>
    public static bool TryKey(string text, out Key key, out string? error)
    {
        error = null;
        // A single digit becomes a member name here, "7" turning into "Digit7", before the numeric
        // check below could reject it.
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
        // Enum.TryParse also accepts numbers, so "27" could pass as whichever key has that value;
        // the int check refuses it.
        if (Enum.TryParse(alias, true, out key) && key != Key.None && Enum.IsDefined(key) && !int.TryParse(alias, out _))
        {
            return true;
        }

        error = $"unknown key '{text}'.";
        // A failed check can leave a parsed value in key, so it is reset.
        key = Key.None;
        return false;
    }
}
