namespace Rickshaw.Runtime.Sequences;

internal enum WaitKind : byte
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    PhysicsSteps,
    Until,
    While,
    Nested,
    Sequence,
}

/// <summary>
/// What a timed sequence waits for before it resumes. A struct, so yielding one allocates nothing;
/// <c>yield return default</c> waits one frame.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double amount = 0, Func<bool>? condition = null, IEnumerator<Wait>? nested = null, Sequence? sequence = null)
    {
        Kind = kind;
        Amount = amount;
        Condition = condition;
        NestedRoutine = nested;
        Other = sequence;
    }

    internal WaitKind Kind { get; }

    internal double Amount { get; }

    internal Func<bool>? Condition { get; }

    internal IEnumerator<Wait>? NestedRoutine { get; }

    internal Sequence? Other { get; }

    /// <summary>One frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Game seconds: stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, seconds);

    /// <summary>Real seconds: runs on while the game is frozen (menus, level-end screens).</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Until the end of this frame, after drawing.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    /// <summary>A number of physics steps (at least one); resumes right after the step.</summary>
    public static Wait PhysicsSteps(int steps = 1) => new(WaitKind.PhysicsSteps, Math.Max(1, steps));

    /// <summary>Until the condition holds, tested once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>As long as the condition holds, tested once per frame.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition);

    /// <summary>Runs another routine inside this sequence and resumes when it finishes.</summary>
    public static Wait For(IEnumerator<Wait> routine) => new(WaitKind.Nested, nested: routine);

    /// <summary>Until another running sequence ends.</summary>
    public static Wait For(Sequence sequence) => new(WaitKind.Sequence, sequence: sequence);
}
