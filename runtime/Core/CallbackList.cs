namespace Rickshaw.Runtime.Core;

/// <summary>
/// One call of a callback list: an operation of a target component by name with an optional argument,
/// or "SetActive" on a target object.
/// </summary>
[Serializable]
public sealed class Callback
{
    public Component? target;
    public SceneObject? targetObject;
    public string operation = "";
    public object? argument;

    [NonSerialized]
    internal Action? bound;
}

/// <summary>
/// A scene-bound list of calls, the one mechanism behind buttons, trigger lists, enable hooks and the
/// like. Entries are data; they are resolved by name when the scene is built, and a name that does not
/// resolve fails the build with a message naming the scene, the object and the operation.
/// </summary>
[Serializable]
public sealed class CallbackList
{
    public List<Callback> entries = [];

    public int Count => entries.Count;

    /// <summary>Adds a call of an operation of a component (use nameof for the operation).</summary>
    public CallbackList Add(Component target, string operation, object? argument = null)
    {
        entries.Add(new Callback { target = target, operation = operation, argument = argument });
        return this;
    }

    /// <summary>Adds a call on an object; the only object operation is "SetActive" with a bool.</summary>
    public CallbackList Add(SceneObject target, string operation, object? argument = null)
    {
        entries.Add(new Callback { targetObject = target, operation = operation, argument = argument });
        return this;
    }

    /// <summary>Adds a call of an action made in code (not bound by name; used by components themselves).</summary>
    public CallbackList Add(Action action)
    {
        entries.Add(new Callback { operation = "(code)", bound = action });
        return this;
    }

    public void Clear() => entries.Clear();

    /// <summary>
    /// Binds every entry. Returns the problems found (empty when all resolved); each names the context
    /// given (scene and object), the target and the operation.
    /// </summary>
    public List<string> Resolve(string context)
    {
        var problems = new List<string>();
        foreach (var e in entries)
        {
            if (e.operation == "(code)" && e.bound != null)
            {
                continue;
            }

            e.bound = null;
            if (e.targetObject != null)
            {
                var obj = e.targetObject;
                if (e.operation == nameof(SceneObject.SetActive) && e.argument is bool on)
                {
                    e.bound = () =>
                    {
                        if (obj.IsAlive)
                        {
                            obj.SetActive(on);
                        }
                    };
                }
                else
                {
                    problems.Add($"{context}: operation '{e.operation}' on object {obj.Path} does not resolve (objects offer SetActive with a bool)");
                }

                continue;
            }

            if (e.target == null)
            {
                problems.Add($"{context}: operation '{e.operation}' has no target");
                continue;
            }

            var action = Operations.Bind(e.target, e.operation, e.argument, out var problem);
            if (action == null)
            {
                problems.Add($"{context}: operation '{e.operation}' on {e.target.Owner?.Path ?? "(no object)"} does not resolve: {problem}");
                continue;
            }

            var targetComponent = e.target;
            e.bound = () =>
            {
                if (targetComponent.IsAlive)
                {
                    action();
                }
            };
        }

        return problems;
    }

    /// <summary>Calls every entry in order. An entry that was never resolved is resolved now; one that fails is logged.</summary>
    public void Invoke()
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.bound == null)
            {
                foreach (var p in Resolve("callback"))
                {
                    Logging.Log.Error(p);
                }
            }

            if (e.bound == null)
            {
                continue;
            }

            try
            {
                e.bound();
            }
            catch (Exception ex)
            {
                Logging.Log.Error($"Callback '{e.operation}' on {e.target?.Owner?.Path ?? e.targetObject?.Path} failed: {ex}");
            }
        }
    }
}
