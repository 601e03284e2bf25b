using BenchmarkDotNet.Attributes;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Bench;

/// <summary>
/// One frame of a scene of 1,000 objects, each with a small frame update and a running timed sequence.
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

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
        {
            host.World.Create("spinner " + i).Add<Spinner>();
        }

        host.Frames(120);
    }

    [Benchmark]
    public void Frame() => host.Frame();
}
