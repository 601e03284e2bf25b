/*
 * Judges scripted demo runs by their exit code, the JSON dumps they write and their error output.
 * RunScript calls AppMain.Run directly, so the tests share the process's static state with the
 * program: console logging is switched off in the constructor and Console.Error is swapped and put
 * back around the failing runs.
 */
using System.Text.Json;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.App.Tests;

/// <summary>Runs the program in-process, headless, on scripts written to a scratch folder.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rickshaw-app-").FullName;

    public HeadlessRunTests()
    {
        Log.ConsoleEnabled = false;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private int RunScript(string script, params string[] extra)
    {
        var file = Path.Combine(dir, "script.txt");
        File.WriteAllText(file, script);
        return AppMain.Run(["--headless", "--demo", "--data-dir", Path.Combine(dir, "data"), "--script", file, .. extra]);
    }

    [Fact]
    public void AScriptWaitsAndDumpsTheState()
    {
        var mid = Path.Combine(dir, "mid.json");
        var end = Path.Combine(dir, "end.json");
        // The dump step records the state at its place in the script, whereas --dump names a
        // second file that must exist once the run is over.
        var code = RunScript($"wait 1.5\nwaitfor Lamp 1\npress Space\nclick Count\ndump {mid}\nscreenshot {dir}/nothing.png\nquit\n", "--dump", end);
        Assert.Equal(AppMain.ExitOk, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(mid));
        var root = doc.RootElement;
        Assert.Equal("Demo", root.GetProperty("scene").GetString());
        Assert.Equal(0, root.GetProperty("buildIndex").GetInt32());
        Assert.Equal(1.0, root.GetProperty("timeScale").GetDouble());
        // Waiting 1.5 s plus four frames of 1/60 s makes about 1.567 s. At three decimals, a
        // single frame more or less before the dump fails the test.
        Assert.Equal(1.5 + (4 / 60.0), root.GetProperty("gameTime").GetDouble(), 3);
        var names = root.GetProperty("interface").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains("Count", names);
        Assert.Contains("Minimap", names);
        Assert.Equal(1, root.GetProperty("demo").GetProperty("clicks").GetInt32());
        Assert.Equal(JsonValueKind.Object, root.GetProperty("preferences").ValueKind);
        // The keys must be present with a JSON null, since GetProperty throws on a missing one.
        foreach (var section in new[] { "player", "saveRecord", "level" })
        {
            Assert.Equal(JsonValueKind.Null, root.GetProperty(section).ValueKind);
        }

        Assert.True(File.Exists(end));
        // Without a window the screenshot step writes no file, yet the run still ends with ExitOk.
        Assert.False(File.Exists(Path.Combine(dir, "nothing.png")));
        Assert.True(Directory.Exists(Path.Combine(dir, "data")));
    }

    /// <summary>
    /// A step that fails while running gives 1, and a step that is not known gives 2. Lines count
    /// from 1. A path must match as well as the name: Count exists under DemoCanvas, so Other/Count
    /// is not found.
    /// </summary>
    [Theory]
    [InlineData("waitfor NoSuchThing 0.5", 1, "line 1 (waitfor NoSuchThing 0.5): no active object named 'NoSuchThing' after 0.5 s")]
    [InlineData("wait 0.1\nclick Play", 1, "line 2 (click Play): no active interface object is named 'Play'")]
    [InlineData("click Label", 1, "line 1 (click Label): 'Label' (DemoCanvas/Count/Label) does not take clicks")]
    [InlineData("click Other/Count", 1, "no active interface object is named 'Other/Count'")]
    [InlineData("wait 0.1\nfly away", 2, "line 2: unknown step 'fly'")]
    public void FailuresNameTheLineAndSetTheExitCode(string script, int exitCode, string message)
    {
        var errors = new StringWriter();
        var old = Console.Error;
        Console.SetError(errors);
        try
        {
            Assert.Equal(exitCode, RunScript(script));
        }
        finally
        {
            // Console.Error belongs to the whole process, so it is restored even when the
            // assertion fails; otherwise later tests would write into this writer.
            Console.SetError(old);
        }

        Assert.Contains(message, errors.ToString());
    }
}
