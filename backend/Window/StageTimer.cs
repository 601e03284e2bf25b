using System.Diagnostics;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Backend.Window;

/// <summary>
/// Measures the stages of a frame for the F3 overlay: it runs last in the frame-begin and physics-step
/// hooks, so the time from the end of frame begin to the end of the last physics step is the physics stage.
/// </summary>
internal sealed class StageTimer : IWorldSystem
{
    private long frameBeginEnd;
    private long lastPhysicsEnd;
    private bool stepped;

    public int Order => int.MaxValue;

    /// <summary>Ticks spent in physics during the last frame (Stopwatch ticks).</summary>
    public long PhysicsTicks { get; private set; }

    public void FrameBegin()
    {
        frameBeginEnd = Stopwatch.GetTimestamp();
        stepped = false;
        PhysicsTicks = 0;
    }

    public void PhysicsStep(float dt)
    {
        lastPhysicsEnd = Stopwatch.GetTimestamp();
        stepped = true;
    }

    /// <summary>Closes the physics measurement; called by the host once the world's frame returned.</summary>
    public void EndFrame()
    {
        PhysicsTicks = stepped ? lastPhysicsEnd - frameBeginEnd : 0;
    }
}
