namespace Rickshaw.Runtime.Animation;

/// <summary>The kinds of controller parameter.</summary>
public enum ParameterKind
{
    Bool,
    Int,
    Float,

    /// <summary>A bool that a transition consumes (clears) when it fires on it.</summary>
    Trigger,
}

/// <summary>A parameter of a graph, with the value a controller starts from (and returns to on a reset).</summary>
public sealed record AnimationParameter(string Name, ParameterKind Kind, float DefaultValue);

/// <summary>How a condition compares a parameter.</summary>
public enum ConditionMode
{
    /// <summary>A bool parameter is true, or a trigger is set (and is consumed).</summary>
    IsTrue,
    IsFalse,
    Greater,
    Less,
    Equals,
    NotEquals,
}

/// <summary>One condition of a transition.</summary>
public sealed record AnimationCondition(string Parameter, ConditionMode Mode, float Threshold);

/// <summary>
/// The states and transitions that controllers play: an asset, shared by reference between the
/// controllers that use it. Parameter names are kept verbatim (spaces and case included).
/// </summary>
public sealed class AnimationGraph
{
    private readonly List<AnimationParameter> parameters = [];
    private readonly List<AnimationState> states = [];
    private readonly List<AnimationTransition> anyStateTransitions = [];

    public IReadOnlyList<AnimationParameter> Parameters => parameters;

    public IReadOnlyList<AnimationState> States => states;

    /// <summary>Transitions that may leave any state (checked before the current state's own).</summary>
    public IReadOnlyList<AnimationTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>The state a controller starts in and returns to on a reset; the first state added unless set.</summary>
    public AnimationState? DefaultState { get; set; }

    public AnimationGraph AddBool(string name, bool value = false) => AddParameter(name, ParameterKind.Bool, value ? 1f : 0f);

    public AnimationGraph AddInt(string name, int value = 0) => AddParameter(name, ParameterKind.Int, value);

    public AnimationGraph AddFloat(string name, float value = 0f) => AddParameter(name, ParameterKind.Float, value);

    public AnimationGraph AddTrigger(string name) => AddParameter(name, ParameterKind.Trigger, 0f);

    /// <summary>Adds a state playing a clip at a speed (looping as the clip says).</summary>
    public AnimationState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (FindState(name) != null)
        {
            throw new ArgumentException($"The graph already has a state '{name}'.", nameof(name));
        }

        var state = new AnimationState(name, clip, speed, states.Count);
        states.Add(state);
        DefaultState ??= state;
        return state;
    }

    /// <summary>A transition from whatever state is playing (never from a state to itself).</summary>
    public AnimationTransition AddAnyStateTransition(AnimationState to, float duration = 0f)
    {
        var t = new AnimationTransition(to, duration);
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimationState? FindState(string name) => states.Find(s => s.Name == name);

    /// <summary>The index of the parameter in <see cref="Parameters"/>, or -1.</summary>
    public int IndexOfParameter(string name) => parameters.FindIndex(p => p.Name == name);

    private AnimationGraph AddParameter(string name, ParameterKind kind, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IndexOfParameter(name) >= 0)
        {
            throw new ArgumentException($"The graph already has a parameter '{name}'.", nameof(name));
        }

        parameters.Add(new AnimationParameter(name, kind, value));
        return this;
    }
}

/// <summary>A state of a graph: a clip played at a speed, and the transitions that leave it.</summary>
public sealed class AnimationState
{
    private readonly List<AnimationTransition> transitions = [];

    internal AnimationState(string name, AnimationClip? clip, float speed, int index)
    {
        Name = name;
        Clip = clip;
        Speed = float.IsFinite(speed) ? speed : 1f;
        Index = index;
    }

    public string Name { get; }

    /// <summary>The clip; a state without one holds the pose and lasts one second for exit times.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Playback speed; 0 holds the clip where it is, negative values are treated as 0.</summary>
    public float Speed { get; set; }

    public int Index { get; }

    public IReadOnlyList<AnimationTransition> Transitions => transitions;

    /// <summary>A transition to another state (checked in the order added), cross-fading over duration seconds.</summary>
    public AnimationTransition AddTransition(AnimationState to, float duration = 0f)
    {
        var t = new AnimationTransition(to, duration);
        transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A transition: it fires when all of its conditions hold and, if it has an exit time, once the
/// state's normalised time reaches it (on a looping state: each time a pass reaches that fraction).
/// A transition with neither conditions nor an exit time never fires.
/// </summary>
public sealed class AnimationTransition
{
    private readonly List<AnimationCondition> conditions = [];

    internal AnimationTransition(AnimationState to, float duration)
    {
        To = to;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    public AnimationState To { get; }

    /// <summary>Cross-fade length in seconds (0 switches at once).</summary>
    public float Duration { get; set; }

    /// <summary>The normalised time of the source state to wait for (1 = the clip's end), or null not to wait.</summary>
    public float? ExitTime { get; set; }

    public IReadOnlyList<AnimationCondition> Conditions => conditions;

    /// <summary>Waits for the source state's clip to reach a normalised time before firing.</summary>
    public AnimationTransition AfterExitTime(float normalisedTime = 1f)
    {
        ExitTime = float.IsFinite(normalisedTime) ? Math.Max(0f, normalisedTime) : 1f;
        return this;
    }

    /// <summary>A bool parameter is true, or a trigger is set (the trigger is consumed when the transition fires).</summary>
    public AnimationTransition When(string parameter) => Add(parameter, ConditionMode.IsTrue, 0f);

    public AnimationTransition WhenNot(string parameter) => Add(parameter, ConditionMode.IsFalse, 0f);

    public AnimationTransition WhenGreater(string parameter, float threshold) => Add(parameter, ConditionMode.Greater, threshold);

    public AnimationTransition WhenLess(string parameter, float threshold) => Add(parameter, ConditionMode.Less, threshold);

    public AnimationTransition WhenEquals(string parameter, float value) => Add(parameter, ConditionMode.Equals, value);

    public AnimationTransition WhenNotEquals(string parameter, float value) => Add(parameter, ConditionMode.NotEquals, value);

    private AnimationTransition Add(string parameter, ConditionMode mode, float threshold)
    {
        conditions.Add(new AnimationCondition(parameter, mode, threshold));
        return this;
    }
}
