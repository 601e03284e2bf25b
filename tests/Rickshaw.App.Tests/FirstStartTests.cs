using System.Diagnostics;
using System.Text.Json;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.App.Tests;

/// <summary>
/// Two first starts of the real program, each its own process on a fresh data folder, driven by the same
/// script with the same seed at the same time (so that each loads the machine for the other).
/// </summary>
public sealed class FirstStartsFixture : IDisposable
{
    public const string Script = "waitfor GDPRMain\nclick GiveGeneralConsent\nwaitfor welcomeImage 20\ndump {0}\nwait 0.5\nquit\n";

    public FirstStartsFixture()
    {
        var runs = Enumerable.Range(0, 2).Select(i => Task.Run(() =>
        {
            var dump = Path.Combine(Dir, $"first{i}.json");
            var (code, output) = GameProcess.Start(Dir, $"first{i}", string.Format(Script, dump), DataFolder(i), "--seed", "7", "--dump", dump + ".end");
            Assert.True(code == 0, $"exit {code}\n{output}");
            return File.ReadAllText(dump) + File.ReadAllText(dump + ".end");
        })).ToArray();
        Dumps = runs.Select(r => r.Result).ToArray();
    }

    public string Dir { get; } = Directory.CreateTempSubdirectory("rickshaw-first-").FullName;

    /// <summary>The dump at the welcome screen followed by the one at the end, of each run.</summary>
    public string[] Dumps { get; }

    public string DataFolder(int run) => Path.Combine(Dir, $"data{run}");

    public void Dispose() => Directory.Delete(Dir, recursive: true);
}

/// <summary>Starts the program as its own process, headless, on a script.</summary>
internal static class GameProcess
{
    public static (int Code, string Output) Start(string dir, string name, string script, string data, params string[] extra)
    {
        var file = Path.Combine(dir, name + ".txt");
        File.WriteAllText(file, script);
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])[typeof(AppMain).Assembly.Location, "--headless", "--data-dir", data, "--script", file, .. extra])
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // A guard against a run that hangs, not a measure of speed: on a heavily loaded machine a level's
        // drive takes minutes. A run that hangs is ended, so that it cannot load the machine for the rest.
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not end within 5 minutes of {name}\n{errors.Result}");
        }

        return (process.ExitCode, output.Result + "\n" + errors.Result);
    }
}

/// <summary>The real program's first start, second start and direct level start, each run as its own process.</summary>
public sealed class FirstStartTests(FirstStartsFixture first) : IClassFixture<FirstStartsFixture>
{
    private string Dir => first.Dir;

    private void RunProgram(string script, string data, params string[] extra)
    {
        var (code, output) = GameProcess.Start(Dir, "script", script, data, extra);
        Assert.True(code == 0, $"exit {code}\n{output}");
    }

    private static JsonElement Widget(JsonElement dump, string name) =>
        dump.GetProperty("widgets").EnumerateArray().First(w => w.GetProperty("name").GetString() == name);

    [Fact]
    public void A_first_start_takes_the_consent_and_shows_the_welcome_screen_with_the_first_run_state()
    {
        var data = first.DataFolder(0);
        var dump = Path.Combine(Dir, "first0.json");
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
        Assert.Equal("true", strings.GetProperty("BoughtVehicle1").GetString());
        Assert.Equal("false", strings.GetProperty("BoughtVehicle6").GetString());
        var ints = prefs.GetProperty("ints");
        Assert.Equal(1000, ints.GetProperty("playerGold").GetInt32());
        Assert.Equal(1, ints.GetProperty("CurrentVehicle").GetInt32());
        Assert.Equal(1, ints.GetProperty("LevelsUnlocked").GetInt32());
        Assert.Equal(1, root.GetProperty("saveRecord").GetProperty("PassengerModeLevel").GetInt32());

        var save = File.ReadAllText(Path.Combine(data, "SavedGame.json"));
        Assert.StartsWith("{\n    \"PassengerModeLevel\": 1,\n", save, StringComparison.Ordinal);
        Assert.Matches("\"hashOfSaveData\": \"[0-9a-f]{64}\"\n}$", save);
        Assert.True(File.Exists(Path.Combine(data, "preferences.json")));

        // A second start skips the consent and bounces through the loading screen to the welcome screen.
        var again = Path.Combine(Dir, "again.json");
        RunProgram($"waitfor LoadingScreenAndSceneLoader 5\nwaitfor welcomeImage 20\ndump {again}\n", data);
        using var second = JsonDocument.Parse(File.ReadAllText(again));
        Assert.DoesNotContain("GDPRMain", second.RootElement.GetProperty("interface").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void The_same_script_and_seed_give_the_same_dump_frame_for_frame()
    {
        // The home scene comes through an asynchronous load after the consent: the frame it appears at must
        // not depend on how soon a worker thread got to run on a busy machine.
        Assert.Contains("\"scene\": \"Home\"", first.Dumps[0], StringComparison.Ordinal);
        Assert.Equal(first.Dumps[0], first.Dumps[1]);
    }

    /// <summary>A new data folder holding the preferences and the save of the first start (consent given).</summary>
    private string CopyOfConsentedFolder(string name)
    {
        var data = Path.Combine(Dir, name);
        Directory.CreateDirectory(data);
        foreach (var file in new[] { "preferences.json", "SavedGame.json" })
        {
            File.Copy(Path.Combine(first.DataFolder(0), file), Path.Combine(data, file));
        }

        return data;
    }

    [Fact]
    public void A_scripted_run_records_the_pages_it_would_open_and_starts_no_browser()
    {
        var dump = Path.Combine(Dir, "links.json");
        var (code, output) = GameProcess.Start(Dir, "links", $"waitfor welcomeImage 20\nwait 2\nclick facebook\nwait 0.5\ndump {dump}\n", CopyOfConsentedFolder("links"));
        Assert.True(code == 0, $"exit {code}\n{output}");

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var browser = doc.RootElement.GetProperty("browser");
        var opened = Assert.Single(browser.GetProperty("opened").EnumerateArray()).GetString()!;
        Assert.StartsWith("https://", opened, StringComparison.Ordinal);
        Assert.False(browser.GetProperty("launched").GetBoolean());
        Assert.Contains($"Recorded {opened} (no browser in this run).", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_level_drive_gives_the_same_dump_frame_for_frame()
    {
        // Two copies of one consented data folder drive the same level at the same time: the level's build,
        // its physics and everything seeded must not depend on the machine's load. The drive stays on the road:
        // a crash into the first street lamp (a harder steer) does not yet come out the same twice. The level
        // opens with its story: skipped, the driver walks to the vehicle and play begins with the mission.
        const string drive = "waituntil scene == \"Gameplay\" 20\nwaitfor skip 10\nclick skip\nwaitfor MissionOk 30\nclick MissionOk\nkeydown W\npad LeftX 0.25\nwait 3\ndump {0}\nquit\n";
        var runs = Enumerable.Range(0, 2).Select(i =>
        {
            var data = CopyOfConsentedFolder($"drive{i}");
            return Task.Run(() =>
            {
                var dump = Path.Combine(Dir, $"drive{i}.json");
                var (code, output) = GameProcess.Start(Dir, $"drive{i}", string.Format(drive, dump), data, "--seed", "11", "--level", "passenger", "2");
                Assert.True(code == 0, $"exit {code}\n{output}");
                return File.ReadAllText(dump);
            });
        }).ToArray();

        var dumps = runs.Select(r => r.Result).ToArray();
        Assert.Contains("\"scene\": \"Gameplay\"", dumps[0], StringComparison.Ordinal);
        Assert.Equal(dumps[0], dumps[1]);
    }

    [Fact]
    public void Level_goes_through_the_loading_screen_into_the_level_once_the_consent_was_given()
    {
        // Without the consent of an earlier run it says so and starts nothing.
        Log.ConsoleEnabled = false;
        var errors = new StringWriter();
        var old = Console.Error;
        Console.SetError(errors);
        try
        {
            Assert.Equal(AppMain.ExitBadArguments, AppMain.Run(["--headless", "--data-dir", Path.Combine(Dir, "fresh"), "--level", "impossible", "4"]));
        }
        finally
        {
            Console.SetError(old);
        }

        Assert.Contains("--level needs the consent given in an earlier run", errors.ToString());

        var loading = Path.Combine(Dir, "loading.json");
        var level = Path.Combine(Dir, "level.json");
        RunProgram($"waituntil scene == \"LoadingScreen\" 0\nwait 0.1\ndump {loading}\nwaituntil scene == \"Gameplay\" 10\ndump {level}\n",
            first.DataFolder(1), "--level", "impossible", "4");

        // The loading screen is the first scene, with the impossible tracks' backdrop (shared with the home screen) and a hint line.
        using var start = JsonDocument.Parse(File.ReadAllText(loading));
        Assert.Equal("LoadingScreen", start.RootElement.GetProperty("scene").GetString());
        Assert.Equal("BlurBackdropImpossibleTracks", Widget(start.RootElement, "blurBackground").GetProperty("picture").GetString());
        Assert.Contains("loadingMessage", start.RootElement.GetProperty("interface").EnumerateArray().Select(e => e.GetString()));

        using var played = JsonDocument.Parse(File.ReadAllText(level));
        var levelState = played.RootElement.GetProperty("level");
        Assert.Equal("ImpossibleTrackMode", levelState.GetProperty("mode").GetString());
        Assert.Equal(4, levelState.GetProperty("levelToLoad").GetInt32());
        Assert.Equal("Stunt track 4", levelState.GetProperty("levelObject").GetString());

        // The player's rickshaw stands at the start of that track's road.
        var player = played.RootElement.GetProperty("player");
        Assert.True(player.GetProperty("active").GetBoolean());
        Assert.Equal("Stunt track 4", player.GetProperty("road").GetProperty("route").GetString());
        Assert.InRange(player.GetProperty("road").GetProperty("distance").GetSingle(), 4f, 8f);
        Assert.Equal(JsonValueKind.Object, played.RootElement.GetProperty("saveRecord").ValueKind);
    }
}
