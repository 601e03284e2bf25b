using System.Diagnostics;
using Rickshaw.Content;
using Rickshaw.Content.Traffic;
using Rickshaw.Game.Core;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Physics;
using Rickshaw.TestSupport;

namespace Rickshaw.Bench;

/// <summary>
/// A passenger level's headless frame, as the game runs it: the gameplay scene with its road, terrain,
/// traffic, birds and passengers, the player's rickshaw driving itself along the road (the autopilot),
/// 60 frames a second on one thread. Prints milliseconds per frame (mean, p50, p99), the
/// share of each phase of the frame and managed bytes per frame (run with --level-frame-report
/// [--levels 1,2,...] [--frames N] [--warm-up SECONDS]).
/// </summary>
public static class LevelFrameBenchmark
{
    public static void Report(string[] args, TextWriter output)
    {
        var levels = Option(args, "--levels", "1,4,9").Split(',').Select(int.Parse).ToArray();
        var frames = int.Parse(Option(args, "--frames", "1800"));
        var warmUp = float.Parse(Option(args, "--warm-up", "20"), System.Globalization.CultureInfo.InvariantCulture);
        foreach (var level in levels)
        {
            Run(level, frames, warmUp, args, output);
        }
    }

    private static string Option(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    private static void Run(int level, int frames, float warmUp, string[] args, TextWriter output)
    {
        using var harness = new GameHarness();
        GameScenes.Register(harness.World.Scenes);
        SaveData.instance = new SaveData();
        MySceneManager.modeSelected = ModeType.PassengerMode;
        MySceneManager.levelToLoad = level;
        harness.World.Scenes.LoadNow(GameScenes.GameplayIndex);
        AutopilotSwitch.Of(harness.World).On = true;

        // For finding where time and bytes go: a level without its traffic or its birds.
        foreach (var (option, holder) in (ReadOnlySpan<(string, string)>)[("--without-traffic", "trafficSpawnerObjects"), ("--without-birds", "birdSpawnerObjects")])
        {
            if (args.Contains(option))
            {
                harness.World.FindByName(holder, includeInactive: true)?.SetActive(false);
            }
        }
        var physics = PhysicsWorld.Install(harness.World);
        var probe = FrameProbe.Install(harness.World);

        // The countdown, the mission text and the first stretch of road; the runtime compiles its hot
        // paths in the first seconds.
        for (var i = 0; i < warmUp * 60f; i++)
        {
            LevelPanels.AnswerAsAPlayer();
            harness.Host.Frame();
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();

        var times = new double[frames];
        var bytes = new long[frames];
        using var sampler = args.Contains("--allocations") ? new AllocationSampler() : null;
        if (sampler != null)
        {
            sampler.Recording = true;
        }

        probe.Reset();
        var stepsBefore = physics.StepCount;
        for (var i = 0; i < frames; i++)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            LevelPanels.AnswerAsAPlayer();
            harness.Host.Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocated;
        }

        var steps = physics.StepCount - stepsBefore;
        if (sampler != null)
        {
            sampler.Recording = false;
            output.WriteLine("  allocation samples: " + string.Join(", ", sampler.Types.OrderByDescending(t => t.Value).Select(t => $"{t.Key} {t.Value}")));
        }

        var life = harness.World.FindFirst<LevelLife>();
        var cars = life?.TrafficPool?.trafficPool.Count(c => c.ActiveSelf) ?? 0;
        var birds = life?.BirdPool?.birdsPool.Count(b => b.ActiveSelf) ?? 0;
        var sorted = times.Order().ToArray();
        var allocating = bytes.Count(b => b > 0);
        var player = Game.Vehicles.VehicleSpawnerGamePlay.instance?.activeVehicleRigidBody;
        output.WriteLine($"Passenger level {level}: {frames} frames of 1/60 s after {warmUp:0} s, {steps} physics steps, {physics.ColliderCount} colliders, cars driving {cars}, birds flying {birds}, time scale {harness.World.Time.TimeScale}, player at {player?.Velocity.Length() * 3.6f:0} km/h");
        output.WriteLine($"  frame: mean {times.Average():F3} ms, p50 {sorted[frames / 2]:F3} ms, p99 {sorted[(int)(frames * 0.99)]:F3} ms, max {sorted[^1]:F3} ms");
        output.WriteLine("  where a frame's time goes, ms per frame: " + probe.Describe(frames));

        if (args.Contains("--allocations"))
        {
            output.WriteLine("  managed bytes per frame by phase: " + probe.DescribeBytes(frames));
            output.WriteLine("  allocating frames (bytes x frames): " + string.Join(", ", bytes.Where(b => b > 0).GroupBy(b => b).OrderByDescending(g => g.Count()).Select(g => $"{g.Key} x{g.Count()}")));
        }

        output.WriteLine($"  managed bytes per frame: mean {bytes.Average():F1}, {allocating} of {frames} frames allocated, most {bytes.Max()}");
    }
}

/// <summary>
/// Marks the phases of the world's frame from outside it: two systems, one ordered before every other
/// and one after, take a timestamp at each system hook, and the time between marks goes to the phase
/// that runs there.
/// </summary>
internal sealed class FrameProbe
{
    private readonly double[] sums = new double[Names.Length];
    private readonly long[] allocated = new long[Names.Length];
    private long last;
    private long lastBytes;

    private static readonly string[] Names =
    [
        "components' physics steps", "physics world", "frame updates and sequences", "animation", "late updates",
        "visibility and audio", "end of frame",
    ];

    public static FrameProbe Install(Runtime.Core.World world)
    {
        var probe = new FrameProbe();
        world.AddSystem(new Mark(probe, int.MinValue, first: true));
        world.AddSystem(new Mark(probe, int.MaxValue, first: false));
        return probe;
    }

    public void Reset()
    {
        Array.Clear(sums);
        Array.Clear(allocated);
        last = Stopwatch.GetTimestamp();
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public string Describe(int frames) =>
        string.Join(", ", Names.Select((n, i) => $"{n} {sums[i] / frames:F3}"));

    /// <summary>Managed bytes per frame by phase.</summary>
    public string DescribeBytes(int frames) =>
        string.Join(", ", Names.Select((n, i) => $"{n} {allocated[i] / (double)frames:F1}"));

    private void Lap(int phase)
    {
        var now = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        if (phase >= 0)
        {
            sums[phase] += Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            allocated[phase] += bytes - lastBytes;
        }

        last = now;
        lastBytes = bytes;
    }

    private sealed class Mark(FrameProbe probe, int order, bool first) : Runtime.Core.IWorldSystem
    {
        public int Order => order;

        // Before: the time since the last mark belongs to what ran between; after: to the systems' own hook.
        public void FrameBegin() => probe.Lap(first ? 6 : -1);

        public void PhysicsStep(float dt) => probe.Lap(first ? 0 : 1);

        public void AfterFrameUpdate() => probe.Lap(first ? 2 : 3);

        public void AfterLateFrame() => probe.Lap(first ? 4 : 5);

        public void FrameEnd() => probe.Lap(first ? 6 : 6);
    }
}

/// <summary>The runtime's allocation samples (about one per 100 KB allocated): which types a frame's bytes went to.</summary>
internal sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    public Dictionary<string, long> Types { get; } = [];

    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null)
        {
            return;
        }

        var type = e.Payload![e.PayloadNames.IndexOf("TypeName")]?.ToString() ?? "?";
        lock (Types)
        {
            Types[type] = Types.GetValueOrDefault(type) + 1;
        }
    }
}
