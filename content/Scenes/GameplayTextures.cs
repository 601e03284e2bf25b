using Rickshaw.Content.Textures;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The textures of the level set-up's tables (every scenery material of every passenger level), made on
/// worker threads from program start so that the gameplay scene finds them ready.
/// </summary>
public static class GameplayTextures
{
    private static readonly Lazy<Task> warmUp = new(() => Task.Run(() =>
        // Half the cores: they are made while the home and loading screens show, whose frames need the
        // main thread and the driver's own drawing threads (a software driver draws on every core), and
        // fewer threads that allocate mean fewer and shorter collector pauses in those frames.
        Parallel.ForEach(
            Enum.GetValues<SceneryMaterial>().SelectMany(slot => Enumerable.Range(1, LevelLooks.LevelsPerSet).Select(n => (slot, n))),
            new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) },
            job => _ = LevelLooks.For(LookSet.Passenger, job.n).TextureFor(job.slot))));

    /// <summary>Starts making the textures (once per process); the task ends when all are made.</summary>
    public static Task WarmUp() => warmUp.Value;

    /// <summary>Blocks until the textures are made (the loading screen's preparation waits here).</summary>
    public static void WaitUntilWarm() => WarmUp().GetAwaiter().GetResult();

    /// <summary>One slot's textures by level index.</summary>
    public static Texture?[] Table(SceneryMaterial slot) => LevelLooks.Textures(LookSet.Passenger, slot);
}
