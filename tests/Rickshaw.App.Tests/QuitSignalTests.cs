using System.Diagnostics;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Persistence;

namespace Rickshaw.App.Tests;

/// <summary>The desktop's requests to end the program, sent to a real running copy of the game.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rickshaw-signal-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void SIGTERM_at_logout_ends_the_game_in_order_with_its_preferences_written_and_a_second_copy_meanwhile_is_refused()
    {
        // SIGHUP and SIGINT take the same way.
        const string signal = "TERM";
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, "waitfor GDPRMain 30\nclick GiveGeneralConsent\nwaitreal 86400\n");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { typeof(AppMain).Assembly.Location, "--headless", "--data-dir", data, "--script", script })
        {
            start.ArgumentList.Add(a);
        }

        using var game = Process.Start(start)!;
        var errors = new System.Text.StringBuilder();
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // The consent is in memory and on its way to the file: the game is running its long wait.
            var preferences = Path.Combine(data, PreferenceStore.FileName);
            var clock = Stopwatch.StartNew();
            while (!(File.Exists(preferences) && new PreferenceStore(preferences).GetString("GeneralConsent") == "Taken"))
            {
                Assert.False(game.HasExited, "the game ended before the signal: " + errors);
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the game never reached the consent's click");
                Thread.Sleep(50);
            }

            // A second copy on the same folder, in another process, finds it taken.
            var errorsBefore = Console.Error;
            Console.SetError(TextWriter.Null);
            try
            {
                Assert.Equal(AppMain.ExitDataFolderInUse, AppMain.Run(["--headless", "--data-dir", data, "--script", script]));
            }
            finally
            {
                Console.SetError(errorsBefore);
            }

            Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end after SIG" + signal);

            Assert.Equal(AppMain.ExitOk, game.ExitCode);
            var log = File.ReadAllText(Path.Combine(data, LogFileSink.FileName));
            Assert.Contains("Quitting on SIG" + signal, log, StringComparison.Ordinal);
            Assert.Equal("Taken", new PreferenceStore(preferences).GetString("GeneralConsent"));
            Assert.Empty(Directory.GetFiles(data, PreferenceStore.FileName + AtomicFile.TemporarySuffix));
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
            }
        }
    }

    [WindowFact]
    public void Closing_the_window_ends_the_game_in_order_with_the_last_changes_to_its_preferences_written()
    {
        var data = Path.Combine(dir, "data");
        var ready = Path.Combine(dir, "ready.json");
        var script = Path.Combine(dir, "close.txt");

        // Music off is written at once (the first change after a quiet while); sound off a frame later is
        // held back by the write-behind for two seconds, inside which the window is closed.
        File.WriteAllText(script, $"waitfor GDPRMain 60\nclick GiveGeneralConsent\nwaitfor gear 60\nwaitreal 2.5\ninvoke UIManager MusicOff\nwait 0.05\ninvoke UIManager SoundOff\ndump {ready}\nwaitreal 86400\n");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { typeof(AppMain).Assembly.Location, "--size", "640x360", "--data-dir", data, "--script", script })
        {
            start.ArgumentList.Add(a);
        }

        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var clock = Stopwatch.StartNew();
            while (!File.Exists(ready))
            {
                Assert.False(game.HasExited, $"the game ended (exit {(game.HasExited ? game.ExitCode : 0)}) before its window was closed");
                Assert.True(clock.Elapsed < TimeSpan.FromMinutes(3), "the game never reached the settings' changes");
                Thread.Sleep(20);
            }

            // Sound off is still in memory here on any machine not so loaded that two seconds passed since
            // the dump (then the write-behind has written it, and the check below shows less).
            var preferences = Path.Combine(data, PreferenceStore.FileName);
            Assert.True(WindowCloseRequest.Send("Rickshaw Hills"), "no window of the game's title on the display");
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not end after its window was closed");

            Assert.Equal(AppMain.ExitOk, game.ExitCode);
            Assert.Equal("off", new PreferenceStore(preferences).GetString("music"));
            Assert.Equal("off", new PreferenceStore(preferences).GetString("sound"));
            Assert.Empty(Directory.GetFiles(data, PreferenceStore.FileName + AtomicFile.TemporarySuffix));
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
            }
        }
    }
}
