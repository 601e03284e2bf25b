using Rickshaw.Content.Audio;
using Rickshaw.Content.Pictures;

namespace Rickshaw.Content;

/// <summary>
/// Makes a scene's pictures and sounds ahead of their first use, on half the cores (the main thread and
/// the driver's own drawing threads keep the rest, so that the frames shown meanwhile stay smooth), so
/// that no frame waits for a picture to be drawn or a piece of music to be synthesised. Progress is the
/// share of the work done, reported as each piece completes: pictures weigh their pixels, sounds an
/// estimate of their synthesis by kind. Safe beside other warm-ups: a piece another thread is making is
/// waited for, never made twice.
/// </summary>
public static class ContentWarmUp
{
    // Synthesis cost against a picture's pixels: a minute of music costs about what five full-screen
    // pictures do; a voice line is read from a file.
    private const long MusicCost = 10_000_000;
    private const long EffectCost = 300_000;
    private const long VoiceCost = 100_000;

    /// <summary>Makes every picture and sound not made yet; returns when all are.</summary>
    public static void Run(IEnumerable<PictureEntry> pictures, IEnumerable<string>? sounds = null, IProgress<float>? progress = null)
    {
        var catalogue = GameSounds.Shared;

        // Costs are taken once: a piece's cost drops to nothing the moment it is made.
        var work = new List<(long Cost, Action Make)>();
        foreach (var e in pictures)
        {
            if (!e.IsBuilt)
            {
                work.Add(((long)e.PixelWidth * e.PixelHeight, () => _ = e.Texture));
            }
        }

        foreach (var name in sounds ?? [])
        {
            if (catalogue.Find(name) is { } entry && !catalogue.IsMade(name))
            {
                var cost = entry.Kind switch { SoundKind.Music => MusicCost, SoundKind.Voice => VoiceCost, _ => EffectCost };
                work.Add((cost, () => _ = catalogue.Get(name)));
            }
        }

        long total = work.Sum(w => w.Cost);
        long done = 0;
        progress?.Report(0f);
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

        // The largest first, so that no big piece starts last and leaves the other cores idle.
        Parallel.ForEach(work.OrderByDescending(w => w.Cost), options, w =>
        {
            w.Make();
            var now = Interlocked.Add(ref done, w.Cost);
            progress?.Report(now / (float)total);
        });
        progress?.Report(1f);
    }

    /// <summary>The same in the background; the task ends when all are made.</summary>
    public static Task Start(IEnumerable<PictureEntry> pictures, IEnumerable<string>? sounds = null)
    {
        var p = pictures.ToList();
        var s = sounds?.ToList();
        return Task.Run(() => Run(p, s));
    }
}
