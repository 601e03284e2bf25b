using System.Reflection;
using Rickshaw.Runtime.Core;

namespace Rickshaw.App.Automation;

/// <summary>
/// The <c>invoke</c> step: calls an operation of a component the way a scene-bound callback does
/// (<see cref="Operations.Bind"/>: a method by name with no parameter, or one of the argument's type).
/// </summary>
internal static class ScriptInvoker
{
    /// <summary>Calls the operation on the first active object NAME whose component has it; null, or why not.</summary>
    public static string? Invoke(World world, string name, string operation, ScriptValue? argument, Func<string, SceneObject?> findActive)
    {
        var objects = world.AllObjects().Where(o => o.ActiveInTree && ScriptRunner.Matches(o, name)).ToList();
        if (objects.Count == 0)
        {
            return $"no active object named '{name}'.";
        }

        List<object?> candidates;
        if (argument is not { } arg)
        {
            candidates = [null];
        }
        else if (!TryCandidates(arg, findActive, out candidates, out var why))
        {
            return why;
        }

        string? problem = null;
        foreach (var obj in objects)
        {
            foreach (var c in obj.Components)
            {
                foreach (var value in candidates)
                {
                    var action = Operations.Bind(c, operation, value, out var p);
                    if (action == null)
                    {
                        // The first component that has the operation says best why it did not fit.
                        problem ??= p != null && !p.Contains("has no operation", StringComparison.Ordinal) ? p : null;
                        continue;
                    }

                    try
                    {
                        action();
                        return null;
                    }
                    catch (Exception e)
                    {
                        var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                        Runtime.Logging.Log.Error($"invoke {operation} on {obj.Path} failed: {inner}");
                        return $"{c.GetType().Name}.{operation} on {obj.Path} failed: {inner.Message}";
                    }
                }
            }
        }

        // Objects offer one operation of their own, as in a callback list.
        if (operation == nameof(SceneObject.SetActive) && argument is { Kind: ValueKind.Bool } on)
        {
            objects[0].SetActive(on.Bool);
            return null;
        }

        return problem != null
            ? problem + "."
            : $"no component of the active object '{objects[0].Path}' has an operation '{operation}'.";
    }

    /// <summary>The argument in the types a parameter may have, tried in order (a whole number fits int first).</summary>
    private static bool TryCandidates(ScriptValue arg, Func<string, SceneObject?> findActive, out List<object?> candidates, out string? error)
    {
        error = null;
        candidates = [];
        switch (arg.Kind)
        {
            case ValueKind.Number:
                if (arg.IsWhole)
                {
                    candidates.Add((int)arg.Number);
                }

                candidates.Add((float)arg.Number);
                candidates.Add(arg.Number);
                return true;
            case ValueKind.Bool:
                candidates.Add(arg.Bool);
                return true;
            case ValueKind.Text:
                candidates.Add(arg.Text);
                return true;
            case ValueKind.Object:
                if (findActive(arg.Text) is not { } target)
                {
                    error = $"no active object named '{arg.Text}' for the argument.";
                    return false;
                }

                candidates.Add(target);
                candidates.AddRange(target.Components);
                return true;
            default:
                candidates.Add(null);
                return true;
        }
    }
}
