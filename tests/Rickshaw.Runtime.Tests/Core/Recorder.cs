/*
 * Turns the lifecycle calls a component receives into text entries of the form label.step, so that
 * tests can compare call order across several components sharing one list.
 */
using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Tests.Core;

/// <summary>A component that writes every step it receives into a shared journal.</summary>
public sealed class Recorder : Component
{
    public List<string>? journal;
    public string label = "";
    public Action<Recorder>? onFrame;

    /// <summary>
    /// Without a journal the step is dropped silently, so steps that run before the field is set
    /// leave no entry.
    /// </summary>
    private void Note(string step) => journal?.Add(label + "." + step);

    protected internal override void OnCreated() => Note("create");

    protected internal override void OnEnabled() => Note("enable");

    protected internal override void OnStarted() => Note("start");

    protected internal override void OnFrame()
    {
        // Noted before the hook runs, so the entry exists even when the hook throws.
        Note("frame");
        onFrame?.Invoke(this);
    }

    protected internal override void OnLateFrame() => Note("late");

    protected internal override void OnPhysicsStep() => Note("physics");

    protected internal override void OnDisabled() => Note("disable");

    protected internal override void OnDestroyed() => Note("destroy");

    protected internal override void OnQuitting() => Note("quit");
}
