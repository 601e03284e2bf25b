using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Animation;

/// <summary>
/// Evaluates every running <see cref="AnimationController"/> of a world once per frame.
/// <para>Frame order: evaluation happens in the world's after-frame-update hook, that is after the
/// physics steps, the components' frame updates, the scheduled operations and the timed sequences of
/// the frame, and before the late updates and drawing. So a frame update's parameter change (and a
/// trigger set there) takes effect in the same frame; late updates see this frame's pose and may
/// correct it; clip events run inside evaluation, seeing that frame's updates done and its late
/// updates not yet run. Controllers are evaluated in the order they were enabled.</para>
/// <para>Each controller advances by the frame's game time (so a time scale of 0 freezes it), or by
/// the real frame time when its <see cref="AnimationController.useRealTime"/> is set.</para>
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly World world;
    private readonly List<AnimationController?> controllers = [];
    private bool dirty;

    private AnimationSystem(World world)
    {
        this.world = world;
    }

    /// <summary>Controllers currently evaluated.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var c in controllers)
            {
                if (c != null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>
    /// The world's animation system, added to the world (as a system and as a service) on the first call.
    /// Hosts call it when they set a world up; a controller also calls it when enabled, so a world that
    /// has controllers always animates them.
    /// </summary>
    public static AnimationSystem Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = world.FindService<AnimationSystem>();
        if (system == null)
        {
            system = new AnimationSystem(world);
            world.AddSystem(system);
            world.SetService(system);
        }

        return system;
    }

    void IWorldSystem.AfterFrameUpdate()
    {
        var time = world.Time;
        var count = controllers.Count;
        for (var i = 0; i < count; i++)
        {
            var c = controllers[i];
            if (c == null || !c.IsStarted || !c.IsRunning)
            {
                continue;
            }

            try
            {
                c.Evaluate(c.useRealTime ? time.RealFrameTime : time.FrameTime);
            }
            catch (Exception e)
            {
                Logging.Log.Error($"Animation of {c.Owner?.Path} failed: {e}");
            }
        }

        if (dirty)
        {
            dirty = false;
            controllers.RemoveAll(static c => c == null);
            for (var i = 0; i < controllers.Count; i++)
            {
                controllers[i]!.SystemIndex = i;
            }
        }
    }

    internal void Add(AnimationController controller)
    {
        if (controller.SystemIndex >= 0)
        {
            return;
        }

        controller.SystemIndex = controllers.Count;
        controllers.Add(controller);
    }

    internal void Remove(AnimationController controller)
    {
        var i = controller.SystemIndex;
        if (i >= 0 && i < controllers.Count && controllers[i] == controller)
        {
            controllers[i] = null;
            dirty = true;
        }

        controller.SystemIndex = -1;
    }
}
