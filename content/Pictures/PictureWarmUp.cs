namespace Rickshaw.Content.Pictures;

/// <summary>
/// Draws pictures ahead of their first use, on half the cores, so that no frame waits for a picture
/// to be drawn. Progress is the share of the pixels drawn so far, the truest measure of the work left,
/// reported as each picture completes.
/// </summary>
public static class PictureWarmUp
{
    /// <summary>Draws every entry not drawn yet; returns when all are. Safe to call from any thread and
    /// beside other warm-ups: a picture another thread is drawing is waited for, never drawn twice.</summary>
    public static void Draw(IReadOnlyCollection<PictureEntry> entries, IProgress<float>? progress = null)
    {
        // Costs are taken once: a picture's cost drops to nothing the moment it is drawn.
        var work = entries.Select(e => (Entry: e, Cost: Cost(e))).Where(w => w.Cost > 0).ToArray();
        long total = work.Sum(w => w.Cost);
        long done = 0;
        progress?.Report(0f);
        // Half the cores: the main thread and the driver's own drawing threads keep the rest, so that
        // the frames shown meanwhile stay smooth.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

        // The largest first, so that no big picture starts last and leaves the other cores idle.
        Parallel.ForEach(work.OrderByDescending(w => w.Cost), options, w =>
        {
            _ = w.Entry.Texture;
            var now = Interlocked.Add(ref done, w.Cost);
            progress?.Report(now / (float)total);
        });
        progress?.Report(1f);
    }

    /// <summary>The pictures of these catalogue groups, drawn in the background; the task ends when all are.</summary>
    public static Task Start(params string[] groups)
    {
        var entries = UiPictures.InGroups(groups);
        return Task.Run(() => Draw(entries));
    }

    // A picture already drawn costs nothing; the others cost their pixels.
    private static long Cost(PictureEntry e) => e.IsBuilt ? 0 : (long)e.PixelWidth * e.PixelHeight;
}
