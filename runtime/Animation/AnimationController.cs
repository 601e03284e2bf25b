using System.Numerics;
using System.Reflection;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Runtime.Animation;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on its object's tree: bool, int, float and trigger parameters
/// set by name, states that play clips, transitions on parameter conditions with cross-fades, clip
/// events that call operations on the components of this object, and root motion.
/// <para>The parts named by the clips' paths, the property targets and the events' operations are
/// resolved once, when the controller starts (a missing part, component or operation is logged and
/// skipped). A disabled controller leaves the pose as it is. Unless
/// <see cref="keepStateWhileInactive"/> is set, disabling it (or switching its object off) returns it
/// to the default state with the parameters' default values; with it set, it resumes where it was.</para>
/// <para>Cross-fades blend the local poses of the two states (parts that only one of them animates
/// blend with the pose they had when the controller started); property and on/off curves of the state
/// being faded out keep being written during the fade and the new state's values win where both write.
/// Events of both states fire during a fade; the graph's transitions wait until the fade is over
/// (<see cref="Play"/> and <see cref="CrossFade"/> from code always take effect).</para>
/// <para>Clips and the graph should be complete before the controller starts; after changing the
/// object tree (parts added or renamed), call <see cref="Rebind"/>.</para>
/// </summary>
public sealed class AnimationController : Component
{
    /// <summary>The states and transitions to play (an asset shared between controllers).</summary>
    public AnimationGraph? graph;

    /// <summary>Multiplies every state's speed.</summary>
    public float speed = 1f;

    /// <summary>Advance by real time instead of game time (interface animations on a paused game).</summary>
    public bool useRealTime;

    /// <summary>Keep state, time and parameters while disabled or inactive instead of resetting them.</summary>
    public bool keepStateWhileInactive;

    /// <summary>Move the object by clips that carry root motion (otherwise their motion is dropped).</summary>
    public bool applyRootMotion = true;

    private readonly Playback current = new();
    private readonly Playback previous = new();
    private readonly HashSet<string> warned = [];
    private readonly List<Channel> channels = [];
    private readonly List<ActiveChannel> activeChannels = [];
    private readonly Dictionary<string, int> parameterIndex = [];
    private AnimationGraph? paramsGraph;
    private AnimationGraph? partsGraph;
    private float[] values = [];
    private ClipBinding?[] bindings = [];
    private Vector4[] bufferA = [];
    private Vector4[] bufferB = [];
    private int[] stampA = [];
    private int[] stampB = [];
    private int stamp;
    private bool fading;
    private float fadeDuration;
    private float fadeElapsed;
    private int playVersion;

    internal int SystemIndex { get; set; } = -1;

    private enum ChannelKind
    {
        Position,
        Rotation,
        Scale,
    }

    /// <summary>The name of the state playing (the one faded into, during a cross-fade), or null.</summary>
    public string? CurrentStateName => CurrentState?.Name;

    /// <summary>The state playing (the one faded into, during a cross-fade), or null without a graph.</summary>
    public AnimationState? CurrentState
    {
        get
        {
            EnsureParameters();
            return StateAt(current.State);
        }
    }

    /// <summary>
    /// Time in the current state as a fraction of its clip's length: 0 at its start, 1 at its end; the
    /// integer part counts the completed passes of a looping clip. A non-looping clip goes on past 1.
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            var state = CurrentState;
            return state == null ? 0f : (float)(current.Time / LengthOf(state));
        }
    }

    /// <summary>Whether a cross-fade is running.</summary>
    public bool IsInTransition => fading;

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    // ---------------------------------------------------------------- parameters

    public void SetBool(string name, bool value) => Set(name, ParameterKind.Bool, value ? 1f : 0f);

    public void SetInteger(string name, int value) => Set(name, ParameterKind.Int, value);

    public void SetFloat(string name, float value) => Set(name, ParameterKind.Float, value);

    /// <summary>Sets a trigger: it stays set until a transition that waits for it fires, or until reset.</summary>
    public void SetTrigger(string name) => Set(name, ParameterKind.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, ParameterKind.Trigger, 0f);

    public bool GetBool(string name) => Get(name, ParameterKind.Bool) != 0f;

    public int GetInteger(string name) => (int)Get(name, ParameterKind.Int);

    public float GetFloat(string name) => Get(name, ParameterKind.Float);

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool GetTrigger(string name) => Get(name, ParameterKind.Trigger) != 0f;

    // ---------------------------------------------------------------- playing from code

    /// <summary>Switches to the state at once, from its start.</summary>
    public void Play(string stateName) => CrossFade(stateName, 0f);

    /// <summary>Fades from what plays now into the state, from its start, over duration seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        EnsureParameters();
        var state = paramsGraph?.FindState(stateName);
        if (state == null)
        {
            WarnOnce("state:" + stateName, $"Animation controller on {Owner?.Path} has no state '{stateName}'.");
            return;
        }

        StartState(state, duration);
    }

    /// <summary>
    /// Resolves the clips' parts, property targets and event operations again, against the tree as it
    /// is now, keeping the state, its time and the parameters. The parts' current local poses become
    /// the poses that cross-fades blend with where only one state animates a part.
    /// </summary>
    public void Rebind() => BindParts();

    // ---------------------------------------------------------------- steps

    protected internal override void OnEnabled()
    {
        EnsureParameters();
        AnimationSystem.Register(World).Add(this);
    }

    protected internal override void OnStarted() => BindParts();

    protected internal override void OnDisabled()
    {
        World.FindService<AnimationSystem>()?.Remove(this);
        if (!keepStateWhileInactive)
        {
            ResetState();
        }
    }

    /// <summary>Advances by dt seconds of the controller's clock: events, transitions, then the pose.</summary>
    internal void Evaluate(float dt)
    {
        EnsureParameters();
        if (partsGraph != paramsGraph)
        {
            BindParts();
        }

        var g = paramsGraph;
        if (g == null || g.States.Count == 0)
        {
            return;
        }

        if (bindings.Length != g.States.Count)
        {
            BindParts();
        }

        if (current.State < 0)
        {
            EnterDefault();
            if (current.State < 0)
            {
                return;
            }
        }

        // Transitions first, so that a parameter set by this frame's updates, or an exit time reached
        // by the previous advance, shows in this frame's pose.
        if (!fading)
        {
            CheckTransitions();
        }

        var advance = (float.IsFinite(dt) ? Math.Max(0f, dt) : 0f) * Math.Max(0f, float.IsFinite(speed) ? speed : 0f);
        var motion = applyRootMotion ? new Motion(Vector3.Zero, Quaternion.Identity) : default;
        var motionB = motion;

        // The state being faded out first, so that its events come before the new state's.
        if (fading)
        {
            fadeElapsed += advance;
            motionB = Advance(previous, advance);
            if (!IsRunning)
            {
                return;
            }
        }

        var motionA = Advance(current, advance);
        if (!IsRunning)
        {
            return;
        }

        var weight = 1f;
        if (fading)
        {
            weight = fadeDuration > 0f ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
        }

        if (applyRootMotion)
        {
            motion = fading
                ? new Motion(Vector3.Lerp(motionB.Position, motionA.Position, weight), Quaternion.Slerp(motionB.Rotation, motionA.Rotation, weight))
                : motionA;
        }

        WritePose(weight);
        if (applyRootMotion)
        {
            ApplyMotion(motion, dt);
        }

        if (fading && fadeElapsed >= fadeDuration)
        {
            fading = false;
            previous.State = -1;
        }
    }

    // ---------------------------------------------------------------- state machine

    private void EnterDefault()
    {
        var state = paramsGraph?.DefaultState ?? (paramsGraph?.States.Count > 0 ? paramsGraph.States[0] : null);
        current.Start(state?.Index ?? -1);
        fading = false;
        previous.State = -1;
    }

    private void StartState(AnimationState state, float duration)
    {
        playVersion++;
        if (current.State < 0 || !(duration > 0f))
        {
            current.Start(state.Index);
            fading = false;
            previous.State = -1;
            return;
        }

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
        if (t.Conditions.Count == 0 && t.ExitTime == null)
        {
            return false;
        }

        if (t.ExitTime is { } exit && !ReachedExitTime(from, exit))
        {
            return false;
        }

        var conditions = t.Conditions;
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
        var now = current.Time / length;
        if (state.Clip is not { Looping: true })
        {
            return now >= exit;
        }

        // A looping state reaches its exit time once per pass: this frame must have crossed exit + k.
        var before = current.PreviousTime / length;
        var k = Math.Max(0.0, Math.Floor(before - exit) + 1.0);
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
            if (c.Mode == ConditionMode.IsTrue && parameterIndex.TryGetValue(c.Parameter, out var i)
                && paramsGraph!.Parameters[i].Kind == ParameterKind.Trigger)
            {
                values[i] = 0f;
            }
        }

        StartState(t.To, t.Duration);
    }

    // ---------------------------------------------------------------- time and events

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

    // ---------------------------------------------------------------- pose

    private void WritePose(float weight)
    {
        stamp++;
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
            if (!inA && !inB)
            {
                continue;
            }

            var ch = channels[i];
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
        if (clip == null || bindings[state!.Index] is not { } binding)
        {
            return;
        }

        var t = SampleTime(clip, p.Time);
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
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

        var total = Segment(root, a, (float)length);
        var whole = passTo - passFrom - 1;
        if (whole > 0)
        {
            var full = Segment(root, 0f, (float)length);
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
        var worldTurn = Quaternion.Normalize(rotation * motion.Rotation * Quaternion.Inverse(rotation));
        var receiver = owner.Get<IRootMotionReceiver>();
        if (receiver != null)
        {
            receiver.ApplyRootMotion(worldDelta, worldTurn, dt);
            return;
        }

        owner.WorldPosition += worldDelta;
        owner.WorldRotation = worldTurn * rotation;
    }

    // ---------------------------------------------------------------- binding

    private void EnsureParameters()
    {
        if (paramsGraph == graph)
        {
            return;
        }

        paramsGraph = graph;
        parameterIndex.Clear();
        EnterDefault();
        var list = graph?.Parameters ?? [];
        values = new float[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            parameterIndex[list[i].Name] = i;
            values[i] = list[i].DefaultValue;
        }
    }

    /// <summary>Resolves every clip's parts, property targets and event operations against this object.</summary>
    private void BindParts()
    {
        EnsureParameters();
        partsGraph = paramsGraph;
        channels.Clear();
        activeChannels.Clear();
        var g = paramsGraph;
        bindings = new ClipBinding?[g?.States.Count ?? 0];
        if (g == null || Owner == null)
        {
            return;
        }

        var byClip = new Dictionary<AnimationClip, ClipBinding>();
        var channelOf = new Dictionary<(SceneObject, ChannelKind), int>();
        var activeOf = new Dictionary<SceneObject, int>();
        foreach (var state in g.States)
        {
            if (state.Clip is not { } clip)
            {
                continue;
            }

            if (!byClip.TryGetValue(clip, out var binding))
            {
                binding = BindClip(clip, channelOf, activeOf);
                byClip[clip] = binding;
            }

            bindings[state.Index] = binding;
        }

        bufferA = new Vector4[channels.Count];
        bufferB = new Vector4[channels.Count];
        stampA = new int[channels.Count];
        stampB = new int[channels.Count];
        stamp = 0;
    }

    private ClipBinding BindClip(AnimationClip clip, Dictionary<(SceneObject, ChannelKind), int> channelOf, Dictionary<SceneObject, int> activeOf)
    {
        var tracks = clip.Tracks;
        var binding = new ClipBinding(tracks.Count, clip.Properties.Count, clip.ActiveTracks.Count, clip.Events.Count);
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var part = Part(clip, track.Path);
            var isRoot = track.Path.Length == 0;
            if (isRoot && clip.RootMotion)
            {
                binding.Root = track;
            }

            if (part == null)
            {
                continue;
            }

            var motionOnly = isRoot && clip.RootMotion;
            binding.Position[i] = track.HasPosition && !motionOnly ? ChannelFor(part, ChannelKind.Position, channelOf) : -1;
            binding.Rotation[i] = track.HasRotation && !motionOnly ? ChannelFor(part, ChannelKind.Rotation, channelOf) : -1;
            binding.Scale[i] = track.HasScale ? ChannelFor(part, ChannelKind.Scale, channelOf) : -1;
        }

        for (var i = 0; i < clip.Properties.Count; i++)
        {
            var prop = clip.Properties[i];
            var part = Part(clip, prop.Path);
            var target = part?.Get(prop.ComponentType);
            if (part != null && target == null)
            {
                WarnOnce($"prop:{clip.Name}:{prop.Path}:{prop.ComponentType.Name}", $"Animation clip '{clip.Name}' animates a {prop.ComponentType.Name} on '{prop.Path}' of {Owner.Path}, which has none.");
            }

            binding.PropertyTargets[i] = target;
        }

        for (var i = 0; i < clip.ActiveTracks.Count; i++)
        {
            var part = Part(clip, clip.ActiveTracks[i].Path);
            if (part == null)
            {
                continue;
            }

            if (!activeOf.TryGetValue(part, out var index))
            {
                index = activeChannels.Count;
                activeChannels.Add(new ActiveChannel(part));
                activeOf[part] = index;
            }

            binding.Active[i] = index;
        }

        for (var i = 0; i < clip.Events.Count; i++)
        {
            var e = clip.Events[i];
            var actions = FindOperations(e.Operation, e.Argument);
            if (actions.Count == 0)
            {
                WarnOnce($"event:{clip.Name}:{e.Operation}", $"Animation event '{e.Operation}' of clip '{clip.Name}' calls nothing: no component of {Owner.Path} has that operation.");
            }

            binding.Events[i] = [.. actions];
        }

        return binding;
    }

    /// <summary>
    /// The event's operation on each component of this object. The runtime's own component members
    /// (destroying, stopping sequences and the like) are not operations an event can reach: an event
    /// named "Destroy" means the game's operation, not tearing down every component of the object.
    /// </summary>
    private List<Action> FindOperations(string operation, object? argument)
    {
        var list = Operations.FindOnObject(Owner, operation, argument);
        if (list.Count == 0 || !IsRuntimeMember(operation))
        {
            return list;
        }

        list.Clear();
        foreach (var c in Owner.Components)
        {
            if (DeclaresOwn(c.GetType(), operation) && Operations.Bind(c, operation, argument, out _) is { } action)
            {
                list.Add(action);
            }
        }

        return list;
    }

    private static bool IsRuntimeMember(string name) =>
        typeof(Component).GetMember(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Length > 0;

    private static bool DeclaresOwn(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            if (t.GetMember(name, MemberTypes.Method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Length > 0)
            {
                return true;
            }
        }

        return false;
    }

    private SceneObject? Part(AnimationClip clip, string path)
    {
        if (path.Length == 0)
        {
            return Owner;
        }

        var part = Owner.FindByPath(path);
        if (part == null)
        {
            WarnOnce($"part:{clip.Name}:{path}", $"Animation clip '{clip.Name}' animates '{path}', which {Owner.Path} does not have.");
        }

        return part;
    }

    private int ChannelFor(SceneObject part, ChannelKind kind, Dictionary<(SceneObject, ChannelKind), int> channelOf)
    {
        if (channelOf.TryGetValue((part, kind), out var index))
        {
            return index;
        }

        var rest = kind switch
        {
            ChannelKind.Position => new Vector4(part.LocalPosition, 0f),
            ChannelKind.Rotation => new Vector4(part.LocalRotation.X, part.LocalRotation.Y, part.LocalRotation.Z, part.LocalRotation.W),
            _ => new Vector4(part.LocalScale, 0f),
        };
        index = channels.Count;
        channels.Add(new Channel(part, kind, rest));
        channelOf[(part, kind)] = index;
        return index;
    }

    // ---------------------------------------------------------------- helpers

    private AnimationState? StateAt(int index)
    {
        var states = paramsGraph?.States;
        return states != null && index >= 0 && index < states.Count ? states[index] : null;
    }

    private static double LengthOf(AnimationState state) => state.Clip?.Length ?? 1f;

    private void Set(string name, ParameterKind kind, float value)
    {
        if (Find(name, kind) is var i and >= 0)
        {
            values[i] = value;
        }
    }

    private float Get(string name, ParameterKind kind) => Find(name, kind) is var i and >= 0 ? values[i] : 0f;

    private int Find(string name, ParameterKind kind)
    {
        EnsureParameters();
        if (name == null || !parameterIndex.TryGetValue(name, out var i))
        {
            WarnOnce("param:" + name, $"Animation controller on {Owner?.Path} has no parameter '{name}'.");
            return -1;
        }

        var actual = paramsGraph!.Parameters[i].Kind;
        if (actual != kind)
        {
            WarnOnce("kind:" + name + ":" + kind, $"Animation controller on {Owner?.Path}: parameter '{name}' is a {actual}, not a {kind}.");
            return -1;
        }

        return i;
    }

    private void WarnOnce(string key, string message)
    {
        if (warned.Add(key))
        {
            Log.Warning(message);
        }
    }

    private static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    private readonly record struct Channel(SceneObject Target, ChannelKind Kind, Vector4 Rest);

    private readonly record struct ActiveChannel(SceneObject Target);

    private readonly record struct Motion(Vector3 Position, Quaternion Rotation)
    {
        /// <summary>This motion followed by another expressed in the frame this one ends in.</summary>
        public Motion Then(Motion next) => new(Position + Vector3.Transform(next.Position, Rotation), Quaternion.Normalize(Rotation * next.Rotation));
    }

    /// <summary>Where one state is in its clip.</summary>
    private sealed class Playback
    {
        public int State { get; set; } = -1;

        /// <summary>Seconds into the clip, not wrapped (a looping clip's passes keep counting).</summary>
        public double Time { get; set; }

        public double PreviousTime { get; set; }

        /// <summary>Not yet advanced since it started: events at its start time still fire.</summary>
        public bool Fresh { get; set; }

        /// <summary>The latest advance was the first one.</summary>
        public bool FirstAdvance { get; set; }

        public void Start(int state)
        {
            State = state;
            Time = 0;
            PreviousTime = 0;
            Fresh = true;
            FirstAdvance = false;
        }

        public void CopyFrom(Playback other)
        {
            State = other.State;
            Time = other.Time;
            PreviousTime = other.PreviousTime;
            Fresh = other.Fresh;
            FirstAdvance = other.FirstAdvance;
        }
    }

    /// <summary>One clip resolved against this controller's tree (per clip, shared by the states that play it).</summary>
    private sealed class ClipBinding
    {
        public ClipBinding(int tracks, int properties, int actives, int events)
        {
            Position = new int[tracks];
            Rotation = new int[tracks];
            Scale = new int[tracks];
            Array.Fill(Position, -1);
            Array.Fill(Rotation, -1);
            Array.Fill(Scale, -1);
            PropertyTargets = new object?[properties];
            Active = new int[actives];
            Array.Fill(Active, -1);
            Events = new Action[events][];
            for (var i = 0; i < events; i++)
            {
                Events[i] = [];
            }
        }

        public int[] Position { get; }

        public int[] Rotation { get; }

        public int[] Scale { get; }

        public object?[] PropertyTargets { get; }

        public int[] Active { get; }

        public Action[][] Events { get; }

        public PoseTrack? Root { get; set; }
    }
}
