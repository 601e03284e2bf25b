namespace Rickshaw.Runtime.Logging;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives every log line. Sinks are called on the thread that logged.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The game's log: info, warning and error lines go to every registered sink (the console by default; the
/// host adds the log file in the data folder). Components log and carry on; they never throw at callers.
/// </summary>
public static class Log
{
    private static readonly Lock gate = new();
    private static ILogSink[] sinks = [new ConsoleSink()];

    /// <summary>Lowest level written; lines below it are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var current = sinks;
        foreach (var sink in current)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // A broken sink (a full disk under the log file) must not take the game down.
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = [.. sinks.Where(s => s != sink)];
        }
    }

    /// <summary>Turns the console sink off or on (tests keep their output quiet).</summary>
    public static bool ConsoleEnabled
    {
        get => ConsoleSink.Enabled;
        set => ConsoleSink.Enabled = value;
    }

    private sealed class ConsoleSink : ILogSink
    {
        public static bool Enabled { get; set; } = true;

        public void Write(LogLevel level, string message)
        {
            if (!Enabled)
            {
                return;
            }

            var line = level switch
            {
                LogLevel.Warning => "[warning] " + message,
                LogLevel.Error => "[error] " + message,
                _ => "[info] " + message,
            };
            if (level == LogLevel.Info)
            {
                Console.Out.WriteLine(line);
            }
            else
            {
                Console.Error.WriteLine(line);
            }
        }
    }
}

/// <summary>Keeps log lines in memory; tests use it to check what was logged.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly Lock gate = new();
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public LogCapture()
    {
        Log.AddSink(this);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (gate)
            {
                return [.. lines];
            }
        }
    }

    public bool Contains(LogLevel level, string fragment) =>
        Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));

    public int Count(LogLevel level, string fragment) =>
        Lines.Count(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            lines.Add((level, message));
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
