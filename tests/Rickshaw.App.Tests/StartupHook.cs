#pragma warning disable CA1050 // The runtime looks for its start-up hook by this name, in no namespace.

/// <summary>
/// Loaded into a copy of the game by DOTNET_STARTUP_HOOKS (see CrashLogTests): when the variable names a
/// data folder, a thread of its own waits until the game has begun its log there (the previous one moved
/// aside, the new one written to) and then throws, as a fault in a worker would.
/// </summary>
internal static class StartupHook
{
    public const string DataFolderVariable = "RICKSHAW_TEST_FAULT_DATA_DIR";

    public const string Message = "A fault on a worker thread, made by the test";

    public static void Initialize()
    {
        if (Environment.GetEnvironmentVariable(DataFolderVariable) is not { } data)
        {
            return;
        }

        var log = Path.Combine(data, Rickshaw.Runtime.Logging.LogFileSink.FileName);
        var previous = Path.Combine(data, Rickshaw.Runtime.Logging.LogFileSink.PreviousFileName);
        new Thread(() =>
        {
            while (!(File.Exists(previous) && File.Exists(log) && new FileInfo(log).Length > 0))
            {
                Thread.Sleep(10);
            }

            Fail();
        })
        { IsBackground = true, Name = "Faulty worker" }.Start();
    }

    private static void Fail() => throw new InvalidOperationException(Message);
}
