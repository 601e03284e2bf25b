using System.Reflection;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Runtime.Core;

/// <summary>
/// A behaviour attached to an object. Public fields are its configuration (scene data sets them, and
/// copying a template copies them); private fields are its state.
/// <para>Steps, in order: creation (once, when the object is first active in a world; for a scene being
/// built, after the whole scene is built), enable, start (once, before the first frame update),
/// then per frame <see cref="OnPhysicsStep"/> (zero or more times), <see cref="OnFrame"/> and
/// <see cref="OnLateFrame"/>; disable when it or its object is switched off; destroy when destroyed.
/// An exception from a step is logged with the object's path and the frame goes on.</para>
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The component's own switch; it runs only when enabled and its object is active in the tree.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            Owner?.World?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>False once destroyed, or once its object was destroyed.</summary>
    public bool IsAlive => !IsDestroyed && Owner != null && Owner.IsAlive;

    /// <summary>Enabled, created and on an object that is active in its world's tree.</summary>
    public bool IsActiveAndEnabled => IsRunning;

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    /// <summary>Between the enable step and the next disable step.</summary>
    internal bool IsRunning { get; set; }

    internal bool IsDestroyed { get; set; }

    internal bool IsDestroyQueued { get; set; }

    internal ComponentTraits Traits => ComponentTraits.Of(GetType());

    /// <summary>
    /// The program is quitting or this object's scene is unloading: a disable step that runs now is
    /// teardown, and must not start new work (spawn, schedule, reach for other objects).
    /// </summary>
    public bool IsSceneEnding => Owner?.World is not { } w || w.HasQuit || Owner.Root.Scene is { IsUnloading: true };

    /// <summary>The world of the owner (components of templates have none).</summary>
    public World World => Owner?.World ?? throw new InvalidOperationException(GetType().Name + " is not in a world.");

    /// <summary>Game time, frame time, real time and the time scale of the world.</summary>
    public Time Time => World.Time;

    public InputState Input => World.Input;

    public string Name => Owner?.Name ?? GetType().Name;

    // ---------------------------------------------------------------- steps

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnStarted()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>The program is quitting: called on every live component before any teardown step.</summary>
    protected internal virtual void OnQuitting()
    {
    }

    // ---------------------------------------------------------------- timed sequences

    /// <summary>
    /// Starts a timed sequence: it runs at once up to its first wait, then resumes as its waits allow. It
    /// ends when it finishes, when stopped, or when this object goes inactive or is destroyed.
    /// </summary>
    public Sequence StartSequence(IEnumerator<Wait> routine, string? name = null) =>
        World.Sequences.Start(this, routine, name);

    /// <summary>Stops every sequence of this component started under the name.</summary>
    public void StopSequence(string name) => Owner?.World?.Sequences.StopByName(this, name);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Owner?.World?.Sequences.StopAll(this);

    public bool IsSequenceRunning(string name) => Owner?.World?.Sequences.IsRunning(this, name) ?? false;

    // ---------------------------------------------------------------- scheduled operations

    /// <summary>Calls the parameterless operation of this component named <paramref name="operation"/>
    /// after a delay in game seconds.</summary>
    public void Schedule(string operation, float delay) => ScheduleRepeating(operation, delay, 0f);

    /// <summary>Calls the operation after a delay, then every period game seconds, until cancelled.</summary>
    public void ScheduleRepeating(string operation, float delay, float period)
    {
        var action = Operations.FindOnComponent(this, operation);
        if (action == null)
        {
            Logging.Log.Warning($"Scheduled operation '{operation}' was not found on {GetType().Name} of {Owner?.Path}.");
            return;
        }

        World.Scheduler.Add(this, operation, action, delay, period);
    }

    /// <summary>Schedules an action under a name (for operations that are not methods of this component).</summary>
    public void Schedule(string name, Action action, float delay, float period = 0f) =>
        World.Scheduler.Add(this, name, action, delay, period);

    public void CancelScheduled(string name) => Owner?.World?.Scheduler.Cancel(this, name);

    public void CancelAllScheduled() => Owner?.World?.Scheduler.CancelAll(this);

    public bool IsScheduled(string name) => Owner?.World?.Scheduler.IsScheduled(this, name) ?? false;

    public bool IsAnyScheduled() => Owner?.World?.Scheduler.IsAnyScheduled(this) ?? false;

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Owner?.World?.Destroy(this);

    public override string ToString() => GetType().Name + " on " + (Owner?.Path ?? "(none)");
}

/// <summary>Which per-frame steps a component type overrides, found once per type.</summary>
internal sealed class ComponentTraits
{
    private static readonly Dictionary<Type, ComponentTraits> cache = [];
    private static readonly Lock gate = new();

    private ComponentTraits(Type type)
    {
        HasFrame = Overrides(type, nameof(Component.OnFrame));
        HasPhysicsStep = Overrides(type, nameof(Component.OnPhysicsStep));
        HasLateFrame = Overrides(type, nameof(Component.OnLateFrame));
    }

    public bool HasFrame { get; }

    public bool HasPhysicsStep { get; }

    public bool HasLateFrame { get; }

    public static ComponentTraits Of(Type type)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(type, out var traits))
            {
                traits = new ComponentTraits(type);
                cache[type] = traits;
            }

            return traits;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Marks a non-public field as configuration: copying a template copies it like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ConfiguredAttribute : Attribute
{
}
