using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Rickshaw.Playtest;

/// <summary>
/// The save file and the preference store under SIGKILL. Each round starts the game on the data folder
/// the last round left (the first on a fresh one, through the consent), waits until the start has read
/// both files and shown a level, then has the script write them as fast as a player never could (the
/// challenge's draw, which saves the progress record, and the sound switched on and off, which the store
/// writes behind) and kills the process at a random moment of that. After each kill every file must be
/// either what it was before the round or a whole new file that reads, and the next start must succeed
/// with the consent and the progress still there.
/// </summary>
internal sealed class KillSaves(string work, int kills, int lanes, int seed, TextWriter output)
{
    private static readonly string[] Files = ["preferences.json", "SavedGame.json"];

    private readonly object gate = new();
    private int killed;
    private int midWrite;
    private int unreadable;
    private int failedStarts;
    private int recoveries;
    private int changed;
    private readonly List<string> problems = [];

    public int Run()
    {
        Directory.CreateDirectory(work);
        var script = Path.Combine(work, "writes.txt");
        File.WriteAllText(script, Script());
        var clock = Stopwatch.StartNew();
        var tasks = Enumerable.Range(0, lanes).Select(lane => Task.Run(() => Lane(lane, script))).ToArray();
        Task.WaitAll(tasks);
        output.WriteLine();
        output.WriteLine($"{killed} kills in {clock.Elapsed.TotalMinutes:F1} min ({lanes} at a time); {midWrite} of them left a temporary file behind (killed in the middle of a write).");
        output.WriteLine($"Files after a kill: {changed} replaced by a new whole file, {unreadable} unreadable.");
        output.WriteLine($"Starts after a kill: {failedStarts} failed; {recoveries} found a file they had to put aside.");
        foreach (var p in problems.Take(20))
        {
            output.WriteLine("  " + p);
        }

        return unreadable == 0 && failedStarts == 0 && recoveries == 0 ? 0 : 1;
    }

    /// <summary>The writes: the challenge draw saves the record on every call; the sound switch changes a preference.</summary>
    private static string Script()
    {
        var sb = new StringBuilder();
        sb.AppendLine("waituntil scene == \"Gameplay\" 120");
        sb.AppendLine("dump \"{STARTED}\"");
        for (var i = 0; i < 600; i++)
        {
            sb.AppendLine("invoke LevelSettingManager GenerateRandomLevelNumber");
            sb.AppendLine(i % 2 == 0 ? "invoke UIGamePlay SoundOff" : "invoke UIGamePlay SoundON");
            sb.AppendLine("waitreal 0.05");
        }

        sb.AppendLine("quit");
        return sb.ToString();
    }

    private void Lane(int lane, string scriptTemplate)
    {
        var random = new Random(seed + lane);
        var root = Path.Combine(work, "lane" + lane);
        var data = Path.Combine(root, "data");
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }

        Directory.CreateDirectory(root);

        // A fresh data folder: the first start gives the consent (and writes both files for the first time).
        Consent(data);
        var round = 0;
        while (true)
        {
            lock (gate)
            {
                if (killed >= kills)
                {
                    break;
                }
            }

            round++;
            var started = Path.Combine(root, "started.json");
            File.Delete(started);
            var script = Path.Combine(root, "writes.txt");
            File.WriteAllText(script, File.ReadAllText(scriptTemplate).Replace("{STARTED}", started, StringComparison.Ordinal));
            var before = Files.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(data, f)));
            var text = new StringBuilder();
            using var process = GameProcess.Start(data, script, ["--seed", (seed + round).ToString(CultureInfo.InvariantCulture), "--level", "challenge", "1"], text);
            var clock = Stopwatch.StartNew();
            while (!File.Exists(started) && !process.HasExited && clock.Elapsed < TimeSpan.FromMinutes(3))
            {
                process.WaitForExit(100);
            }

            var why = "";
            if (!File.Exists(started) || !StartLooksRight(started, out why))
            {
                why = File.Exists(started) ? why : process.HasExited ? $"exit {process.ExitCode} before the level showed" : "no level after 3 min";
                GameProcess.Kill(process);
                process.WaitForExit();
                Problem(ref failedStarts, $"lane {lane} round {round}: the start failed: {why}\n{string.Join('\n', text.ToString().Split('\n').Where(l => l.Contains("rickshaw-hills", StringComparison.Ordinal)).TakeLast(3))}");
                Consent(data);
                continue;
            }

            CountRecoveries(data, lane, round);

            // Every other round a random moment of the writes that follow; the others the moment a write's
            // temporary file appears (the bytes and the flush to the disk still to come), a little after it.
            if (round % 2 == 0)
            {
                process.WaitForExit(random.Next(0, 5000));
            }
            else
            {
                using var appeared = new ManualResetEventSlim();
                using var watcher = new FileSystemWatcher(data, "*.tmp") { EnableRaisingEvents = true };
                watcher.Created += (_, _) => appeared.Set();
                var delay = random.Next(0, 3);
                if (appeared.Wait(TimeSpan.FromSeconds(10)) && delay > 0)
                {
                    Thread.Sleep(delay);
                }
            }

            if (process.HasExited)
            {
                continue;
            }

            // SIGKILL: no handler of the game's runs, nothing is flushed.
            GameProcess.Kill(process);
            process.WaitForExit();
            lock (gate)
            {
                killed++;
                if (Files.Any(f => File.Exists(Path.Combine(data, f) + ".tmp")))
                {
                    midWrite++;
                }
            }

            var leftTemporary = Files.Any(f => File.Exists(Path.Combine(data, f) + ".tmp"));
            foreach (var f in Files)
            {
                var path = Path.Combine(data, f);
                var after = File.Exists(path) ? File.ReadAllBytes(path) : [];
                if (after.AsSpan().SequenceEqual(before[f]))
                {
                    continue;
                }

                if (Reads(after))
                {
                    Interlocked.Increment(ref changed);
                }
                else
                {
                    Problem(ref unreadable, $"lane {lane} round {round}: {f} is neither the old file nor a whole new one ({after.Length} bytes)");
                    File.Copy(path, Path.Combine(root, $"{f}.round{round}.bad"), overwrite: true);
                }
            }

            // A running count, so that a run stopped early still tells its figures.
            lock (gate)
            {
                output.WriteLine($"kill {killed} (lane {lane}, round {round}{(leftTemporary ? ", mid-write" : "")}): {midWrite} mid-write, {changed} files replaced whole, {unreadable} unreadable, {failedStarts} failed starts, {recoveries} files put aside");
            }
        }

        // The start after the last kill.
        var last = Path.Combine(root, "last.json");
        File.WriteAllText(Path.Combine(root, "last.txt"), $"waitfor welcomeImage 120\ndump \"{last}\"\nquit\n");
        var outcome = GameProcess.Run(data, Path.Combine(root, "last.txt"), ["--seed", "1"], TimeSpan.FromMinutes(3));
        if (outcome.ExitCode != 0 || !File.Exists(last))
        {
            Problem(ref failedStarts, $"lane {lane}: the start after the last kill ended with {outcome.ExitCode}: {outcome.Tail(3)}");
        }

        CountRecoveries(data, lane, round + 1);
    }

    private void Consent(string data)
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }

        var root = Path.GetDirectoryName(data)!;
        var script = Path.Combine(root, "consent.txt");
        File.WriteAllText(script, "waitfor GDPRMain 60\nclick GiveGeneralConsent\nwaitfor welcomeImage 60\nwait 0.5\nquit\n");
        var outcome = GameProcess.Run(data, script, ["--seed", "1"], TimeSpan.FromMinutes(3));
        if (outcome.ExitCode != 0)
        {
            throw new InvalidOperationException($"the first start on a fresh folder failed ({outcome.ExitCode}):\n{outcome.Tail()}");
        }
    }

    /// <summary>The start read both files: the consent is there (the store was not reset) and so is the progress record.</summary>
    private static bool StartLooksRight(string dump, out string why)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            var root = doc.RootElement;
            var consent = root.GetProperty("preferences").GetProperty("strings").TryGetProperty("GeneralConsent", out var c) ? c.GetString() : null;
            if (consent != "Taken")
            {
                why = $"the consent reads '{consent}'";
                return false;
            }

            if (root.GetProperty("saveRecord").ValueKind != JsonValueKind.Object)
            {
                why = "no progress record";
                return false;
            }

            why = "";
            return true;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            why = "the dump does not read: " + e.Message;
            return false;
        }
    }

    private static bool Reads(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Lines the start wrote about a file it could not take (it keeps such a file aside as ".bad-N").</summary>
    private void CountRecoveries(string data, int lane, int round)
    {
        var log = Path.Combine(data, "rickshaw-hills.log");
        if (!File.Exists(log))
        {
            return;
        }

        // Each start moves the last run's log aside: this one is the current start's alone.
        foreach (var line in File.ReadAllLines(log))
        {
            if (line.Contains("unreadable", StringComparison.OrdinalIgnoreCase) || line.Contains("was kept as", StringComparison.Ordinal) || line.Contains(".bad-", StringComparison.Ordinal))
            {
                Problem(ref recoveries, $"lane {lane} round {round}: {line}");
            }
        }
    }

    private void Problem(ref int counter, string text)
    {
        lock (gate)
        {
            counter++;
            problems.Add(text);
        }
    }
}
