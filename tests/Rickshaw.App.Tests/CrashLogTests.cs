/*
 * Starts the headless game twice on one data folder, first with a script that ends normally and
 * then with a startup hook that makes it fail. The first log is held in memory and compared with
 * the previous-log file after the second start, so the order of the runs and the shared folder
 * both matter.
 */
using System.Diagnostics;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.App.Tests;

/// <summary>A copy of the game that dies on an error nothing caught leaves its reason behind.</summary>
public sealed class CrashLogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rickshaw-crash-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public async Task A_fault_on_a_worker_thread_ends_the_game_with_the_error_and_its_stack_in_the_log_and_the_previous_log_kept()
    {
        // The exit code expected below is a Unix signal status, so on Windows the test returns
        // here and counts as passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var data = Path.Combine(dir, "data");
        var (code, output) = GameProcess.Start(dir, "calm", "wait 0.5\nquit\n", data);
        Assert.True(code == AppMain.ExitOk, $"exit {code}\n{output}");
        var calmLog = File.ReadAllText(Path.Combine(data, LogFileSink.FileName));
        Assert.NotEmpty(calmLog);

        // The second start carries a fault that throws on a thread of its own once the game is logging.
        var script = Path.Combine(dir, "long.txt");
        // The script waits 120 s but the test only 100 s, so a run in which the fault never comes
        // fails the wait instead of ending by itself.
        File.WriteAllText(script, "waitreal 120\nquit\n");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { typeof(AppMain).Assembly.Location, "--headless", "--data-dir", data, "--script", script })
        {
            start.ArgumentList.Add(a);
        }

        // The runtime loads the assembly named here and runs its StartupHook before Main, so the
        // fault gets in without any change to the game's arguments.
        start.Environment["DOTNET_STARTUP_HOOKS"] = typeof(StartupHook).Assembly.Location;
        start.Environment[StartupHook.DataFolderVariable] = data;
        using var game = Process.Start(start)!;
        // Both pipes are drained while the game runs; a full pipe would block it and the wait
        // would time out.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(100)), "the fault did not end the game");

        // 128 + SIGABRT: the runtime's end for an exception nobody caught.
        Assert.True(game.ExitCode == 134, $"exit {game.ExitCode}\n{await stdout}\n{await stderr}");
        var log = File.ReadAllText(Path.Combine(data, LogFileSink.FileName));
        Assert.Contains("The game stopped on an error it did not expect: System.InvalidOperationException: " + StartupHook.Message, log, StringComparison.Ordinal);
        Assert.Contains("at StartupHook.", log, StringComparison.Ordinal);
        Assert.Equal(calmLog, File.ReadAllText(Path.Combine(data, LogFileSink.PreviousFileName)));
    }
}
