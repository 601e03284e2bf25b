using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Rickshaw.Playtest;

/// <summary>
/// One game process played for a long time, headless, the way a player goes round the game: the garage
/// (a purchase when the gold covers it), the settings, the mode and level menus, a level of each mode
/// driven by the autopilot, a revive bought with a rewarded ad after a failure, a countdown left to run
/// out, and back to the garage, over and over. Every few minutes it prints the managed heap, the process's
/// memory and the frames' real time, and at the end how much they grew after the first ten minutes and
/// whether the log holds an error or an exception.
/// </summary>
internal sealed class Soak(string work, TimeSpan length, TextWriter output)
{
    private sealed record Sample(double Minutes, int Cycle, double ManagedMb, double HeapMb, double RssMb, double FrameMean, double FrameP99, int Gen2, string[] Failures, int Revives, string Outcome, string Mode);

    public int Run()
    {
        Directory.CreateDirectory(work);
        var data = GameProcess.CopyFolder(GameProcess.ConsentedFolder(work), Path.Combine(work, "data"));

        // A player who has finished the first levels of every mode, so that every mode's menu opens.
        var save = Path.Combine(data, "SavedGame.json");
        File.WriteAllText(save, File.ReadAllText(save)
            .Replace("\"PassengerModeLevel\": 1", "\"PassengerModeLevel\": 4", StringComparison.Ordinal)
            .Replace("\"ImpossibleTrackModeLevel\": 1", "\"ImpossibleTrackModeLevel\": 4", StringComparison.Ordinal));
        var dumps = Path.Combine(work, "dumps");
        Directory.CreateDirectory(dumps);
        var script = Path.Combine(work, "soak.txt");
        File.WriteAllText(script, Script(dumps, cycles: 2000));

        var text = new StringBuilder();
        var clock = Stopwatch.StartNew();
        using var process = GameProcess.Start(data, script, ["--seed", "11", "--process-section"], text);
        var samples = new List<Sample>();
        var seen = 0;
        var lastPrint = TimeSpan.Zero;
        var printed = 0;
        output.WriteLine($"Soak for {length.TotalMinutes:F0} min, pid {process.Id}, in {work}.");
        output.WriteLine($"{"min",6} {"cycle",5} {"managed MB",10} {"heap MB",8} {"RSS MB",8} {"frame ms",8} {"p99 ms",7} {"gen2",5}");
        while (!process.HasExited && clock.Elapsed < length)
        {
            process.WaitForExit(5000);
            foreach (var file in Directory.GetFiles(dumps, "*.json").Order(StringComparer.Ordinal).Skip(seen))
            {
                seen++;
                if (Read(file, clock.Elapsed.TotalMinutes, ProcessRss(process)) is { } s)
                {
                    samples.Add(s);
                }
            }

            if (samples.Count > printed && clock.Elapsed - lastPrint > TimeSpan.FromMinutes(2))
            {
                lastPrint = clock.Elapsed;
                printed = samples.Count;
                var s = samples[^1];
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{s.Minutes,6:F1} {s.Cycle,5} {s.ManagedMb,10:F1} {s.HeapMb,8:F1} {s.RssMb,8:F1} {s.FrameMean,8:F2} {s.FrameP99,7:F2} {s.Gen2,5}"));
            }
        }

        var endedByItself = process.HasExited;
        if (!endedByItself)
        {
            GameProcess.Kill(process);
        }

        process.WaitForExit();
        File.WriteAllText(Path.Combine(work, "output.txt"), text.ToString());
        return Report(samples, endedByItself ? process.ExitCode : (int?)null, Path.Combine(data, "rickshaw-hills.log"), clock.Elapsed);
    }

    private int Report(List<Sample> samples, int? exitCode, string log, TimeSpan ran)
    {
        output.WriteLine();
        output.WriteLine(exitCode is { } code
            ? $"The game ended by itself after {ran.TotalMinutes:F1} min with exit code {code} (the script's steps ran out or one failed; see output.txt)."
            : $"Stopped at the soak's end after {ran.TotalMinutes:F1} min.");
        var lines = File.Exists(log) ? File.ReadAllLines(log) : [];
        var errors = lines.Where(l => l.Contains("[error]", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal)).ToList();
        output.WriteLine($"Log: {lines.Length} lines, {errors.Count} with an error or an exception.");
        foreach (var e in errors.Take(10))
        {
            output.WriteLine("  " + e);
        }

        var cycles = samples.Count > 0 ? samples[^1].Cycle : 0;
        output.WriteLine($"Cycles completed: {cycles} (each: garage, settings, menus, one level of a mode; every passenger round a clock-out and a revive).");
        var failures = samples.SelectMany(s => s.Failures).ToList();
        var causes = string.Join(", ", failures.GroupBy(f => f).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Key}: {g.Count()}"));
        output.WriteLine($"Failures: {failures.Count}{(failures.Count > 0 ? $" ({causes})" : "")}; revives: {samples.Sum(s => s.Revives)}; rounds completed: {samples.Count(s => s.Outcome == "complete")}.");

        // The passenger rounds let the countdown run out on purpose; each must have been revived.
        var clockOuts = samples.Where(s => s.Failures.FirstOrDefault() == "time").ToList();
        var unrevived = clockOuts.Where(s => s.Revives == 0).Select(s => s.Cycle).ToList();
        output.WriteLine($"Clock-outs: {clockOuts.Count}, of which revived: {clockOuts.Count - unrevived.Count}{(unrevived.Count > 0 ? " (not revived in rounds " + string.Join(", ", unrevived.Take(10)) + ")" : "")}.");
        var after = samples.Where(s => s.Minutes >= 10).ToList();
        if (after.Count >= 2)
        {
            // The level played changes the memory in use; compare like with like: the first and the last
            // few samples after ten minutes, by their median.
            double Median(IEnumerable<double> v) => v.Order().ElementAt(v.Count() / 2);
            void Growth(string name, List<Sample> among, Func<Sample, double> pick)
            {
                var n = Math.Max(1, Math.Min(5, among.Count / 4));
                var first = Median(among.Take(n).Select(pick));
                var last = Median(among.TakeLast(n).Select(pick));
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {first:F2} at {among[0].Minutes:F0} min, {last:F2} at {among[^1].Minutes:F0} min: {Math.Round(first > 0 ? (last - first) / first * 100 : 0, 1):+0.0;-0.0;0.0}%"));
            }

            foreach (var (name, pick) in new (string, Func<Sample, double>)[] { ("managed heap", s => s.ManagedMb), ("GC heap size", s => s.HeapMb), ("process memory (RSS)", s => s.RssMb) })
            {
                Growth(name, after, pick);
            }

            // A stunt track's frames cost a tenth of a passenger road's: frame times compare within a mode.
            foreach (var group in after.GroupBy(s => s.Mode).Where(g => g.Count() >= 2).OrderBy(g => g.Key, StringComparer.Ordinal))
            {
                Growth($"frame time mean, {group.Key}", [.. group], s => s.FrameMean);
                Growth($"frame time p99, {group.Key}", [.. group], s => s.FrameP99);
            }
        }
        else
        {
            output.WriteLine("Too short a run for the growth after ten minutes.");
        }

        return errors.Count == 0 && exitCode is null or 0 && unrevived.Count == 0 && clockOuts.Count > 0 ? 0 : 1;
    }

    private static Sample? Read(string file, double minutes, double rssMb)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var p = doc.RootElement.GetProperty("process");
            var cycle = int.Parse(Path.GetFileNameWithoutExtension(file), CultureInfo.InvariantCulture);
            double Get(string name) => p.TryGetProperty(name, out var v) ? v.GetDouble() : 0;
            string[] failures = [];
            var revives = 0;
            var outcome = "";
            var mode = doc.RootElement.TryGetProperty("gameplayScreen", out var screen) && screen.TryGetProperty("mode", out var m) ? m.GetString() ?? "" : "";
            if (doc.RootElement.TryGetProperty("drive", out var drive))
            {
                failures = drive.TryGetProperty("failures", out var f) ? [.. f.EnumerateArray().Select(x => x.GetString() ?? "")] : [];
                revives = drive.TryGetProperty("revives", out var r) ? r.GetInt32() : 0;
                outcome = drive.TryGetProperty("outcome", out var o) ? o.GetString() ?? "" : "";
            }

            return new Sample(minutes, cycle, Get("managedBytes") / 1e6, Get("heapBytes") / 1e6, rssMb > 0 ? rssMb : Get("workingSetBytes") / 1e6, Get("frameMsMean"), Get("frameMsP99"), (int)Get("gen2"), failures, revives, outcome, mode);
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }

    private static double ProcessRss(Process process)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
                }
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }

    /// <summary>The soak's steps: the same round again and again, through a different mode and level each time.</summary>
    public static string Script(string dumps, int cycles)
    {
        var sb = new StringBuilder();

        // Overwritten at every stage, so that a round that stalls shows where.
        var progress = $"dump \"{Path.Combine(Path.GetDirectoryName(dumps)!, "progress.json")}\"";
        sb.AppendLine("waitfor welcomeImage 60");
        sb.AppendLine("click play");
        for (var k = 1; k <= cycles; k++)
        {
            var mode = (k % 3) switch { 1 => "levelMode", 2 => "passengerMode", _ => "challengeMode" };
            // The level map opens on the last level unlocked (4); the one before it is in view too.
            var level = (k / 3) % 2 == 0 ? 4 : 3;
            // Every passenger round lets its countdown run out, so that every turn of the modes has a
            // clock-out and a revive in it.
            var runOut = mode == "passengerMode";
            sb.AppendLine($"# round {k}: {mode} {level}{(runOut ? ", the countdown left to run out and a revive" : "")}");

            // The garage: a look at the next rickshaw and a purchase when the gold covers it.
            sb.AppendLine("waitfor nextVehicle 120");
            sb.AppendLine("click nextVehicle");
            sb.AppendLine("waitreal 0.5");
            sb.AppendLine("clickif buy");
            sb.AppendLine("waitreal 0.5");
            sb.AppendLine("clickif confirmationYes");
            sb.AppendLine("clickif youNeedMoreNo");
            sb.AppendLine("waitreal 0.5");
            sb.AppendLine("click previousVehicle");
            sb.AppendLine("waitreal 0.5");

            // The settings: a switch turned and put back.
            sb.AppendLine("click gear");
            PastAnAd(sb);
            sb.AppendLine(k % 2 == 0 ? "click soundOn" : "click musicOn");
            sb.AppendLine("waitreal 0.3");
            sb.AppendLine(k % 2 == 0 ? "click soundOff" : "click musicOff");
            sb.AppendLine("waitreal 0.3");
            sb.AppendLine(k % 3 == 0 ? "clickif mediumQualityDisabled" : "clickif highQualityDisabled");
            sb.AppendLine("waitreal 0.3");
            sb.AppendLine("click settingsCross");
            PastAnAd(sb);

            // The mode and the level, past the interstitial that may come.
            sb.AppendLine("click play");
            PastAnAd(sb);

            // The mode screen's native-ad notice, which stood still while an interstitial froze the game.
            sb.AppendLine("wait 6");
            sb.AppendLine($"click {mode}");
            sb.AppendLine("waitreal 1");
            if (mode != "challengeMode")
            {
                sb.AppendLine($"click levels{level}");
            }

            // The loading screen's interstitial.
            PastAnAd(sb);

            sb.AppendLine("waituntil scene == \"Gameplay\" 90");
            sb.AppendLine(progress);
            if (mode == "levelMode")
            {
                sb.AppendLine("waitfor skipButton 90");
                sb.AppendLine("click skipButton");
            }
            else
            {
                sb.AppendLine("waitfor StoryMissionOK 90");
                sb.AppendLine("click StoryMissionOK");
            }

            sb.AppendLine("waitfor MissionOk 60");
            sb.AppendLine("click MissionOk");
            sb.AppendLine(progress);
            sb.AppendLine(runOut ? "autopilot off" : "autopilot on");
            sb.AppendLine("waituntil drive.ended == true 1200");

            // A failure is revived once with a rewarded ad watched to its end (the loading overlay's 2 s,
            // then its 5 s countdown; closed earlier it pays nothing), then the autopilot drives on.
            sb.AppendLine("waitreal 4");
            PastAnAd(sb);
            sb.AppendLine("clickif Continue");
            sb.AppendLine("waitreal 10");
            sb.AppendLine("clickif LocalAdsRewardedClose");
            sb.AppendLine("waitreal 3");
            sb.AppendLine(progress);
            sb.AppendLine("autopilot on");
            sb.AppendLine("waituntil drive.ended == true 1200");
            sb.AppendLine("waitreal 4");
            PastAnAd(sb);
            sb.AppendLine("clickif AreYouEnjoyingCross");
            PastAnAd(sb);
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"dump \"{Path.Combine(dumps, k.ToString("D5", CultureInfo.InvariantCulture) + ".json")}\""));
            sb.AppendLine("autopilot off");
            sb.AppendLine("click Garage");
        }

        sb.AppendLine("quit");
        return sb.ToString();
    }

    /// <summary>
    /// An interstitial may follow a screen: the loading overlay's 2 s, then the card, which closes after
    /// its 5 s countdown. Waited out in real time (the ad freezes the game's).
    /// </summary>
    private static void PastAnAd(StringBuilder sb)
    {
        sb.AppendLine("waitreal 8");
        sb.AppendLine("clickif LocalAdsClose");
        sb.AppendLine("waitreal 1");
    }
}
