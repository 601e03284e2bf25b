using System.Numerics;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Runtime.Tests.Animation;

/// <summary>Operations for clip events to call; each call is noted with the frame it happened in.</summary>
public sealed class EventListener : Component
{
    public List<string> calls = [];
    public Action<EventListener>? onEvent;

    public long Frame => Owner.World!.Time.FrameCount;

    public void Tick() => Note("Tick");

    public void Start() => Note("Start");

    public void End() => Note("End");

    public void Say(string text) => Note("Say " + text);

    public void Count(int n) => Note("Count " + n);

    private void Note(string what)
    {
        calls.Add(what);
        onEvent?.Invoke(this);
    }
}

/// <summary>A stand-in for an interface widget whose properties clips drive.</summary>
public sealed class Gauge : Component
{
    public float fill;
    public Rgba tint = Rgba.White;
}

/// <summary>Takes root motion the way a rigid body would, instead of letting the pose move.</summary>
public sealed class MotionSink : Component, IRootMotionReceiver
{
    public Vector3 travelled;
    public int calls;

    public void ApplyRootMotion(Vector3 worldDelta, Quaternion deltaRotation, float dt)
    {
        travelled += worldDelta;
        calls++;
    }
}

internal static class AnimationFixture
{
    public static (HeadlessHost Host, AnimationController Controller, EventListener Listener) Rig(AnimationGraph graph, Action<SceneObject>? build = null)
    {
        Logging.Log.ConsoleEnabled = false;
        var host = new HeadlessHost();
        AnimationSystem.Register(host.World);
        var obj = host.World.Create("Person");
        build?.Invoke(obj);
        var listener = obj.Add<EventListener>();
        var controller = obj.Add<AnimationController>();
        controller.graph = graph;
        return (host, controller, listener);
    }

    public static SceneObject Child(SceneObject parent, string name) => parent.World!.Create(name, parent);

    /// <summary>A graph of one state playing the clip.</summary>
    public static AnimationGraph Single(AnimationClip clip)
    {
        var g = new AnimationGraph();
        g.AddState("Main", clip);
        return g;
    }

    /// <summary>A clip that holds a part at a local x position.</summary>
    public static AnimationClip Hold(string name, string path, float x, float length = 1f, bool looping = true) =>
        new AnimationClip(name, length, looping).AddPositionKey(path, 0f, new Vector3(x, 0f, 0f));
}
