using System.Numerics;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Util;

/// <summary>
/// Object making and removing for authoring actions, which run on objects in a world and on templates
/// (outside any world) alike.
/// </summary>
public static class AuthoringObjects
{
    /// <summary>A new child of <paramref name="parent"/> at its origin, turned as it is.</summary>
    public static SceneObject NewChild(SceneObject parent, string name)
    {
        SceneObject child;
        if (parent.World is { } world)
        {
            child = world.Create(name, parent);
        }
        else
        {
            child = new SceneObject(name);
            child.SetParent(parent, keepWorldPose: false);
        }

        child.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        return child;
    }

    /// <summary>Removes the object at once: destroyed in a world, taken off its parent in a template.</summary>
    public static void RemoveNow(SceneObject obj)
    {
        if (obj.World is { } world)
        {
            world.DestroyImmediate(obj);
        }
        else
        {
            obj.SetParent(null, keepWorldPose: false);
        }
    }
}
