using System.Globalization;
using System.Text;

namespace Rickshaw.Runtime.Logging;

/// <summary>
/// Writes every log line, with its time (UTC) and level, to "rickshaw-hills.log" in a folder (the data
/// folder). Opening it moves the previous run's log to "rickshaw-hills.previous.log", so that the log of a
/// run that went wrong survives one restart. Each line is flushed as it is written, so a crash keeps
/// everything up to it. Writing never throws: after a failure (a full disk, a removed folder) the file is
/// given up for the rest of the run. The file stops growing at <see cref="MaxBytes"/>, so that a fault
/// logging every frame cannot fill the disk.
/// </summary>
public sealed class LogFileSink : ILogSink, IDisposable
{
    public const string FileName = "rickshaw-hills.log";

    public const string PreviousFileName = "rickshaw-hills.previous.log";

    /// <summary>The most the file grows to in one run.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    private readonly Lock gate = new();
    private StreamWriter? writer;
    private long written;

    /// <summary>Opens the log file in the folder, creating the folder. A failure leaves the sink silent.</summary>
    public LogFileSink(string folder)
    {
        FilePath = Path.GetFullPath(Path.Combine(folder, FileName));
        try
        {
            Directory.CreateDirectory(folder);
            var previous = Path.Combine(folder, PreviousFileName);
            // An empty log is a run that ended before it said anything: keeping the previous log is worth more.
            if (File.Exists(FilePath) && new FileInfo(FilePath).Length > 0)
            {
                File.Move(FilePath, previous, overwrite: true);
            }

            // Appending keeps the old lines should the move above have failed.
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
            written = stream.Length;
        }
        catch (Exception e)
        {
            writer = null;
            Problem = e.Message;
        }
    }

    /// <summary>The full path of the log file.</summary>
    public string FilePath { get; }

    /// <summary>True while lines reach the file.</summary>
    public bool IsWriting
    {
        get
        {
            lock (gate)
            {
                return writer != null;
            }
        }
    }

    /// <summary>Why the file is not written to, or null while it is.</summary>
    public string? Problem { get; private set; }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (writer == null)
            {
                return;
            }

            try
            {
                var line = Stamp() + " " + LevelName(level) + " " + message;
                var bytes = Encoding.UTF8.GetByteCount(line) + 1;
                if (written + bytes > MaxBytes)
                {
                    writer.WriteLine(Stamp() + " [warning] The log file is full; later lines go to the console only.");
                    Close("the log file reached its size limit");
                    return;
                }

                writer.WriteLine(line);
                written += bytes;
            }
            catch (Exception e)
            {
                Close(e.Message);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            Close(null);
        }
    }

    private void Close(string? problem)
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception)
        {
            // The file is being given up; a failing close changes nothing.
        }

        writer = null;
        Problem = problem ?? "closed";
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning]",
        LogLevel.Error => "[error]",
        _ => "[info]",
    };

    // The log is read by people after the fact, not by the game: wall-clock times belong in it.
#pragma warning disable RS0030
    private static string Stamp() => DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
}
