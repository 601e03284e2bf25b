using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;

namespace Rickshaw.Bench;

/// <summary>
/// One physics step of 30 wheeled traffic cars on a hilly mesh road plus 20 kinematic movers, with our
/// physics layer and the car model (a world frame of exactly one step) against the engine stepping the
/// same bodies with a plain wheel loop. Goals: under 1 ms mean per step, no managed allocation per step,
/// our layer at most 30 % slower than the bare engine. <see cref="Report"/> prints the per-step mean and
/// 99th percentile (run with --physics-report).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    private HeadlessHost host = null!;
    private BareEngineScene bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = PhysicsBenchScene.Build();
        bare = new BareEngineScene();
        for (var i = 0; i < 1000; i++)
        {
            host.Frame(Time.FixedStep);
            bare.Step();
        }
    }

    [Benchmark]
    public void OurLayerStep() => host.Frame(Time.FixedStep);

    [Benchmark(Baseline = true)]
    public void BareEngineStep() => bare.Step();

    /// <summary>
    /// Times each step of a long drive with both, interleaved step by step so that the machine's load
    /// falls on both alike, and prints mean, 99th percentile and managed bytes per step.
    /// </summary>
    public static void Report(TextWriter output, int steps = 5000)
    {
        var bench = new PhysicsBenchmark();
        bench.Setup();
        var ours = new double[steps];
        var engine = new double[steps];
        long ourBytes = 0, engineBytes = 0;
        PhysicsBenchScene.MoveTicks = 0;
        for (var i = 0; i < steps; i++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            bench.OurLayerStep();
            ours[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var middle = GC.GetAllocatedBytesForCurrentThread();
            start = Stopwatch.GetTimestamp();
            bench.BareEngineStep();
            engine[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var end = GC.GetAllocatedBytesForCurrentThread();
            ourBytes += middle - bytes;

            engineBytes += end - middle;
        }

        var (ourMean, ourP99) = Summary(ours);
        var (engineMean, engineP99) = Summary(engine);
        output.WriteLine($"Physics step, {PhysicsBenchScene.Cars} cars x 4 wheels + {PhysicsBenchScene.Movers} kinematic movers, {steps} steps, single-threaded:");
        output.WriteLine($"  our layer + car model: mean {ourMean:F3} ms, p99 {ourP99:F3} ms, {ourBytes / (double)steps:F2} bytes/step");
        output.WriteLine($"  bare engine + loop:    mean {engineMean:F3} ms, p99 {engineP99:F3} ms, {engineBytes / (double)steps:F2} bytes/step");
        var modelMean = Stopwatch.GetElapsedTime(0, PhysicsBenchScene.MoveTicks).TotalMilliseconds / steps;
        output.WriteLine($"  of which the car model's Move: mean {modelMean:F3} ms");
        output.WriteLine($"  overhead over the bare engine: {((ourMean / engineMean) - 1) * 100:F1} % with the car model, {(((ourMean - modelMean) / engineMean) - 1) * 100:F1} % for the physics layer alone");
        var moving = bench.host.World.FindAll<Game.Vehicles.CarController>().Count(c => c.CurrentSpeed > 10f);
        output.WriteLine($"  cars still driving at the end: {moving} of {PhysicsBenchScene.Cars}");
    }

    private static (double Mean, double P99) Summary(double[] times)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return (times.Average(), sorted[(int)(sorted.Length * 0.99)]);
    }
}
