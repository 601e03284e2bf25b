using System.Diagnostics;
using System.Text.Json;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;

namespace Rickshaw.App.Automation;

/// <summary>
/// "process": the program's memory and the real time its frames took since the last dump that wrote this
/// section, for long runs that watch for growth (the soak). Real time differs from machine to machine,
/// so scripted runs that compare dumps leave this section out of the comparison.
/// </summary>
internal sealed class ProcessSection : IWorldSystem, IStateDumpContributor
{
    private readonly List<double> frames = new(4096);
    private long frameStarted;

    public string Section => "process";

    public int Order => int.MinValue;

    public static void Install(World world)
    {
        var section = new ProcessSection();
        world.AddSystem(section);
        StateDumpContributors.Register(world, section);
    }

    public void FrameBegin() => frameStarted = Stopwatch.GetTimestamp();

    public void FrameEnd()
    {
        if (frameStarted != 0 && frames.Count < 1_000_000)
        {
            frames.Add(Stopwatch.GetElapsedTime(frameStarted).TotalMilliseconds);
        }
    }

    public void WriteState(Utf8JsonWriter json)
    {
        using var self = Process.GetCurrentProcess();
        json.WriteStartObject();
        json.WriteNumber("managedBytes", GC.GetTotalMemory(forceFullCollection: false));
        json.WriteNumber("heapBytes", GC.GetGCMemoryInfo().HeapSizeBytes);
        json.WriteNumber("workingSetBytes", self.WorkingSet64);
        json.WriteNumber("gen0", GC.CollectionCount(0));
        json.WriteNumber("gen1", GC.CollectionCount(1));
        json.WriteNumber("gen2", GC.CollectionCount(2));
        json.WriteNumber("frames", frames.Count);
        if (frames.Count > 0)
        {
            frames.Sort();
            json.WriteNumber("frameMsMean", Math.Round(frames.Average(), 3));
            json.WriteNumber("frameMsP50", Math.Round(frames[frames.Count / 2], 3));
            json.WriteNumber("frameMsP99", Math.Round(frames[Math.Min(frames.Count - 1, frames.Count * 99 / 100)], 3));
            json.WriteNumber("frameMsMax", Math.Round(frames[^1], 3));
        }

        json.WriteEndObject();
        frames.Clear();
    }
}
