using System.Diagnostics;
using System.Text;

namespace Rickshaw.Playtest;

/// <summary>How one run of the game ended, as seen from outside.</summary>
internal sealed record ProcessOutcome(int ExitCode, bool TimedOut, bool Stopped, double WallSeconds, string Output)
{
    /// <summary>The last lines of the output, for a report.</summary>
    public string Tail(int lines = 12) => string.Join('\n', Output.Split('\n').Where(l => l.Length > 0 && !l.Contains("created successfully", StringComparison.Ordinal)).TakeLast(lines));
}

/// <summary>
/// Starts the game headless as its own process (its statics are process-wide, so runs never share one),
/// with a hard wall-clock limit after which it is killed, and a way to stop it early from outside.
/// </summary>
internal static class GameProcess
{
    /// <summary>The game's program, built beside this tool.</summary>
    public static string GameDll => typeof(Rickshaw.App.AppMain).Assembly.Location;

    public static Process Start(string dataDir, string? scriptFile, IEnumerable<string> extra, StringBuilder output)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(GameDll);
        info.ArgumentList.Add("--headless");
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        if (scriptFile != null)
        {
            info.ArgumentList.Add("--script");
            info.ArgumentList.Add(scriptFile);
        }

        foreach (var a in extra)
        {
            info.ArgumentList.Add(a);
        }

        var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Runs the game to its end, or kills it at the limit or when <paramref name="stop"/> says so (polled a few times a second).</summary>
    public static ProcessOutcome Run(string dataDir, string? scriptFile, IEnumerable<string> extra, TimeSpan limit, Func<bool>? stop = null)
    {
        var output = new StringBuilder();
        var clock = Stopwatch.StartNew();
        using var process = Start(dataDir, scriptFile, extra, output);
        var timedOut = false;
        var stopped = false;
        while (!process.WaitForExit(200))
        {
            if (clock.Elapsed > limit)
            {
                timedOut = true;
            }
            else if (stop?.Invoke() == true)
            {
                stopped = true;
            }
            else
            {
                continue;
            }

            Kill(process);
            break;
        }

        process.WaitForExit();
        lock (output)
        {
            return new ProcessOutcome(timedOut || stopped ? -1 : process.ExitCode, timedOut, stopped, clock.Elapsed.TotalSeconds, output.ToString());
        }
    }

    /// <summary>Kills the one process (and any child it started), never anything else.</summary>
    public static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended by itself meanwhile.
        }
    }

    /// <summary>
    /// A data folder in which the consent has been given once (a first start that accepts it), so that
    /// <c>--level</c> runs can start straight away from copies of it.
    /// </summary>
    public static string ConsentedFolder(string root)
    {
        var dir = Path.Combine(root, "consented");
        if (File.Exists(Path.Combine(dir, "preferences.json")))
        {
            return dir;
        }

        Directory.CreateDirectory(dir);
        var script = Path.Combine(root, "consent.txt");
        File.WriteAllText(script, "waitfor GDPRMain 30\nclick GiveGeneralConsent\nwaitfor welcomeImage 30\nwait 0.5\nquit\n");
        var outcome = Run(dir, script, ["--seed", "1"], TimeSpan.FromMinutes(3));
        if (outcome.ExitCode != 0)
        {
            throw new InvalidOperationException($"the first start that gives the consent ended with {outcome.ExitCode}:\n{outcome.Tail()}");
        }

        return dir;
    }

    /// <summary>A fresh copy of a data folder (without its log and lock).</summary>
    public static string CopyFolder(string from, string to)
    {
        if (Directory.Exists(to))
        {
            Directory.Delete(to, recursive: true);
        }

        Directory.CreateDirectory(to);
        foreach (var name in (string[])["preferences.json", "SavedGame.json"])
        {
            var file = Path.Combine(from, name);
            if (File.Exists(file))
            {
                File.Copy(file, Path.Combine(to, name));
            }
        }

        return to;
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }
}
