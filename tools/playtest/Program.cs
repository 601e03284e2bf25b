/*
 * Turns the command-line arguments into one run of a playtest command and hands that run's result
 * back as the process exit code. Main picks the command by its first argument and passes the rest
 * to a runner, which starts from default values, lets the options override them and only then
 * builds and runs the worker. Sweep, soak and kill-saves return 0 on success and 1 on a failed
 * check. Bad usage travels as an ArgumentException from wherever it is found up to Main, which
 * turns it into exit code 2.
 */
using System.Globalization;

namespace Rickshaw.Playtest;

/// <summary>The tool's command line: one command and its options.</summary>
internal static class Program
{
    /// <summary>
    /// The defaults quoted here are plain text, not taken from the runners' variables, so a changed
    /// default (240 kills, 120 minutes, sweep.tsv) has to be changed in both places.
    /// </summary>
    private const string Help = """
        rickshaw-playtest: plays the real game from outside, each run its own headless process.

          sweep [--levels LIST] [--traffic on|off|both] [--jobs N] [--timeout S] [--seeds N] [--work DIR] [--out FILE]
              every level played to its end by the autopilot; prints the table and writes it as
              tab-separated values to FILE (default sweep.tsv). LIST: "passenger:1-15 impossible:1-15
              challenge:1-15" (the default); a mode alone means its levels 1-15. Exit 1 when a run failed.
          timers FILE...
              the countdowns the measured times of sweep tables give, and the table to put in the game.
          kill-saves [--kills N] [--lanes N] [--seed N] [--work DIR]
              the game killed (SIGKILL) N times (default 240) at random moments while it writes its save
              file and preferences, from a fresh data folder; after each kill every file must be the old
              one or a whole new one, and the next start must succeed. Prints the counts; exit 1 on a fault.
          soak [--minutes N] [--work DIR]
              one game process played round and round the game for N minutes (default 120): prints
              memory and frame times as it goes, their growth after the first ten minutes, and the
              errors and exceptions in the log. Exit 1 when the log holds one or the script failed.
        """;

    public static int Main(string[] args)
    {
        // The length test must come first, since args[0] does not exist on an empty command line.
        // Asking for help succeeds with 0, while giving no command prints the same text but counts
        // as bad usage, 2.
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            Console.WriteLine(Help);
            return args.Length == 0 ? 2 : 0;
        }

        try
        {
            // The slice drops the command's name, so every runner sees its first option at index
            // 0.
            return args[0] switch
            {
                "sweep" => RunSweep(args[1..]),
                "timers" => TimerTable.Run(args[1..]),
                "soak" => RunSoak(args[1..]),
                "kill-saves" => RunKillSaves(args[1..]),
                _ => throw new ArgumentException($"no command '{args[0]}' (sweep, timers)."),
            };
        }
        catch (ArgumentException e)
        {
            // Only ArgumentException and its subclasses end up here as one line on stderr; other
            // exceptions leave Main unhandled.
            Console.Error.WriteLine("rickshaw-playtest: " + e.Message);
            return 2;
        }
    }

    private static int RunSweep(string[] args)
    {
        var options = new SweepOptions
        {
            Progress = Console.Out,
        };
        var levels = SweepCase.ParseLevels("passenger:1-15 impossible:1-15 challenge:1-15");
        bool[] traffic = [false, true];
        var output = "sweep.tsv";
        for (var i = 0; i < args.Length; i++)
        {
            // Shares the loop's i and moves it onto the value, so the loop's own i++ then lands on
            // the next option: for "--jobs 4 --out x.tsv", i goes from 0 to 1 here and then to 2.
            // When nothing follows, i stays put and the message names the option itself.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--levels":
                    levels = SweepCase.ParseLevels(Value());
                    break;
                case "--traffic":
                    traffic = Value() switch
                    {
                        "on" => [true],
                        "off" => [false],
                        "both" => [false, true],
                        var v => throw new ArgumentException($"--traffic takes on, off or both, not '{v}'."),
                    };
                    break;
                case "--jobs":
                    options = options with { Jobs = Whole(Value(), 1, 64) };
                    break;
                case "--timeout":
                    options = options with { TimeoutSeconds = Whole(Value(), 10, 100_000) };
                    break;
                case "--seeds":
                    options = options with { ChallengeSeeds = Whole(Value(), 1, 10_000) };
                    break;
                case "--work":
                    options = options with { WorkFolder = Path.GetFullPath(Value()) };
                    break;
                case "--out":
                    output = Value();
                    break;
                default:
                    throw new ArgumentException($"sweep has no option '{args[i]}'.");
            }
        }

        // The cases are crossed only after the loop, because --levels and --traffic may come in
        // either order and both feed them.
        options = options with { Cases = SweepOptions.Cross(levels, traffic) };
        Console.WriteLine($"Sweep: {options.Cases.Count} runs, traffic {string.Join(" and ", traffic.Select(t => t ? "on" : "off"))}, {options.Jobs} at a time, in {options.WorkFolder}.");
        var rows = new Sweep(options).Run();
        Console.WriteLine();
        Console.Write(Sweep.Table(rows));
        // Written only once the whole sweep has returned, replacing any table already at that
        // path; a relative path is taken from the current folder.
        File.WriteAllText(output, Sweep.Tsv(rows));
        var failed = rows.Count(r => !r.Passed);
        Console.WriteLine($"{rows.Count - failed} passed, {failed} failed; the table is in {output}.");
        return failed == 0 ? 0 : 1;
    }

    private static int RunSoak(string[] args)
    {
        var minutes = 120;
        var work = Path.Combine(Path.GetTempPath(), "rickshaw-soak");
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--minutes":
                    minutes = Whole(Value(), 1, 100_000);
                    break;
                case "--work":
                    work = Path.GetFullPath(Value());
                    break;
                default:
                    throw new ArgumentException($"soak has no option '{args[i]}'.");
            }
        }

        // Besides a clean log, a result of 0 needs at least one sampled round whose countdown ran
        // out, so a very short soak returns 1 even when nothing went wrong.
        return new Soak(work, TimeSpan.FromMinutes(minutes), Console.Out).Run();
    }

    private static int RunKillSaves(string[] args)
    {
        var kills = 240;
        var lanes = 2;
        var seed = 1;
        var work = Path.Combine(Path.GetTempPath(), "rickshaw-kill-saves");
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--kills":
                    kills = Whole(Value(), 1, 100_000);
                    break;
                case "--lanes":
                    lanes = Whole(Value(), 1, 32);
                    break;
                case "--seed":
                    seed = Whole(Value(), 0, int.MaxValue);
                    break;
                case "--work":
                    work = Path.GetFullPath(Value());
                    break;
                default:
                    throw new ArgumentException($"kill-saves has no option '{args[i]}'.");
            }
        }

        // The kill count is a total shared by the lanes, each of which checks it before a round,
        // so a run can overshoot slightly: with 2 lanes both may start at 239 and finish at 241.
        // Each lane deletes and rebuilds its own subfolder of the work folder.
        return new KillSaves(work, kills, lanes, seed, Console.Out).Run();
    }

    /// <summary>
    /// Both bounds are inclusive. A sign or surrounding spaces are accepted, but "1,000" is not,
    /// and a number too large for an int fails to parse and gets the same message as one out of
    /// range.
    /// </summary>
    private static int Whole(string text, int min, int max) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v
            : throw new ArgumentException($"'{text}' is no whole number from {min} to {max}.");
}
