namespace Rickshaw.App.Startup;

/// <summary>
/// One running game per data folder: the lock is the file "rickshaw-hills.lock" in the folder, held open
/// without sharing for the whole run (the operating system drops it when the process ends, however it
/// ends, so a crash never leaves a stale lock). Two copies writing the same preferences and save would
/// each overwrite the other's progress.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "rickshaw-hills.lock";

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>What <see cref="TryTake"/> found.</summary>
    public enum Outcome
    {
        /// <summary>This run holds the folder.</summary>
        Taken,

        /// <summary>Another running copy of the game holds it.</summary>
        InUse,

        /// <summary>The folder cannot be written, so there is nothing to guard: the run goes on unlocked.</summary>
        NotWritable,
    }

    /// <summary>Takes the folder's lock; <paramref name="problem"/> says why when it is not taken.</summary>
    public static DataFolderLock? TryTake(string folder, out Outcome outcome, out string problem)
    {
        var path = Path.Combine(folder, FileName);
        problem = "";
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            outcome = Outcome.Taken;
            return new DataFolderLock(stream);
        }
        catch (UnauthorizedAccessException e)
        {
            outcome = Outcome.NotWritable;
            problem = e.Message;
            return null;
        }
        catch (IOException e) when (File.Exists(path))
        {
            // The file is there and could not be opened unshared: another process holds it.
            outcome = Outcome.InUse;
            problem = e.Message;
            return null;
        }
        catch (IOException e)
        {
            outcome = Outcome.NotWritable;
            problem = e.Message;
            return null;
        }
    }

    public void Dispose() => stream?.Dispose();
}
