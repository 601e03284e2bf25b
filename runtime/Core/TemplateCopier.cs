using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Rickshaw.Runtime.Core;

/// <summary>
/// Copies an object tree. Components are made anew (their private state starts fresh) and their
/// configuration (public fields and [Configured] ones) is copied: references to objects and components
/// inside the copied tree point to the copies; references to anything outside it and to assets
/// (materials, meshes, clips, textures, other templates) stay shared; lists and arrays are new, holding
/// the remapped or shared elements; [Serializable] plain classes are copied deeply the same way.
/// </summary>
internal static class TemplateCopier
{
    /// <summary>
    /// Separate from plainFields because the two selection rules differ. The cached arrays are
    /// handed out directly, so callers must not change them.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> componentFields = [];
    private static readonly Dictionary<Type, FieldInfo[]> plainFields = [];
    private static readonly Lock gate = new();

    /// <summary>Copies the tree as a detached template-like tree; the caller adopts it into a world.</summary>
    public static SceneObject Copy(SceneObject source, out List<Component> newComponents)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyObjects(source, map, pairs);
        // One memo serves all the pairs, so a list or plain object that two components share
        // becomes one shared copy. Comparing by reference keeps distinct instances apart even
        // where their type overrides Equals.
        var memo = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (from, to) in pairs)
        {
            foreach (var f in FieldsOfComponent(from.GetType()))
            {
                f.SetValue(to, Remap(f.GetValue(from), map, memo, 0));
            }
        }

        newComponents = [.. pairs.Select(p => p.To)];
        return root;
    }

    private static SceneObject CopyObjects(SceneObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetLocalPose(source.LocalPosition, source.LocalRotation);
        copy.LocalScale = source.LocalScale;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        map[source] = copy;
        foreach (var c in source.Components)
        {
            if (!c.IsAlive)
            {
                continue;
            }

            // Needs a parameterless constructor, which may be non-public. Field initializers run
            // here; the second pass then overwrites the configured fields.
            var made = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException("Cannot copy " + c.GetType()));
            // Set by hand because FieldsOfComponent stops before the fields that Component itself
            // declares.
            made.Enabled = c.Enabled;
            // The copy has no world yet, so attaching starts no lifecycle step.
            copy.Add(made);
            map[c] = made;
            pairs.Add((c, made));
        }

        foreach (var child in source.Children)
        {
            if (child.IsAlive)
            {
                // Links the child directly instead of through SetParent, which by default would
                // recompute the local pose just copied.
                copy.AddChildForCopy(CopyObjects(child, map, pairs));
            }
        }

        return copy;
    }

    private static object? Remap(object? value, Dictionary<object, object> map, Dictionary<object, object> memo, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component:
                // A miss means the target lies outside the tree or was skipped as no longer alive;
                // the original reference is then kept.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            // The delegate is shared as it is, so a target bound inside it is not remapped.
            case Delegate:
                return value;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
        {
            return value;
        }

        // The field value itself is level 0 and each element or nested field adds one. Containers
        // and plain data at level 17 or deeper are shared, which bounds the recursion.
        if (depth > 16)
        {
            return value;
        }

        if (memo.TryGetValue(value, out var done))
        {
            return done;
        }

        if (value is Array array)
        {
            var element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, array.Length);
            // Recorded before the elements are filled, so an element that leads back to this array
            // finds the copy instead of recursing.
            memo[value] = copy;
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(Remap(array.GetValue(i), map, memo, depth + 1), i);
            }

            return copy;
        }

        // Matches the List type itself; a class derived from it, or another collection, falls
        // through to the rules below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            memo[value] = copy;
            foreach (var item in source)
            {
                copy.Add(Remap(item, map, memo, depth + 1));
            }

            return copy;
        }

        if (type.IsValueType)
        {
            // Structs are copied by value; structs marked serializable get their references remapped too.
            if (!IsPlainData(type) || type.IsPrimitive)
            {
                return value;
            }

            // The fields are set on a box, since reflection would otherwise change a temporary.
            // Structs stay out of the memo because they have no identity to preserve: each read
            // through reflection makes a new box.
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in FieldsOfPlain(type))
            {
                f.SetValue(boxed, Remap(f.GetValue(value), map, memo, depth + 1));
            }

            return boxed;
        }

        // Framework classes such as Dictionary can be marked [Serializable] too; the namespace
        // test keeps their internals from being rebuilt field by field, so they are shared.
        if (IsPlainData(type) && !typeof(Delegate).IsAssignableFrom(type) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            // No constructor or initializer runs, so a class needs no parameterless constructor,
            // and its [NonSerialized] fields stay null or zero in the copy.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            memo[value] = copy;
            foreach (var f in FieldsOfPlain(type))
            {
                f.SetValue(copy, Remap(f.GetValue(value), map, memo, depth + 1));
            }

            return copy;
        }

        // Assets and everything else are shared.
        return value;
    }

    // Plain data classes and structs are those marked [Serializable]; they are copied deeply.
    private static bool IsPlainData(Type type) => type.IsDefined(typeof(SerializableAttribute), false);

    private static FieldInfo[] FieldsOfComponent(Type type)
    {
        lock (gate)
        {
            if (componentFields.TryGetValue(type, out var cached))
            {
                return cached;
            }

            var list = new List<FieldInfo>();
            // Climbs the base types one by one because GetFields on a derived type leaves out the
            // private fields of its bases, and those may be marked [Configured].
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A readonly field keeps what the new component's own constructor gave it,
                    // even when it is public.
                    if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)))
                    {
                        continue;
                    }

                    if (f.IsPublic || f.IsDefined(typeof(ConfiguredAttribute)))
                    {
                        list.Add(f);
                    }
                }
            }

            var fields = list.ToArray();
            componentFields[type] = fields;
            return fields;
        }
    }

    /// <summary>
    /// Takes private and readonly fields as well, unlike FieldsOfComponent: Remap builds plain data
    /// without a constructor, so a field left out here would stay empty.
    /// </summary>
    private static FieldInfo[] FieldsOfPlain(Type type)
    {
        lock (gate)
        {
            if (plainFields.TryGetValue(type, out var cached))
            {
                return cached;
            }

            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.IsDefined(typeof(NonSerializedAttribute)))
                    {
                        list.Add(f);
                    }
                }
            }

            var fields = list.ToArray();
            plainFields[type] = fields;
            return fields;
        }
    }

    /// <summary>
    /// Reads and writes a component type's configuration once, as a scene build's binding check and a template's copy do, on a blank
    /// instance: the first read of a type's fields and methods sets up the runtime's reflection for it,
    /// which otherwise falls in the frame that builds the first scene (tens of milliseconds for the home
    /// screen's few hundred components). Any thread; types that are no components are skipped.
    /// </summary>
    internal static void WarmUp(Type componentType)
    {
        if (!componentType.IsSubclassOf(typeof(Component)) || componentType.IsAbstract || componentType.ContainsGenericParameters)
        {
            return;
        }

        var blank = RuntimeHelpers.GetUninitializedObject(componentType);
        foreach (var f in FieldsOfComponent(componentType))
        {
            // Written back as read: the first write sets up the setter that copying a template uses.
            f.SetValue(blank, f.GetValue(blank));
            var type = f.FieldType.IsArray ? f.FieldType.GetElementType()! : f.FieldType;
            if (IsPlainData(type) && !type.IsPrimitive)
            {
                _ = FieldsOfPlain(type);
            }
        }

        // Operations a callback may name: looked up and bound (never called) as the check binds them.
        var names = new HashSet<string>();
        for (var t = componentType; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition && !m.IsSpecialName && names.Add(m.Name))
                {
                    _ = Operations.Bind(blank, m.Name, null, out _);
                }
            }
        }
    }

    /// <summary>Every callback list reachable from a component's configuration, with where it was found.</summary>
    public static void CollectCallbackLists(Component component, List<(string Field, CallbackList List)> found)
    {
        foreach (var f in FieldsOfComponent(component.GetType()))
        {
            Collect(f.Name, f.GetValue(component), found, 0);
        }
    }

    /// <summary>
    /// Builds the path on the way down: a list field "steps" whose third element has a field "done"
    /// is reported as "steps[2].done", found at level 2. There is no memo, so the depth limit is
    /// what ends a cycle, and a callback list reachable by two routes is reported twice.
    /// </summary>
    private static void Collect(string path, object? value, List<(string, CallbackList)> found, int depth)
    {
        if (value == null || depth > 6)
        {
            return;
        }

        if (value is CallbackList list)
        {
            found.Add((path, list));
            return;
        }

        var type = value.GetType();
        if (value is string || type.IsPrimitive || type.IsEnum || value is SceneObject || value is Component)
        {
            return;
        }

        if (value is IList items && (type.IsArray || type.IsGenericType))
        {
            // Decides by the declared element type, so an array of numbers or strings is dismissed
            // without visiting its items. Primitives and strings are excluded by name because the
            // framework marks them [Serializable] too.
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (elementType != typeof(CallbackList) && !(IsPlainData(elementType) && !elementType.IsPrimitive && elementType != typeof(string)))
            {
                return;
            }

            for (var i = 0; i < items.Count; i++)
            {
                Collect(path + "[" + i + "]", items[i], found, depth + 1);
            }

            return;
        }

        if (IsPlainData(type) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            foreach (var f in FieldsOfPlain(type))
            {
                Collect(path + "." + f.Name, f.GetValue(value), found, depth + 1);
            }
        }
    }
}
