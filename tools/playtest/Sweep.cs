using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Rickshaw.Playtest;

/// <summary>What a sweep runs and how.</summary>
internal sealed record SweepOptions
{
    /// <summary>The runs; a challenge case names the pool level its draw must give.</summary>
    public List<SweepCase> Cases { get; init; } = [];

    /// <summary>Game processes at a time.</summary>
    public int Jobs { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Wall-clock seconds after which a run is killed and reported as hung.</summary>
    public int TimeoutSeconds { get; init; } = 900;

    /// <summary>Seeds tried for the challenge's draw before a pool level counts as never drawn.</summary>
    public int ChallengeSeeds { get; init; } = 120;

    /// <summary>Where the runs' data folders, scripts and dumps go (kept for a look afterwards).</summary>
    public string WorkFolder { get; init; } = Path.Combine(Path.GetTempPath(), "rickshaw-sweep");

    /// <summary>Passenger and stunt runs use this seed.</summary>
    public int Seed { get; init; } = 1;

    public TextWriter? Progress { get; init; }

    /// <summary>Each level with each traffic setting; a stunt track once (it has no traffic of its own).</summary>
    public static List<SweepCase> Cross(IEnumerable<(SweepMode Mode, int Level)> levels, bool[] traffic) =>
        [.. levels.SelectMany(l => l.Mode == SweepMode.Impossible
            ? [new SweepCase(l.Mode, l.Level, false)]
            : traffic.Select(t => new SweepCase(l.Mode, l.Level, t)))];
}

/// <summary>
/// Every level played to its end by the autopilot, each run its own headless game process, a bounded
/// number at a time. A passenger or stunt level must reach its level-complete screen with no revive,
/// no respawn, no recovery and no fall, with at least a quarter of its time left and the rickshaw never
/// rolled past 25 degrees. A challenge run must reach its end or run dry; the challenge draws its level,
/// so the sweep tries seeds until each pool level it wants has been drawn (a run that draws a level
/// already had is stopped at once).
/// </summary>
internal sealed class Sweep(SweepOptions options)
{
    public const double MaxRollDegrees = 25;
    public const double MinimumTimeLeftShare = 0.25;

    private readonly object gate = new();
    private readonly Queue<SweepCase> fixedCases = new();
    private readonly List<SweepRow> rows = [];
    private readonly Dictionary<bool, HashSet<int>> challengeWanted = [];
    private readonly Dictionary<bool, int> nextSeed = [];
    private readonly Dictionary<int, int> drawBySeed = [];
    private int runCounter;
    private string consented = "";

    public IReadOnlyList<SweepRow> Run()
    {
        Directory.CreateDirectory(options.WorkFolder);
        consented = GameProcess.ConsentedFolder(options.WorkFolder);
        foreach (var traffic in (bool[])[false, true])
        {
            challengeWanted[traffic] = [];
            nextSeed[traffic] = 1;
        }

        // The longest runs first, so that the last ones to finish are short.
        foreach (var c in options.Cases.OrderBy(c => c.Mode == SweepMode.Passenger ? 0 : 1).ThenByDescending(c => c.Level))
        {
            if (c.Mode == SweepMode.Challenge)
            {
                challengeWanted[c.Traffic].Add(c.Level);
            }
            else
            {
                fixedCases.Enqueue(c);
            }
        }

        var workers = Enumerable.Range(0, Math.Max(1, options.Jobs)).Select(_ => Task.Run(Work)).ToArray();
        Task.WaitAll(workers);
        foreach (var (traffic, wanted) in challengeWanted)
        {
            foreach (var level in wanted.Order())
            {
                var row = new SweepRow { Case = new SweepCase(SweepMode.Challenge, level, traffic), LevelPlayed = level };
                row.Problems.Add($"no seed from 1 to {options.ChallengeSeeds} drew this level");
                rows.Add(row);
            }
        }

        return [.. rows.OrderBy(r => r.Case.Mode).ThenBy(r => r.Case.Level).ThenBy(r => r.Case.Traffic)];
    }

    private void Work()
    {
        while (Next() is { } job)
        {
            var row = Play(job.Case, job.Seed, job.Challenge);
            if (row != null)
            {
                lock (gate)
                {
                    rows.Add(row);
                }

                options.Progress?.WriteLine($"{row.Case.Name}: {(row.Passed ? "passed" : "FAILED: " + string.Join("; ", row.Problems))} ({row.WallSeconds:F0} s)");
            }
        }
    }

    private (SweepCase Case, int Seed, bool Challenge)? Next()
    {
        lock (gate)
        {
            if (fixedCases.TryDequeue(out var c))
            {
                return (c, options.Seed, false);
            }

            foreach (var (traffic, wanted) in challengeWanted)
            {
                if (wanted.Count == 0)
                {
                    continue;
                }

                // A seed another traffic setting already found for a wanted level comes first.
                var known = drawBySeed.Where(d => wanted.Contains(d.Value) && !Tried(traffic, d.Key)).Select(d => d.Key).DefaultIfEmpty(0).First();
                var seed = known != 0 ? known : NextFreeSeed(traffic);
                if (seed == 0)
                {
                    continue;
                }

                MarkTried(traffic, seed);
                return (new SweepCase(SweepMode.Challenge, 0, traffic), seed, true);
            }

            return null;
        }
    }

    private readonly HashSet<(bool, int)> tried = [];

    private bool Tried(bool traffic, int seed) => tried.Contains((traffic, seed));

    private void MarkTried(bool traffic, int seed) => tried.Add((traffic, seed));

    private int NextFreeSeed(bool traffic)
    {
        while (nextSeed[traffic] <= options.ChallengeSeeds)
        {
            var seed = nextSeed[traffic]++;

            // A seed known to draw a level not wanted (any more) is not worth a start.
            if (!Tried(traffic, seed) && !(drawBySeed.TryGetValue(seed, out var level) && !challengeWanted[traffic].Contains(level)))
            {
                return seed;
            }
        }

        return 0;
    }

    /// <summary>Plays one case; for a challenge, null when the seed drew a level not wanted.</summary>
    private SweepRow? Play(SweepCase c, int seed, bool challenge)
    {
        int id;
        lock (gate)
        {
            id = ++runCounter;
        }

        var name = challenge ? $"challenge-seed{seed}-traffic{(c.Traffic ? "on" : "off")}" : $"{c.ModeWord}{c.Level}-traffic{c.TrafficWord}";
        var dir = Path.Combine(options.WorkFolder, name);
        GameProcess.CopyFolder(consented, Path.Combine(dir, "data"));
        var probe = challenge ? Path.Combine(dir, "probe.json") : null;
        var dump = Path.Combine(dir, "final.json");
        var script = Path.Combine(dir, "script.txt");
        File.Delete(dump);
        if (probe != null)
        {
            File.Delete(probe);
        }

        // Game seconds the level may take before the script gives up: far beyond any countdown.
        File.WriteAllText(script, c.Script(probe, 1500));
        var drawn = 0;
        var claimed = false;
        bool Stop()
        {
            if (probe == null || claimed || !File.Exists(probe))
            {
                return false;
            }

            drawn = ReadDraw(probe);
            if (drawn == 0)
            {
                return false;
            }

            lock (gate)
            {
                drawBySeed.TryAdd(seed, drawn);
                claimed = challengeWanted[c.Traffic].Remove(drawn);
            }

            return !claimed;
        }

        var outcome = GameProcess.Run(Path.Combine(dir, "data"), script, c.Arguments(seed, dump), TimeSpan.FromSeconds(options.TimeoutSeconds), Stop);
        if (outcome.Stopped || (challenge && !claimed && Stop()))
        {
            return null;
        }

        if (challenge && drawn != 0 && !claimed)
        {
            // It ended by itself before it was seen to draw a level that another run already had.
            return null;
        }

        // A challenge run that never reached a level shows as level 0.
        var played = challenge ? c with { Level = drawn } : c;
        var row = new SweepRow { Case = played, Seed = seed, WallSeconds = outcome.WallSeconds };
        File.WriteAllText(Path.Combine(dir, "output.txt"), outcome.Output);
        if (File.Exists(dump))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            row.Read(doc.RootElement);
        }

        Judge(row, outcome);
        return row;
    }

    private static int ReadDraw(string probe)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(probe));
            return doc.RootElement.GetProperty("level").GetProperty("currentLevelNumber").GetInt32();
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or KeyNotFoundException)
        {
            // Not written yet, or written by a run that did not reach a level.
            return 0;
        }
    }

    /// <summary>Adds to the row's problems everything that breaks the sweep's rules.</summary>
    public static void Judge(SweepRow row, ProcessOutcome outcome)
    {
        var p = row.Problems;
        if (outcome.TimedOut)
        {
            p.Add($"hung: killed after {outcome.WallSeconds:F0} s of wall-clock time");
        }
        else if (outcome.ExitCode != 0)
        {
            var why = outcome.Output.Split('\n').LastOrDefault(l => l.Contains("script", StringComparison.Ordinal)) ?? outcome.Tail(3);
            p.Add($"exit {outcome.ExitCode}: {why.Trim()}");
        }

        if (row.Outcome == "none")
        {
            p.Add("no drive record (the level never started)");
            return;
        }

        var where = row.RouteLength > 0 ? string.Create(CultureInfo.InvariantCulture, $" at s = {row.EndDistance:F0} m of {row.RouteLength:F0} m") : "";
        var autopilot = (row.AutopilotProblem.Length > 0 ? $", autopilot: {row.AutopilotProblem}" : "") + (row.FirstCrash.Length > 0 ? $", first crash at {row.FirstCrash}" : "");
        if (row.Case.Mode == SweepMode.Challenge)
        {
            var ranDry = row.Outcome == "failed" && row.Failures.All(f => f == "fuel");
            if (row.Outcome != "complete" && !ranDry)
            {
                p.Add($"neither finished nor ran dry: {row.Outcome} ({string.Join(", ", row.Failures)}){where}{autopilot}");
            }

            return;
        }

        if (row.Outcome != "complete")
        {
            p.Add($"not finished: {row.Outcome}{(row.Failures.Count > 0 ? " (" + string.Join(", ", row.Failures) + ")" : "")}{where}{autopilot}");
        }

        if (row.Revives > 0)
        {
            p.Add($"{row.Revives} revive(s)");
        }

        if (row.Respawns > 0)
        {
            p.Add($"{row.Respawns} respawn(s)");
        }

        if (row.Recoveries > 0)
        {
            p.Add($"{row.Recoveries} recovery(ies) back onto the road");
        }

        if (row.Falls > 0 && row.Respawns == 0)
        {
            p.Add($"{row.Falls} fall(s)");
        }

        if (row.MaxRoll > MaxRollDegrees)
        {
            p.Add(string.Create(CultureInfo.InvariantCulture, $"rolled to {row.MaxRoll:F1} degrees"));
        }

        if (row.Outcome == "complete" && row.TimeLimit > 0 && row.TimeLimit - row.TimeTaken < MinimumTimeLeftShare * row.TimeLimit)
        {
            p.Add($"only {row.TimeLimit - row.TimeTaken} s of {row.TimeLimit} s left");
        }
    }

    /// <summary>The table a person reads.</summary>
    public static string Table(IEnumerable<SweepRow> rows)
    {
        var sb = new StringBuilder();
        var header = $"{"level",-14} {"traffic",-7} {"seed",4} {"played",6} {"outcome",-9} {"taken s",7} {"limit s",7} {"left",5} {"dist m",7} {"route m",7} {"falls",5} {"crashes",7} {"respawns",8} {"max roll",8} {"wall s",6}  verdict";
        sb.AppendLine(header);
        sb.AppendLine(new string('-', header.Length + 20));
        foreach (var r in rows)
        {
            var left = r.TimeLimit > 0 && r.TimeTaken >= 0 ? $"{100.0 * (r.TimeLimit - r.TimeTaken) / r.TimeLimit:F0}%" : "-";
            var limit = r.TimeLimit > 0 ? r.TimeLimit.ToString(CultureInfo.InvariantCulture) : "-";
            var verdict = r.Passed ? "ok" : (r.Known != null ? "KNOWN (" + r.Known + "): " : "FAIL: ") + string.Join("; ", r.Problems);
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Case.ModeWord + " " + r.Case.Level,-14} {r.Case.TrafficWord,-7} {r.Seed,4} {r.LevelPlayed,6} {r.Outcome,-9} {r.TimeTaken,7} {limit,7} {left,5} {r.Distance,7:F0} {r.RouteLength,7:F0} {r.Falls,5} {r.Crashes,7} {r.Respawns + r.Recoveries,8} {r.MaxRoll,8:F1} {r.WallSeconds,6:F0}  {verdict}"));
        }

        return sb.ToString();
    }

    /// <summary>The rows as tab-separated values, the input of the timer table.</summary>
    public static string Tsv(IEnumerable<SweepRow> rows)
    {
        var sb = new StringBuilder("mode\tlevel\ttraffic\tseed\toutcome\ttaken\tlimit\tdistance\troute\tfalls\tcrashes\trespawns\trecoveries\trevives\tmaxRoll\twall\tpassed\tproblems\n");
        foreach (var r in rows)
        {
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Case.ModeWord}\t{r.Case.Level}\t{r.Case.TrafficWord}\t{r.Seed}\t{r.Outcome}\t{r.TimeTaken}\t{r.TimeLimit}\t{r.Distance:F1}\t{r.RouteLength:F1}\t{r.Falls}\t{r.Crashes}\t{r.Respawns}\t{r.Recoveries}\t{r.Revives}\t{r.MaxRoll:F2}\t{r.WallSeconds:F0}\t{(r.Passed ? "yes" : "no")}\t{string.Join("; ", r.Problems)}"));
        }

        return sb.ToString();
    }
}
