using Rickshaw.Runtime.Logging;

namespace Rickshaw.Runtime.Core;

/// <summary>The frame loop: the order of one frame's steps, the physics catch-up and the per-step component lists.</summary>
public sealed partial class World
{
    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> of real time. Order:
    /// 1. work posted from other threads; 2. a pending scene switch; 3. the clock advances (game time by
    /// min(real, <see cref="Time.MaxFrameTime"/>) × time scale); 4. systems' frame begin (input has been
    /// fed by the host before the call); 5. start steps; 6. the physics steps; 7. start steps of
    /// components enabled by physics events; 8. frame updates; 9. scheduled operations, then timed
    /// sequences; 10. systems after the frame update (animation); 11. late updates; 12. systems after the
    /// late updates (visibility, audio); 13. <paramref name="draw"/>; 14. end-of-frame waits;
    /// 15. destruction; 16. systems' frame end.
    /// </summary>
    public void Frame(float realDeltaSeconds, Action? draw = null)
    {
        if (HasQuit)
        {
            return;
        }

        current = this;
        while (mainThreadQueue.TryDequeue(out var posted))
        {
            try
            {
                posted();
            }
            catch (Exception e)
            {
                Log.Error("Posted work failed: " + e);
            }
        }

        Scenes.ApplyPendingSwitch();

        var real = float.IsFinite(realDeltaSeconds) ? Math.Max(0f, realDeltaSeconds) : 0f;
        var frameGame = Math.Min(real, Time.MaxFrameTime) * Time.TimeScale;
        Time.RealFrameTime = real;
        Time.RealTime += real;
        Time.FrameCount++;

        foreach (var s in systems)
        {
            s.FrameBegin();
        }

        RunStarts();

        // Physics policy: game time accumulates and is spent in fixed steps of Time.FixedStep. A frame's
        // game time is capped at Time.MaxFrameTime, so one frame runs at most 17 steps; after a stall
        // the game slows down instead of spiralling into ever longer catch-up frames. While the time
        // scale is 0 no game time accrues and no step runs. Left-over time below one step carries over
        // and sets the interpolation factor for drawing.
        physicsAccumulator += frameGame;
        var frameStart = Time.GameTime;
        while (physicsAccumulator >= Time.FixedStep - 1e-9 && Time.TimeScale > 0f)
        {
            physicsAccumulator -= Time.FixedStep;
            Time.PhysicsTime += Time.FixedStep;
            Time.GameTime = Time.PhysicsTime;
            Time.FrameTime = Time.FixedStep;
            Time.InPhysicsStep = true;
            RunList(physicsList, "physics step", static c => c.OnPhysicsStep());
            foreach (var s in systems)
            {
                s.PhysicsStep(Time.FixedStep);
            }

            Time.InPhysicsStep = false;
            Time.PhysicsStepCount++;
            Sequences.ResumePhysicsPhase();
        }

        if (physicsAccumulator < 0)
        {
            physicsAccumulator = 0;
        }

        Time.GameTime = frameStart + frameGame;
        Time.FrameTime = frameGame;
        Time.PhysicsInterpolation = (float)Math.Clamp(physicsAccumulator / Time.FixedStep, 0, 1);

        RunStarts();
        RunList(frameList, "frame update", static c => c.OnFrame());
        Scheduler.Run();
        Sequences.ResumeFramePhase();
        foreach (var s in systems)
        {
            s.AfterFrameUpdate();
        }

        RunList(lateList, "late update", static c => c.OnLateFrame());
        foreach (var s in systems)
        {
            s.AfterLateFrame();
        }

        if (draw != null)
        {
            try
            {
                draw();
            }
            catch (Exception e)
            {
                Log.Error("Drawing failed: " + e);
            }
        }

        Sequences.ResumeEndOfFrame();
        FlushDestroyed();
        CompactLists();
        foreach (var s in systems)
        {
            s.FrameEnd();
        }
    }

    private void RunStarts()
    {
        // Starts may enable more components; they start in the same pass.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.IsStarted || !c.IsRunning || !c.IsAlive)
            {
                continue;
            }

            c.IsStarted = true;
            Guard(c, "start", static x => x.OnStarted());
        }

        pendingStart.Clear();
    }

    private void RunList(List<Component> list, string step, Action<Component> call)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null || !c.IsStarted || !c.IsRunning)
            {
                continue;
            }

            try
            {
                call(c);
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on {c.Owner?.Path} failed in its {step}: {e}");
            }
        }
    }

    private void CompactLists()
    {
        if (!framePhaseListsDirty)
        {
            return;
        }

        framePhaseListsDirty = false;
        Compact(frameList);
        Compact(physicsList);
        Compact(lateList);
    }

    private static void Compact(List<Component> list)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            if (list[read] != null)
            {
                list[write++] = list[read];
            }
        }

        if (write < list.Count)
        {
            list.RemoveRange(write, list.Count - write);
        }
    }
}
