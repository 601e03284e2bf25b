using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Util;

/// <summary>Object-tree searches that see inactive objects too.</summary>
public static class FindInactiveChilds
{
    /// <summary>The first object named exactly <paramref name="childName"/>: the parent itself first, then
    /// its descendants depth-first in child order, inactive ones included; null when there is none.</summary>
    public static SceneObject? FindChildObjectMyByName(SceneObject? parent, string childName) =>
        Search(parent, o => o.Name == childName);

    /// <summary>The same search by tag.</summary>
    public static SceneObject? FindChildObjectMyByTag(SceneObject? parent, string childTag) =>
        Search(parent, o => o.Tag == childTag);

    private static SceneObject? Search(SceneObject? obj, Func<SceneObject, bool> match)
    {
        if (obj == null || !obj.IsAlive)
        {
            return null;
        }

        if (match(obj))
        {
            return obj;
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Search(children[i], match) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
