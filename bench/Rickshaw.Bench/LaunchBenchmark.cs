using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Rickshaw.Bench;

/// <summary>
/// The launch benchmark: starts the game's Release build as a player would, in a window and with no
/// script (a script runs on a fixed clock and builds scenes on the main thread, which is not what a
/// player sees), a number of times, both as a first start (a fresh data folder: the consent panel, whose
/// Accept is clicked with xdotool as soon as the home scene is up) and as a returning player's start (the
/// same folder again), and reads the start-up timeline the game logs when it reaches the home screen:
/// launch to the window and to the first frame, the longest frame on the way, and each step. Each run
/// ends as a logout would (SIGTERM), so that the preferences are written. Beside each run it starts a
/// bare Raylib-cs window in its own process (open, draw one frame of text), the least any window of ours
/// can cost, and gives the ratio.
/// </summary>
public static partial class LaunchBenchmark
{
    private const string GameDll = "app/bin/Release/net10.0/rickshaw-hills.dll";

    /// <summary>Frames the bare window draws after its first, at most 60 a second as the game's start-up screen does.</summary>
    private const int BareFrames = 180;

    /// <summary>
    /// Opens a bare window, draws one frame of text, prints the milliseconds from launch to it; then draws
    /// the same frame <see cref="BareFrames"/> times more and prints the longest: what the machine's load
    /// alone does to a frame that costs nothing.
    /// </summary>
    public static void BareWindowStart()
    {
        var launched = Process.GetCurrentProcess().StartTime;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.SetTargetFPS(60);
        void Draw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.DrawText("Rickshaw Hills", 400, 320, 60, Color.RayWhite);
            Raylib.EndDrawing();
        }

        Draw();
        var ms = (DateTime.Now - launched).TotalMilliseconds;
        var longest = 0.0;
        var last = Stopwatch.GetTimestamp();
        for (var i = 0; i < BareFrames; i++)
        {
            Draw();
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(last).TotalMilliseconds);
            last = Stopwatch.GetTimestamp();
        }

        Raylib.CloseWindow();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bare first frame {0:0} ms, longest of {1} frames after it {2:0.0} ms", ms, BareFrames, longest));
    }

    /// <summary>Runs the game and the bare window N times (--runs N, default 5) and prints the figures.</summary>
    public static void Report(string[] args, TextWriter output)
    {
        var runs = 5;
        var at = Array.IndexOf(args, "--runs");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var n) && n > 0)
        {
            runs = n;
        }

        if (!File.Exists(GameDll))
        {
            output.WriteLine($"Build the game first: dotnet build RickshawHills.slnx -c Release (looked for {GameDll} from {Environment.CurrentDirectory}).");
            return;
        }

        if (Run("xdotool", "version").Length == 0)
        {
            output.WriteLine("The launch benchmark clicks the consent panel's Accept with xdotool: install it (apt-get install xdotool).");
            return;
        }

        var scripts = Path.Combine(Path.GetTempPath(), "rickshaw-launch-bench");
        Directory.CreateDirectory(scripts);
        var results = new Dictionary<string, List<Timeline>> { ["first start"] = [], ["returning player"] = [] };
        var bare = new List<double>();
        var bareLongest = new List<double>();
        var bareDll = typeof(LaunchBenchmark).Assembly.Location;
        for (var i = 0; i < runs; i++)
        {
            var data = Path.Combine(scripts, "data" + i.ToString(CultureInfo.InvariantCulture));
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }

            Add(results["first start"], RunGame(data, acceptConsent: true), output);
            Add(results["returning player"], RunGame(data, acceptConsent: false), output);
            var b = BareRe().Match(Run("dotnet", bareDll + " --bare-window-start"));
            if (b.Success)
            {
                bare.Add(double.Parse(b.Groups[1].Value, CultureInfo.InvariantCulture));
                bareLongest.Add(double.Parse(b.Groups[2].Value, CultureInfo.InvariantCulture));
            }
        }

        var inv = CultureInfo.InvariantCulture;
        var bareMedian = Median(bare);
        output.WriteLine(string.Format(inv, "bare Raylib-cs window, launch to first frame: median {0:0} ms (runs: {1}); longest of the {2} frames after it: median {3:0.0} ms, worst {4:0.0} ms",
            bareMedian, string.Join(", ", bare.Select(v => v.ToString("0", inv))), BareFrames, Median(bareLongest), bareLongest.DefaultIfEmpty(0).Max()));
        foreach (var (name, list) in results)
        {
            if (list.Count == 0)
            {
                output.WriteLine(name + ": no run reached the home screen");
                continue;
            }

            var firstFrame = Median(list.Select(t => t.FirstFrame));
            output.WriteLine(string.Format(inv, "{0} ({1} runs): first frame median {2:0} ms (worst {3:0}), {4:0.00} times the bare window's; home screen median {5:0} ms; longest frame median {6:0.0} ms (worst {7:0.0})",
                name, list.Count, firstFrame, list.Max(t => t.FirstFrame), firstFrame / Math.Max(1, bareMedian),
                Median(list.Select(t => t.Home)), Median(list.Select(t => t.Longest)), list.Max(t => t.Longest)));
            // Steps are matched by their place in the start (the home scene comes twice).
            var steps = list[0].Steps.ToList();
            for (var k = 0; k < steps.Count; k++)
            {
                var same = list.Where(t => t.Steps.Count() > k && t.Steps.ElementAt(k).Name == steps[k].Name).Select(t => t.Steps.ElementAt(k)).ToList();
                var longest = same.Select(s => s.Longest).ToList();
                var busy = same.Where(s => s.Busiest != null).Select(s => s.Busiest!.Value).ToList();
                var pauses = same.Where(s => s.CollectorPauses != null).Select(s => s.CollectorPauses!.Value).ToList();
                output.WriteLine(string.Format(inv, "  step {0} {1}: longest frame median {2:0.0} ms, worst {3:0.0} ms{4}{5}", k + 1, steps[k].Name, Median(longest), longest.Max(),
                    busy.Count == 0 ? "" : string.Format(inv, "; main thread's busiest frame median {0:0.0} ms, worst {1:0.0} ms", Median(busy), busy.Max()),
                    pauses.Count == 0 ? "" : string.Format(inv, "; collector's pauses in a frame at most: median {0:0.0} ms, worst {1:0.0} ms", Median(pauses), pauses.Max())));
            }
        }
    }

    private static void Add(List<Timeline> list, string log, TextWriter output)
    {
        var m = StartRe().Match(log);
        if (!m.Success)
        {
            output.WriteLine("a run did not report its start-up:\n" + log);
            return;
        }

        var inv = CultureInfo.InvariantCulture;
        var steps = StepRe().Matches(log).Select(s => new StepFigures(s.Groups[1].Value, double.Parse(s.Groups[2].Value, inv),
            s.Groups[3].Success ? double.Parse(s.Groups[3].Value, inv) : null,
            s.Groups[4].Success ? double.Parse(s.Groups[4].Value, inv) : null)).ToList();
        list.Add(new Timeline(double.Parse(m.Groups[1].Value, inv), double.Parse(m.Groups[2].Value, inv), double.Parse(m.Groups[3].Value, inv), steps));
    }

    /// <summary>
    /// One start of the game on <paramref name="data"/> at 1280 × 720, as a player's: on a first start the
    /// consent's Accept is clicked once the home scene is built; the run is ended by SIGTERM once the
    /// start-up timeline is logged (or after a minute). Returns what it printed.
    /// </summary>
    private static string RunGame(string data, bool acceptConsent)
    {
        var info = new ProcessStartInfo("dotnet", $"{GameDll} --data-dir {data} --size 1280x720")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(info) ?? throw new InvalidOperationException("dotnet could not be started");
        var text = new System.Text.StringBuilder();
        var homeBuilt = new ManualResetEventSlim();
        var reported = new ManualResetEventSlim();
        void OnLine(string? line)
        {
            if (line == null)
            {
                return;
            }

            lock (text)
            {
                text.AppendLine(line);
            }

            if (line.Contains("Scene 'Home' built", StringComparison.Ordinal))
            {
                homeBuilt.Set();
            }

            if (line.Contains("step Home:", StringComparison.Ordinal) && text.ToString().Contains("Start-up:", StringComparison.Ordinal))
            {
                reported.Set();
            }
        }

        p.OutputDataReceived += (_, e) => OnLine(e.Data);
        p.ErrorDataReceived += (_, e) => OnLine(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (acceptConsent && homeBuilt.Wait(TimeSpan.FromSeconds(60)))
        {
            // The panel is 1250 × 800 reference units at the centre of a 1920 × 1080 area fitted to the
            // window; its two buttons are centred as a pair 130 units above its lower edge, Accept on the
            // right: (793, 538) at 1280 × 720.
            Thread.Sleep(300);
            var window = Run("xdotool", $"search --sync --onlyvisible --pid {p.Id}").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim();
            Run("xdotool", $"mousemove --window {window} 793 538 click 1");
        }

        reported.Wait(TimeSpan.FromSeconds(60));

        // The steps' lines follow the report's first line at once.
        Thread.Sleep(200);
        Run("kill", $"-TERM {p.Id}");
        if (!p.WaitForExit(20_000))
        {
            p.Kill();
        }

        p.WaitForExit();
        lock (text)
        {
            return text.ToString();
        }
    }

    private static string Run(string file, string arguments)
    {
        var info = new ProcessStartInfo(file, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        Process? started;
        try
        {
            started = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "";
        }

        using var p = started ?? throw new InvalidOperationException(file + " could not be started");
        var stderr = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text + stderr.GetAwaiter().GetResult();
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
    }

    [GeneratedRegex(@"Start-up: window open \d+ ms, first frame (\d+) ms after launch, home screen at (\d+) ms; longest frame ([\d.]+) ms")]
    private static partial Regex StartRe();

    [GeneratedRegex(@"step (.+?): from \d+ ms, \d+ ms, \d+ frames, longest ([\d.]+) ms(?:, main thread busy at most ([\d.]+) ms of a frame)?(?:, collector paused at most ([\d.]+) ms of a frame)?")]
    private static partial Regex StepRe();

    [GeneratedRegex(@"bare first frame (\d+) ms, longest of \d+ frames after it ([\d.]+) ms")]
    private static partial Regex BareRe();

    private sealed record Timeline(double FirstFrame, double Home, double Longest, List<StepFigures> StepList)
    {
        public IEnumerable<StepFigures> Steps => StepList;
    }

    /// <summary>One step's longest frame, the main thread's busiest and the collector's pauses (null where the game did not tell).</summary>
    private sealed record StepFigures(string Name, double Longest, double? Busiest, double? CollectorPauses);
}
