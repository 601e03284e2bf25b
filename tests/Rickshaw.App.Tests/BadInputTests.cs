/*
 * Runs the whole application in-process with unusable folders, files and scripts, and checks the
 * exit code and what is said about the problem. Each test builds its arguments from paths under a
 * temporary folder, writes a script with Script and starts the program through Run, which returns
 * the exit code with the captured error text. The folder belongs to one test case, since xUnit
 * makes a new instance for each, and Dispose removes it with everything in it.
 */
using Rickshaw.App.Startup;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.App.Tests;

/// <summary>Arguments and folders the program cannot use: each ends in one clear line and a known exit code, never a stack trace.</summary>
public sealed class BadInputTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rickshaw-bad-").FullName;

    public BadInputTests()
    {
        Log.ConsoleEnabled = false;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private (int Code, string Errors) Run(params string[] args)
    {
        // Console.Error is shared by the whole process, so the old writer is put back even when
        // the run throws. The tuple is evaluated from left to right, so the text is read after the
        // run has ended.
        var errors = new StringWriter();
        var old = Console.Error;
        Console.SetError(errors);
        try
        {
            return (AppMain.Run(args), errors.ToString());
        }
        finally
        {
            Console.SetError(old);
        }
    }

    private string Script(string text)
    {
        // The file name is fixed: a second call in the same test overwrites the first script.
        var file = Path.Combine(dir, "script.txt");
        File.WriteAllText(file, text);
        return file;
    }

    [Theory]
    [InlineData("file", AppMain.ExitBadArguments, "is a file; it takes a folder")]
    [InlineData("empty", AppMain.ExitBadArguments, "--data-dir needs a folder, not an empty name")]
    [InlineData("under a file", AppMain.ExitBadArguments, "the folder cannot be made")]
    [InlineData("script is a folder", AppMain.ExitBadArguments, "is a folder; it takes a file of steps")]
    [InlineData("in use", AppMain.ExitDataFolderInUse, "another copy of the game is running on the data folder")]
    public void A_bad_folder_or_file_gives_one_clear_line_and_its_exit_code(string @case, int code, string message)
    {
        // An ordinary file, used where a folder is expected: directly as the data folder, or as
        // the parent of one.
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "");
        var data = Path.Combine(dir, "data");
        var script = Script("quit\n");
        DataFolderLock? held = null;
        string[] args = @case switch
        {
            "file" => ["--data-dir", file],
            "empty" => ["--data-dir", ""],
            "under a file" => ["--data-dir", Path.Combine(file, "data")],
            "script is a folder" => ["--data-dir", data, "--script", dir],
            _ => ["--data-dir", data],
        };
        if (@case == "in use")
        {
            // The test itself plays the running copy: it holds the lock during the run and leaves
            // a log whose text is compared afterwards.
            held = DataFolderLock.TryTake(data, out var outcome, out _);
            Assert.Equal(DataFolderLock.Outcome.Taken, outcome);
            File.WriteAllText(Path.Combine(data, LogFileSink.FileName), "the running copy's log");
        }

        try
        {
            // The script case brings its own --script, so the usual one is left out there and the
            // option is not given twice.
            var (exit, errors) = Run(["--headless", "--demo", .. args, .. @case == "script is a folder" ? Array.Empty<string>() : ["--script", script]]);
            Assert.Equal(code, exit);
            Assert.Contains(message, errors);
            // Trim drops the final line break, so a single message gives exactly one part.
            Assert.Single(errors.Trim().Split('\n'));
            Assert.DoesNotContain("   at ", errors);
        }
        finally
        {
            held?.Dispose();
        }

        if (@case == "in use")
        {
            // The running copy's log was left where it was.
            Assert.Equal("the running copy's log", File.ReadAllText(Path.Combine(data, LogFileSink.FileName)));
            // The lock was released in the finally block, so the same folder must now be accepted.
            Assert.Equal(AppMain.ExitOk, Run("--headless", "--demo", "--data-dir", data, "--script", script).Code);
        }
    }

    [Fact]
    public void A_data_folder_nobody_may_write_is_said_once_and_the_run_keeps_its_preferences()
    {
        // Even the superuser cannot make files in this folder of the kernel's.
        const string unwritable = "/sys/fs";
        // On other systems the test returns early and passes without checking anything.
        if (!OperatingSystem.IsLinux() || !Directory.Exists(unwritable))
        {
            return;
        }

        using var log = new LogCapture();
        var dump = Path.Combine(dir, "dump.json");
        var (code, _) = Run("--headless", "--data-dir", unwritable, "--script",
            Script("waitfor GDPRMain 20\nclick GiveGeneralConsent\nwait 3\ndump " + dump + "\nquit\n"));

        Assert.Equal(AppMain.ExitOk, code);
        Assert.Equal(1, log.Count(LogLevel.Warning, "Progress cannot be saved: " + unwritable + " cannot be written"));
        // The replacement puts a space after the colon between two strings, so the check holds for
        // compact and indented JSON alike.
        Assert.Contains("\"GeneralConsent\": \"Taken\"", File.ReadAllText(dump).Replace("\":\"", "\": \"", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "");
        var (code, errors) = Run("--demo", "--size", "320x180", "--data-dir", Path.Combine(dir, "data"), "--script",
            Script("wait 0.1\nscreenshot " + Path.Combine(file, "shot.png") + "\nquit\n"));
        Assert.Equal(AppMain.ExitScriptFailed, code);
        Assert.Contains("line 2 (screenshot", errors);
        Assert.Contains("cannot be made", errors);
    }
}
