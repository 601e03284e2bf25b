using System.Numerics;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Runtime.Animation;

/// <summary>Advancing a playback's clip time, and calling the clip events it passes over.</summary>
public sealed partial class AnimationController
{
    /// <summary>Moves a playback on, fires the events it passes, and returns the root motion it made.</summary>
    private Motion Advance(Playback p, float advance)
    {
        var state = StateAt(p.State);
        if (state == null)
        {
            return new Motion(Vector3.Zero, Quaternion.Identity);
        }

        var from = p.Time;
        var to = from + (advance * Math.Max(0f, state.Speed));
        var includeStart = p.Fresh;
        p.PreviousTime = from;
        p.Time = to;
        p.FirstAdvance = p.Fresh;
        p.Fresh = false;

        var clip = state.Clip;
        if (clip == null)
        {
            return new Motion(Vector3.Zero, Quaternion.Identity);
        }

        var binding = bindings[state.Index];
        var motion = applyRootMotion && binding?.Root != null ? RootMotionOver(clip, binding.Root, from, to) : new Motion(Vector3.Zero, Quaternion.Identity);
        if (binding != null && clip.Events.Count > 0)
        {
            FireEvents(p, clip, binding, from, to, includeStart);
        }

        return motion;
    }

    private void FireEvents(Playback p, AnimationClip clip, ClipBinding binding, double from, double to, bool includeStart)
    {
        var version = playVersion;
        var events = clip.Events;
        var length = (double)clip.Length;
        if (!clip.Looping)
        {
            var end = Math.Min(to, length);
            for (var i = 0; i < events.Count; i++)
            {
                double t = events[i].Time;
                if (t > end)
                {
                    break;
                }

                if ((t > from || (includeStart && t >= from)) && !Call(binding.Events[i], clip, events[i], p, version))
                {
                    return;
                }
            }

            return;
        }

        // Every pass of the loop fires its events, however many passes one long frame spans. Pass k's
        // event at time t happens at k × length + t; the interval (from, to] of successive frames tiles
        // the time line, so each happening fires exactly once.
        var pass = Math.Max(0.0, Math.Floor(from / length) - 1.0);
        for (var guard = 0; guard < 100_000 && (pass * length) <= to; guard++, pass++)
        {
            var start = pass * length;
            for (var i = 0; i < events.Count; i++)
            {
                if (events[i].Time > length)
                {
                    break;
                }

                var t = start + events[i].Time;
                if (t > to)
                {
                    break;
                }

                if ((t > from || (includeStart && t >= from)) && !Call(binding.Events[i], clip, events[i], p, version))
                {
                    return;
                }
            }
        }
    }

    /// <summary>Calls one event's operations; false when the controller or its playback changed meanwhile.</summary>
    private bool Call(Action[] actions, AnimationClip clip, AnimationEvent e, Playback p, int version)
    {
        foreach (var action in actions)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Error($"Animation event '{e.Operation}' of clip '{clip.Name}' on {Owner?.Path} failed: {ex}");
            }

            if (!IsRunning || playVersion != version || p.State < 0)
            {
                return false;
            }
        }

        return true;
    }
}
