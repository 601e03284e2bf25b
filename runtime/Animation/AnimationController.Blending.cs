/*
 * Samples the clips of the current and previous states and writes the result to the scene objects
 * they drive. WritePose samples each playback into its own buffer, with one slot per bound
 * channel, then mixes the two buffers by the fade weight. Property and on/off curves skip the
 * buffers and are written straight to their targets afterwards. Root motion takes a separate path:
 * RootMotionOver measures how far the root moved between two clip times, and ApplyMotion hands
 * that to the object. The channels, bindings, buffers and stamps come from BindParts, so binding
 * must match the playing graph before a pose is written.
 */
using System.Numerics;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Animation;

/// <summary>
/// Blending: sampling the current and previous states' clips, weighting them through a cross-fade into
/// the pose of the bound parts, and the root motion they carry.
/// </summary>
public sealed partial class AnimationController
{
    /// <summary>
    /// The weight is the current state's share of the pose: 0 shows the previous state, 1 the
    /// current one. It counts only during a fade; otherwise the current state is taken whole.
    /// </summary>
    private void WritePose(float weight)
    {
        stamp++;
        // A slot is valid only if its stamp equals this call's number, which spares clearing the
        // buffers each time. Before the number can overflow, the stamps are cleared and counting
        // restarts at 1, because 0 marks a slot never written.
        if (stamp == int.MaxValue)
        {
            stamp = 1;
            Array.Clear(stampA);
            Array.Clear(stampB);
        }

        var blending = fading && previous.State >= 0;
        if (blending)
        {
            Sample(previous, bufferA, stampA);
        }

        Sample(current, bufferB, stampB);
        for (var i = 0; i < channels.Count; i++)
        {
            var inA = blending && stampA[i] == stamp;
            var inB = stampB[i] == stamp;
            // A channel that neither clip drives is left as it is, not returned to rest.
            if (!inA && !inB)
            {
                continue;
            }

            var ch = channels[i];
            // When only one side drives a channel, the other side is the rest value captured at
            // binding. With rest x = 0, current x = 4 and weight 0.25, the part is written at x =
            // 1.
            var a = inA ? bufferA[i] : ch.Rest;
            var b = inB ? bufferB[i] : ch.Rest;
            var w = blending ? weight : 1f;
            var target = ch.Target;
            switch (ch.Kind)
            {
                case ChannelKind.Rotation:
                    var q = Quaternion.Slerp(AsQuaternion(a), AsQuaternion(b), w);
                    if (target.LocalRotation != q)
                    {
                        target.LocalRotation = q;
                    }

                    break;
                case ChannelKind.Position:
                    var pos = AsVector3(Vector4.Lerp(a, b, w));
                    if (target.LocalPosition != pos)
                    {
                        target.LocalPosition = pos;
                    }

                    break;
                default:
                    var scale = AsVector3(Vector4.Lerp(a, b, w));
                    if (target.LocalScale != scale)
                    {
                        target.LocalScale = scale;
                    }

                    break;
            }
        }

        // These curves are not weighted. The previous state writes first, so where both drive the
        // same target the current state's value stands.
        if (blending)
        {
            WriteOthers(previous);
        }

        WriteOthers(current);
    }

    private void Sample(Playback p, Vector4[] buffer, int[] stamps)
    {
        var state = StateAt(p.State);
        var clip = state?.Clip;
        // Returning without stamping leaves this playback's channels to fall back to rest in
        // WritePose.
        if (clip == null || bindings[state!.Index] is not { } binding)
        {
            return;
        }

        var t = SampleTime(clip, p.Time);
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            // An index of -1 means the track has no such curve, its part was not found, or the
            // curve is the root's and serves as root motion instead.
            var c = binding.Position[i];
            if (c >= 0)
            {
                var v = track.Position.Evaluate(t);
                buffer[c] = new Vector4(v, 0f);
                stamps[c] = stamp;
            }

            c = binding.Rotation[i];
            if (c >= 0)
            {
                var q = track.Rotation.Evaluate(t);
                buffer[c] = new Vector4(q.X, q.Y, q.Z, q.W);
                stamps[c] = stamp;
            }

            c = binding.Scale[i];
            if (c >= 0)
            {
                var v = track.Scale.Evaluate(t);
                buffer[c] = new Vector4(v, 0f);
                stamps[c] = stamp;
            }
        }
    }

    /// <summary>Writes a playback's property and on/off curves.</summary>
    private void WriteOthers(Playback p)
    {
        var state = StateAt(p.State);
        var clip = state?.Clip;
        if (clip == null || bindings[state!.Index] is not { } binding)
        {
            return;
        }

        var t = SampleTime(clip, p.Time);
        var props = clip.Properties;
        for (var i = 0; i < props.Count; i++)
        {
            var target = binding.PropertyTargets[i];
            // The target is null when binding found no such component, and a component may have
            // been destroyed since then.
            if (target != null && (target is not Component c || c.IsAlive))
            {
                props[i].Apply(target, t);
            }
        }

        var actives = clip.ActiveTracks;
        for (var i = 0; i < actives.Count; i++)
        {
            var index = binding.Active[i];
            if (index < 0)
            {
                continue;
            }

            var obj = activeChannels[index].Target;
            // The curve is a float read as a switch: 0.5 and above is on, anything lower is off.
            var on = actives[i].Curve.Evaluate(t) >= 0.5f;
            if (obj.IsAlive && obj.ActiveSelf != on)
            {
                obj.SetActive(on);
            }
        }
    }

    private static float SampleTime(AnimationClip clip, double time)
    {
        double length = clip.Length;
        if (!clip.Looping)
        {
            return (float)Math.Clamp(time, 0.0, length);
        }

        // Wraps the time into one pass: with length 2, time 5 gives 5 - 2 × 2 = 1, and time 4
        // gives 0, the start of the next pass. The clamp below catches rounding just outside the
        // range.
        var local = time - (Math.Floor(time / length) * length);
        return (float)Math.Clamp(local, 0.0, length);
    }

    // ---------------------------------------------------------------- root motion

    private static Motion RootMotionOver(AnimationClip clip, PoseTrack root, double from, double to)
    {
        double length = clip.Length;
        if (to <= from)
        {
            return new Motion(Vector3.Zero, Quaternion.Identity);
        }

        if (!clip.Looping)
        {
            // Once both times are past the end they clamp to the same value, so a finished clip
            // adds no motion.
            return Segment(root, (float)Math.Clamp(from, 0.0, length), (float)Math.Clamp(to, 0.0, length));
        }

        var passFrom = Math.Floor(from / length);
        var passTo = Math.Floor(to / length);
        var a = (float)(from - (passFrom * length));
        var b = (float)(to - (passTo * length));
        if (passFrom == passTo)
        {
            return Segment(root, a, b);
        }

        // The span is split at the loop seams, since subtracting poses across a seam would undo
        // the whole pass. With length 2, going from 1.5 to 5 joins 1.5 to 2, one full pass, and 0
        // to 1. The legs are chained in time order because each is expressed in the root's frame
        // at its own start.
        var total = Segment(root, a, (float)length);
        var whole = passTo - passFrom - 1;
        if (whole > 0)
        {
            var full = Segment(root, 0f, (float)length);
            // The cap bounds the work of one huge step; passes beyond it add no motion.
            for (var i = 0; i < whole && i < 100_000; i++)
            {
                total = total.Then(full);
            }
        }

        return total.Then(Segment(root, 0f, b));
    }

    /// <summary>The root's motion from time a to time b, in the root's frame at time a.</summary>
    private static Motion Segment(PoseTrack root, float a, float b)
    {
        var p0 = root.HasPosition ? root.Position.Evaluate(a) : Vector3.Zero;
        var p1 = root.HasPosition ? root.Position.Evaluate(b) : Vector3.Zero;
        var r0 = root.HasRotation ? root.Rotation.Evaluate(a) : Quaternion.Identity;
        var r1 = root.HasRotation ? root.Rotation.Evaluate(b) : Quaternion.Identity;
        // Undoing the starting rotation makes the motion independent of how the clip's root was
        // facing. If the root starts turned 90° about Y and moves by (1, 0, 0), the result is (0,
        // 0, 1).
        var inverse = Quaternion.Inverse(r0);
        return new Motion(Vector3.Transform(p1 - p0, inverse), Quaternion.Normalize(inverse * r1));
    }

    private void ApplyMotion(Motion motion, float dt)
    {
        if (motion.Position == Vector3.Zero && motion.Rotation.IsIdentity)
        {
            return;
        }

        var owner = Owner;
        var rotation = owner.WorldRotation;
        var worldDelta = Vector3.Transform(motion.Position, rotation);
        // Re-expresses the local turn in world axes, so that worldTurn * rotation equals rotation
        // * motion.Rotation.
        var worldTurn = Quaternion.Normalize(rotation * motion.Rotation * Quaternion.Inverse(rotation));
        var receiver = owner.Get<IRootMotionReceiver>();
        // A receiver takes over the movement entirely; the object's transform is written here only
        // when there is none.
        if (receiver != null)
        {
            receiver.ApplyRootMotion(worldDelta, worldTurn, dt);
            return;
        }

        owner.WorldPosition += worldDelta;
        owner.WorldRotation = worldTurn * rotation;
    }
}
