using System.Text;
using FsCheck;
using FsCheck.Fluent;
using Rickshaw.App.Automation;

namespace Rickshaw.App.Tests;

/// <summary>
/// Generated scripts, mostly near misses of real ones: every step word with arguments of the wrong kind
/// and count, numbers far out of range, NaN and Infinity, quotes left open, escapes at the end of a line,
/// control characters, invalid text decoded from random bytes and lines far too long. Whatever the text,
/// reading it never throws: it gives steps, or no steps and one message that names the line at fault.
/// </summary>
public class ScriptParserFuzzTests
{
    /// <summary>Cases per run; RICKSHAW_FUZZ_CASES raises it for a long run by hand.</summary>
    private static readonly int Cases = int.TryParse(Environment.GetEnvironmentVariable("RICKSHAW_FUZZ_CASES"), out var n) ? n : 500;

    private static readonly string[] Words = [.. ScriptParser.StepList.Split(", "), "CLICK", "Wait", "#", "", "autopilot", "clickif"];

    private static readonly string[] Arguments =
    [
        "Play", "\"a b\"", "\"open", "\"esc\\\"", "\\", "0", "-1", "1.5", "1e400", "-1e400", "NaN", "Infinity", "-Infinity",
        "99999999999999999999", "86401", "2147483648", "on", "off", "down", "up", "LeftX", "Space", "==", "<=", "!=", ">",
        "true", "null", "@Play", "level.sequence.0", "\u0000", "\t", "\u00e9", "\ud800", "🚕", "a/b/c", "''",
    ];

    [Fact]
    public void Any_text_reads_as_steps_or_as_one_message_that_names_its_line()
    {
        var property = Prop.ForAll(Arb.From(Script()), text =>
        {
            var steps = ScriptParser.Parse(text, out var error);
            if (steps == null)
            {
                Assert.NotNull(error);
                Assert.Matches("^line [0-9]+: .+", error);
                var line = int.Parse(error![5..error.IndexOf(':')], System.Globalization.CultureInfo.InvariantCulture);
                Assert.InRange(line, 1, text.Split('\n').Length);
            }
            else
            {
                Assert.Null(error);
                Assert.All(steps, s => Assert.InRange(s.Line, 1, text.Split('\n').Length));
                Assert.All(steps, s => Assert.False(float.IsNaN(s.Seconds) || float.IsInfinity(s.Seconds) || s.Seconds < 0, $"{s.Text}: {s.Seconds} s"));
            }
        });

        Check.One(Config.QuickThrowOnFailure.WithMaxTest(Cases).WithQuietOnSuccess(true), property);
    }

    private static Gen<string> Line() => Gen.Frequency(
        (8, from word in Gen.Elements(Words)
            from args in Gen.ListOf(Gen.Elements(Arguments))
            select string.Join(' ', [word, .. args.Take(5)])),
        (1, from bytes in Gen.ArrayOf(Gen.Choose(0, 255).Select(b => (byte)b))
            select Encoding.UTF8.GetString(bytes)),
        (1, from word in Gen.Elements(Words)
            from count in Gen.Choose(1000, 100_000)
            select word + " " + new string('9', count)));

    private static Gen<string> Script() =>
        from lines in Gen.ListOf(Line())
        from ending in Gen.Elements("\n", "\r\n", "\r")
        select string.Join(ending, lines.Take(30));
}
