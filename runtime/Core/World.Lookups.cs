namespace Rickshaw.Runtime.Core;

/// <summary>Finding objects and components across the loaded scenes.</summary>
public sealed partial class World
{
    /// <summary>The first active object with the name in any loaded scene (kept objects included).</summary>
    public SceneObject? FindByName(string name, bool includeInactive = false)
    {
        foreach (var scene in Scenes.Loaded)
        {
            foreach (var root in scene.RootList)
            {
                var found = FindIn(root, name, includeInactive);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name, bool includeInactive)
    {
        if (!o.IsAlive || (!includeInactive && !o.ActiveInTree))
        {
            return null;
        }

        if (o.Name == name)
        {
            return o;
        }

        foreach (var child in o.Children)
        {
            var found = FindIn(child, name, includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component of type T in any loaded scene.</summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var scene in Scenes.Loaded)
        {
            foreach (var root in scene.RootList)
            {
                var found = root.FindInChildren<T>(includeInactive);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of type T in the loaded scenes.</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.Loaded)
        {
            foreach (var root in scene.RootList)
            {
                root.FindAllInChildren(list, includeInactive);
            }
        }

        return list;
    }

    /// <summary>Every live object in the loaded scenes, in pre-order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var list = new List<SceneObject>();
        foreach (var scene in Scenes.Loaded)
        {
            foreach (var root in scene.RootList)
            {
                root.Walk(list.Add);
            }
        }

        return list;
    }
}
