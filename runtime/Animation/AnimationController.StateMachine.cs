/*
 * Decides which state plays and when it changes. CheckTransitions tries the graph's any-state
 * transitions, then those of the current state, and the first one that holds is fired, which uses
 * up its triggers and starts the target. Exit times are judged from the current playback's
 * previous and present times, so the playback must be advanced before the check. Starting or
 * resetting a state raises playVersion, which is how event calls in progress learn that their
 * playback was replaced.
 */
namespace Rickshaw.Runtime.Animation;

/// <summary>
/// The controller's state machine: entering the default state, starting a state (cut or cross-fade),
/// and checking and firing transitions on parameters and exit times.
/// </summary>
public sealed partial class AnimationController
{
    private void EnterDefault()
    {
        // Without a default state the first one is used; with no graph or no states the index is
        // -1, meaning nothing plays.
        var state = paramsGraph?.DefaultState ?? (paramsGraph?.States.Count > 0 ? paramsGraph.States[0] : null);
        current.Start(state?.Index ?? -1);
        fading = false;
        previous.State = -1;
    }

    private void StartState(AnimationState state, float duration)
    {
        playVersion++;
        // The negated test also sends a NaN duration to the cut, along with zero and negative
        // ones.
        if (current.State < 0 || !(duration > 0f))
        {
            current.Start(state.Index);
            fading = false;
            previous.State = -1;
            return;
        }

        // The copy must come before Start, which reuses the current playback for the new state.
        // Starting during a fade overwrites the older outgoing state, so at most two states ever
        // blend.
        previous.CopyFrom(current);
        current.Start(state.Index);
        fading = true;
        fadeDuration = duration;
        fadeElapsed = 0f;
    }

    private void ResetState()
    {
        playVersion++;
        EnterDefault();
        if (paramsGraph != null)
        {
            for (var i = 0; i < values.Length; i++)
            {
                values[i] = paramsGraph.Parameters[i].DefaultValue;
            }
        }
    }

    private void CheckTransitions()
    {
        var g = paramsGraph!;
        var state = StateAt(current.State);
        if (state == null)
        {
            return;
        }

        // Indexed loops: enumerating the read-only lists would allocate every frame.
        var any = g.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Skipping the current state keeps an any-state transition from restarting its target
            // on every check while its conditions stay true. A state's own transitions may lead
            // back to itself.
            if (t.To != state && Holds(t, state))
            {
                Fire(t);
                return;
            }
        }

        var own = state.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Holds(t, state))
            {
                Fire(t);
                return;
            }
        }
    }

    private bool Holds(AnimationTransition t, AnimationState from)
    {
        // A transition with nothing to wait for never fires, rather than firing at once.
        if (t.Conditions.Count == 0 && t.ExitTime == null)
        {
            return false;
        }

        if (t.ExitTime is { } exit && !ReachedExitTime(from, exit))
        {
            return false;
        }

        var conditions = t.Conditions;
        // Every condition must pass, in addition to the exit time if there is one. An unknown
        // parameter fails the transition.
        for (var k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            if (!parameterIndex.TryGetValue(c.Parameter, out var i))
            {
                WarnOnce("param:" + c.Parameter, $"Animation controller on {Owner?.Path}: a transition to '{t.To.Name}' tests the unknown parameter '{c.Parameter}'.");
                return false;
            }

            var v = values[i];
            var ok = c.Mode switch
            {
                ConditionMode.IsTrue => v != 0f,
                ConditionMode.IsFalse => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEquals => v != c.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private bool ReachedExitTime(AnimationState state, float exit)
    {
        var length = LengthOf(state);
        // Exit times are counted in clip lengths: 0.75 of a 2 second clip is reached at 1.5
        // seconds. Without looping, the test stays true from then on.
        var now = current.Time / length;
        if (state.Clip is not { Looping: true })
        {
            return now >= exit;
        }

        // A looping state reaches its exit time once per pass: this frame must have crossed exit + k.
        var before = current.PreviousTime / length;
        // Finds the first pass whose exit point lies after the previous time. With exit 0.75,
        // moving from 1.7 to 1.8 gives k = 1 and 1.75 is crossed; the next frame, from 1.8, gives
        // k = 2 and waits for 2.75.
        var k = Math.Max(0.0, Math.Floor(before - exit) + 1.0);
        // On the first advance the starting point itself counts, so an exit time of 0 is met at
        // once instead of a full pass later.
        if (current.FirstAdvance && before <= exit)
        {
            k = 0.0;
        }

        return exit + k <= now;
    }

    private void Fire(AnimationTransition t)
    {
        var conditions = t.Conditions;
        for (var k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            // Only triggers tested for being true are used up, so one trigger drives one
            // transition; other parameters keep their values.
            if (c.Mode == ConditionMode.IsTrue && parameterIndex.TryGetValue(c.Parameter, out var i)
                && paramsGraph!.Parameters[i].Kind == ParameterKind.Trigger)
            {
                values[i] = 0f;
            }
        }

        StartState(t.To, t.Duration);
    }
}
