using BenchmarkDotNet.Attributes;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Persistence;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Bench;

/// <summary>
/// One frame of a scene of 1,000 objects, each with a small frame update and a running timed sequence,
/// and one preference key written every frame (the store writes its file behind, every 2 s at most).
/// Goal: no managed allocation per frame in steady state.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost host = null!;

    private sealed class Spinner : Component
    {
        public float speed = 30f;
        private float angle;

        protected internal override void OnStarted() => StartSequence(Pulse());

        protected internal override void OnFrame()
        {
            angle += speed * Time.FrameTime;
            Owner.LocalEuler = new System.Numerics.Vector3(0f, angle, 0f);
        }

        private IEnumerator<Wait> Pulse()
        {
            while (true)
            {
                speed = -speed;
                yield return Wait.Seconds(0.5f);
            }
        }
    }

    private sealed class Odometer : Component
    {
        public PreferenceStore? store;
        private float distance;

        protected internal override void OnFrame()
        {
            distance += Time.FrameTime;
            store?.SetFloat("bestKmCounter", distance);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var folder = Directory.CreateTempSubdirectory("rickshaw-bench-").FullName;
        var store = WorldSetUp.Install(host.World, new WorldSettings { DataFolder = folder }).Preferences;
        host.World.Create("odometer").Add<Odometer>().store = store;
        for (var i = 0; i < 1000; i++)
        {
            host.World.Create("spinner " + i).Add<Spinner>();
        }

        host.Frames(120);
    }

    [Benchmark]
    public void Frame() => host.Frame();
}
