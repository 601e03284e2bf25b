namespace Rickshaw.Runtime.Persistence;

/// <summary>
/// Writes one file's successive contents on a thread of its own, so that the disk's flush (a few
/// milliseconds, far more on a slow or sleeping disk) never lands on the game's frame. The caller hands
/// over the bytes, copied at once into a buffer of the writer's (two buffers, reused: no allocation per
/// write once they are big enough); when a write is still running, the newest bytes replace any that wait
/// behind it, since only the last state matters. Each write is atomic (<see cref="AtomicFile"/>).
/// <see cref="Flush"/> waits until the last bytes handed over are on the disk.
/// </summary>
internal sealed class BackgroundFileWriter
{
    private readonly object gate = new();
    private readonly string path;
    private readonly string temporaryPath;
    private byte[] waiting = new byte[1024];
    private byte[] writing = new byte[1024];
    private int waitingLength;
    private bool hasWaiting;
    private bool busy;
    private Thread? thread;
    private string? failure;

    public BackgroundFileWriter(string path, string temporaryPath)
    {
        this.path = path;
        this.temporaryPath = temporaryPath;
    }

    /// <summary>Writes that reached the disk.</summary>
    public int Written { get; private set; }

    /// <summary>Hands over the file's next content; returns at once.</summary>
    public void Post(ReadOnlySpan<byte> bytes)
    {
        lock (gate)
        {
            if (waiting.Length < bytes.Length)
            {
                waiting = new byte[Math.Max(bytes.Length, waiting.Length * 2)];
            }

            bytes.CopyTo(waiting);
            waitingLength = bytes.Length;
            hasWaiting = true;
            if (thread == null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "preference file writer" };
                thread.Start();
            }
            else
            {
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>The failure of the newest finished write, or null when it succeeded or none finished yet.</summary>
    public string? LastFailure
    {
        get
        {
            lock (gate)
            {
                return failure;
            }
        }
    }

    /// <summary>Waits until every write handed over has finished; the failure of the last one, or null.</summary>
    public string? Flush()
    {
        lock (gate)
        {
            while (hasWaiting || busy)
            {
                Monitor.Wait(gate);
            }

            return failure;
        }
    }

    private void Run()
    {
        while (true)
        {
            int length;
            lock (gate)
            {
                while (!hasWaiting)
                {
                    Monitor.Wait(gate);
                }

                (writing, waiting) = (waiting, writing);
                length = waitingLength;
                hasWaiting = false;
                busy = true;
            }

            string? problem = null;
            try
            {
                AtomicFile.Write(path, temporaryPath, writing.AsSpan(0, length));
            }
            catch (Exception e)
            {
                problem = e.Message;
            }

            lock (gate)
            {
                failure = problem;
                if (problem == null)
                {
                    Written++;
                }

                busy = false;
                Monitor.PulseAll(gate);
            }
        }
    }
}
