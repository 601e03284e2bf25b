/*
 * Checks the log file sink against a temporary folder: the line format, the hand-over of one run's
 * log to the previous-run file, and silence when the file can't be opened. Each sink stands for
 * one run of the program. It receives lines only between AddSink and RemoveSink on the static Log,
 * so each is removed before it is disposed and can't pick up later lines.
 */
using System.Text.RegularExpressions;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Tests.Persistence;

namespace Rickshaw.Runtime.Tests.Services;

public partial class LogFileTests
{
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z \[(info|warning|error)\] ")]
    private static partial Regex StampedLine();

    [Fact]
    public void Lines_are_stamped_and_the_previous_run_is_kept()
    {
        using var folder = new TempFolder();
        Log.ConsoleEnabled = false;
        using (var first = new LogFileSink(folder.Path))
        {
            Log.AddSink(first);
            Log.Info("first run");
            Log.RemoveSink(first);
        }

        using (var second = new LogFileSink(folder.Path))
        {
            Log.AddSink(second);
            Log.Warning("second run");
            Log.Error("line one\nline two");
            Log.RemoveSink(second);
        }

        // Read only after both sinks are disposed, so their files are closed.
        var previous = File.ReadAllLines(folder.File(LogFileSink.PreviousFileName));
        var current = File.ReadAllLines(folder.File(LogFileSink.FileName));
        Assert.Single(previous);
        Assert.EndsWith("[info] first run", previous[0]);
        Assert.Matches(StampedLine(), current[0]);
        Assert.EndsWith("[warning] second run", current[0]);
        Assert.EndsWith("[error] line one", current[1]);
        // A line break inside a message starts a new line in the file without a stamp of its own.
        Assert.Equal("line two", current[2]);

        // A run that ended before it logged anything leaves the log of the run before it in place.
        new LogFileSink(folder.Path).Dispose();
        // The first empty run moves the second run's log to the previous file. This one finds an
        // empty current log, which must not replace it.
        new LogFileSink(folder.Path).Dispose();
        Assert.EndsWith("[warning] second run", File.ReadAllLines(folder.File(LogFileSink.PreviousFileName))[0]);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_stays_silent()
    {
        using var folder = new TempFolder();
        // A folder in the log file's place: opening fails, and so would every write.
        Directory.CreateDirectory(folder.File(LogFileSink.FileName));

        // Construction must not throw; the failure shows in IsWriting and Problem instead.
        using var sink = new LogFileSink(folder.Path);
        sink.Write(LogLevel.Error, "nowhere to go");

        Assert.False(sink.IsWriting);
        Assert.NotNull(sink.Problem);
    }
}
