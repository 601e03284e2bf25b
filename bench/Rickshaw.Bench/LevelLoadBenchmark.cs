using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Rickshaw.Bench;

/// <summary>
/// The cold level load: starts the game's Release build in a fresh process, in a window, once per level
/// asked for (`--level MODE N`), and reads the time the game logs from the loading screen's switch to the
/// end of the gameplay scene's build and to the end of its first frame. A fresh process pays every first
/// time (compiling the game's methods, the first upload of meshes and textures) that the content
/// benchmark's warm iterations hide. The budget is a first frame under 1 s for any level.
/// </summary>
public static partial class LevelLoadBenchmark
{
    private const string GameDll = "app/bin/Release/net10.0/rickshaw-hills.dll";
    private const double BudgetMs = 1000;

    /// <summary>The levels measured unless --levels names others ("passenger:1,impossible:3").</summary>
    private static readonly (string Mode, int Level)[] DefaultLevels =
    [
        ("passenger", 1), ("passenger", 4), ("passenger", 9), ("passenger", 13),
        ("impossible", 3), ("impossible", 10), ("challenge", 1),
    ];

    public static void Report(string[] args, TextWriter output)
    {
        if (!File.Exists(GameDll))
        {
            output.WriteLine($"Build the game first: dotnet build RickshawHills.slnx -c Release (looked for {GameDll} from {Environment.CurrentDirectory}).");
            return;
        }

        var levels = DefaultLevels;
        var at = Array.IndexOf(args, "--levels");
        if (at >= 0 && at + 1 < args.Length)
        {
            levels = [.. args[at + 1].Split(',').Select(s => s.Split(':')).Where(p => p.Length == 2 && int.TryParse(p[1], CultureInfo.InvariantCulture, out _))
                .Select(p => (p[0], int.Parse(p[1], CultureInfo.InvariantCulture)))];
        }

        // One data folder with the consent given once, as a returning player's.
        var work = Path.Combine(Path.GetTempPath(), "rickshaw-level-bench");
        var data = Path.Combine(work, "data");
        if (Directory.Exists(work))
        {
            Directory.Delete(work, true);
        }

        Directory.CreateDirectory(work);
        var consent = Path.Combine(work, "consent.txt");
        var play = Path.Combine(work, "play.txt");
        File.WriteAllText(consent, "waitfor GiveGeneralConsent 60\nclick GiveGeneralConsent\nwait 1\nquit\n");
        File.WriteAllText(play, "waituntil scene == \"Gameplay\" 60\nwait 0.5\nquit\n");
        Run($"--data-dir {data} --script {consent}");

        var inv = CultureInfo.InvariantCulture;
        var over = 0;
        foreach (var (mode, level) in levels)
        {
            var log = Run($"--data-dir {data} --level {mode} {level} --script {play}");
            var m = LoadRe().Match(log);
            if (!m.Success)
            {
                output.WriteLine($"{mode} {level}: the run did not report the gameplay scene's load:\n{log}");
                continue;
            }

            var build = double.Parse(m.Groups[1].Value, inv);
            var first = double.Parse(m.Groups[2].Value, inv);
            over += first > BudgetMs ? 1 : 0;
            output.WriteLine(string.Format(inv, "{0,-10} {1,2}: built {2,5:0} ms, first frame {3,5:0} ms after the switch{4}", mode, level, build, first, first > BudgetMs ? "  OVER BUDGET" : ""));
        }

        output.WriteLine(over == 0 ? $"Every level's first frame came within {BudgetMs:0} ms." : $"{over} level(s) over the {BudgetMs:0} ms budget.");
    }

    private static string Run(string arguments)
    {
        var info = new ProcessStartInfo("dotnet", GameDll + " " + arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(info) ?? throw new InvalidOperationException("dotnet could not be started");
        var stderr = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text + stderr.GetAwaiter().GetResult();
    }

    [GeneratedRegex(@"Scene 'Gameplay' built in (\d+) ms; its first frame ended (\d+) ms after the switch")]
    private static partial Regex LoadRe();
}
