using System.Numerics;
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
public sealed partial class AnimationController : Component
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

    /// <summary>
    /// For showing clips away from the game (the model viewer): events without a receiver are logged
    /// once when the controller starts instead of failing the scene's build.
    /// </summary>
    public bool eventReceiversOptional;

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

    protected internal override void OnStarted()
    {
        // Bound before its start already (a pooled copy is bound while its pool is filled): binding
        // again would only make the same binding anew, at the copy's first spawn in play.
        EnsureParameters();
        if (partsGraph == null || partsGraph != paramsGraph)
        {
            BindParts();
        }
    }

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
