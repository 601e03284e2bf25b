using System.Reflection;

namespace Rickshaw.Runtime.Core;

/// <summary>
/// Finds a component's operations by name, for scene-bound callbacks, scheduled operations and animation
/// events. An operation is a public or non-public instance method with no parameter, with one
/// parameter of the argument's type, or with as many parameters as an <see cref="Arguments"/> holds,
/// of their types in order.
/// </summary>
public static class Operations
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The parameterless operation, bound to the component; null when it has none by that name.</summary>
    public static Action? FindOnComponent(Component component, string operation) =>
        Bind(component, operation, null, out _);

    /// <summary>
    /// Binds an operation with an optional argument. The argument is matched against the method's one
    /// parameter; with no argument, a parameterless method is looked for first.
    /// </summary>
    public static Action? Bind(object target, string operation, object? argument, out string? problem)
    {
        problem = null;
        var methods = FindMethods(target.GetType(), operation);
        if (methods.Length == 0)
        {
            problem = $"{target.GetType().Name} has no operation '{operation}'";
            return null;
        }

        foreach (var m in methods)
        {
            var parameters = m.GetParameters();
            if (parameters.Length == 0 && argument == null)
            {
                return m.CreateDelegate<Action>(target);
            }
        }

        if (argument is Arguments several)
        {
            foreach (var m in methods)
            {
                if (several.Fit(m.GetParameters()))
                {
                    var values = several.Values.ToArray();
                    return () => m.Invoke(target, values);
                }
            }

            problem = $"{target.GetType().Name}.{operation} does not take ({several.Describe()})";
            return null;
        }

        foreach (var m in methods)
        {
            var parameters = m.GetParameters();
            if (parameters.Length != 1)
            {
                continue;
            }

            var type = parameters[0].ParameterType;
            if (argument == null ? !type.IsValueType : type.IsInstanceOfType(argument))
            {
                var binder = typeof(Operations).GetMethod(nameof(BindOne), BindingFlags.Static | BindingFlags.NonPublic)!
                    .MakeGenericMethod(type);
                return (Action)binder.Invoke(null, [target, m, argument])!;
            }
        }

        problem = $"{target.GetType().Name}.{operation} does not take {(argument == null ? "no argument" : "an argument of type " + argument.GetType().Name)}";
        return null;
    }

    private static Action BindOne<T>(object target, MethodInfo method, object? argument)
    {
        var d = method.CreateDelegate<Action<T>>(target);
        var value = (T)argument!;
        return () => d(value);
    }

    /// <summary>Every component on the object that has the operation, bound; the order of the components.</summary>
    public static List<Action> FindOnObject(SceneObject obj, string operation, object? argument = null)
    {
        var list = new List<Action>();
        foreach (var c in obj.Components)
        {
            var a = Bind(c, operation, argument, out _);
            if (a != null)
            {
                list.Add(a);
            }
        }

        return list;
    }

    // Found once per type and name: looking through a type's methods makes arrays of them, and animation
    // events and scheduled operations are bound again each time their object is copied or started.
    // Scenes are built on worker threads too.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo[]> found = new();

    private static MethodInfo[] FindMethods(Type type, string name) =>
        found.GetOrAdd((type, name), static key => LookUp(key.Item1, key.Item2));

    private static MethodInfo[] LookUp(Type type, string name)
    {
        var list = new List<MethodInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && !m.IsGenericMethodDefinition && m.ReturnType == typeof(void)
                    && !list.Any(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                {
                    list.Add(m);
                }
            }
        }

        return [.. list];
    }
}

/// <summary>
/// Several arguments of one scene-bound call, in the order of the operation's parameters (a target and
/// its number, say). A null value fits any parameter that is not a value type.
/// </summary>
[Serializable]
public sealed class Arguments
{
    // A plain field, so that copying a template remaps the objects it names.
    private readonly object?[] values;

    public Arguments(params object?[] values)
    {
        this.values = values;
    }

    public IReadOnlyList<object?> Values => values;

    internal bool Fit(System.Reflection.ParameterInfo[] parameters)
    {
        if (parameters.Length != Values.Count)
        {
            return false;
        }

        for (var i = 0; i < parameters.Length; i++)
        {
            var type = parameters[i].ParameterType;
            var value = Values[i];
            if (value == null ? type.IsValueType : !type.IsInstanceOfType(value))
            {
                return false;
            }
        }

        return true;
    }

    internal string Describe() => string.Join(", ", Values.Select(v => v?.GetType().Name ?? "null"));
}
