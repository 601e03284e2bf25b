/*
 * Starts the built program twice on one data folder and checks what a player's first start leaves
 * behind. RunProgram writes the script, runs the program headless to its end and fails the test on
 * a time-out or a non-zero exit code. The script's dump step writes the state as JSON, which the
 * test then reads together with the save file. The second start depends on the consent stored by
 * the first, so the two runs must keep their order.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Rickshaw.App.Tests;

/// <summary>The real program, started as its own process on a fresh data folder and driven by a script.</summary>
public sealed class FirstStartTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rickshaw-first-").FullName;

    /// <summary>
    /// The test framework calls this after a failed assertion too, so the scratch folder goes
    /// either way.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private int RunProgram(string script, string data)
    {
        var file = Path.Combine(dir, "script.txt");
        File.WriteAllText(file, script);
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The first argument is the program's assembly, which dotnet runs; the others reach the
        // program. ArgumentList passes each one whole, so a path with spaces needs no quoting.
        foreach (var a in new[] { typeof(AppMain).Assembly.Location, "--headless", "--data-dir", data, "--script", file })
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        // Both streams are read while the program runs. If they were left until after the wait, a
        // full pipe would block the program and it would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the program did not end");
        // The message is built even on success, so each Result waits here until its stream has
        // been read to the end.
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{output.Result}\n{errors.Result}");
        return process.ExitCode;
    }

    [Fact]
    public void A_first_start_takes_the_consent_and_shows_the_welcome_screen_with_the_first_run_state()
    {
        // Only the path is made here; the folder does not exist when the program starts, which
        // makes this a first run.
        var data = Path.Combine(dir, "data");
        var dump = Path.Combine(dir, "dump.json");
        RunProgram($"waitfor GDPRMain\nclick GiveGeneralConsent\nwaitfor welcomeImage 20\ndump {dump}\n", data);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal("Home", root.GetProperty("scene").GetString());
        Assert.Contains("welcomeImage", root.GetProperty("interface").EnumerateArray().Select(e => e.GetString()));
        var prefs = root.GetProperty("preferences");
        var strings = prefs.GetProperty("strings");
        Assert.Equal("Taken", strings.GetProperty("GeneralConsent").GetString());
        Assert.Equal("true", strings.GetProperty("prefesClearedForVersion").GetString());
        Assert.Equal("on", strings.GetProperty("sound").GetString());
        Assert.Equal("on", strings.GetProperty("music").GetString());
        Assert.Equal("buttons", strings.GetProperty("controller").GetString());
        Assert.Equal("high", strings.GetProperty("quality level").GetString());
        Assert.Equal("RunnedAlready", strings.GetProperty("RunnedAlready").GetString());
        // VehicleSpawner stores "true" for vehicle 1 and "false" from 2 up to its number of
        // templates. GetProperty throws on a missing name, so an absent entry fails the test as
        // well.
        Assert.Equal("true", strings.GetProperty("BoughtVehicle1").GetString());
        Assert.Equal("false", strings.GetProperty("BoughtVehicle6").GetString());
        var ints = prefs.GetProperty("ints");
        Assert.Equal(1000, ints.GetProperty("playerGold").GetInt32());
        Assert.Equal(1, ints.GetProperty("CurrentVehicle").GetInt32());
        Assert.Equal(1, ints.GetProperty("LevelsUnlocked").GetInt32());
        Assert.Equal(1, root.GetProperty("saveRecord").GetProperty("PassengerModeLevel").GetInt32());

        var save = File.ReadAllText(Path.Combine(data, "SavedGame.json"));
        // The save's text is pinned, not just its values: line feeds, four-space indents,
        // PassengerModeLevel first and the hash last, as 64 lowercase hex digits.
        Assert.StartsWith("{\n    \"PassengerModeLevel\": 1,\n", save, StringComparison.Ordinal);
        Assert.Matches("\"hashOfSaveData\": \"[0-9a-f]{64}\"\n}$", save);
        Assert.True(File.Exists(Path.Combine(data, "preferences.json")));

        // A second start skips the consent and bounces through the loading screen to the welcome screen.
        RunProgram($"waitfor LoadingScreenAndSceneLoader 5\nwaitfor welcomeImage 20\ndump {dump}\n", data);
        using var again = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.DoesNotContain("GDPRMain", again.RootElement.GetProperty("interface").EnumerateArray().Select(e => e.GetString()));
    }
}
