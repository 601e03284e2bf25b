using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Util;

/// <summary>Finds the tagged object that owns a collider or part (a vehicle from one of its panels).</summary>
public static class FindParentWithTag
{
    /// <summary>The nearest ancestor of <paramref name="childObject"/> whose tag is <paramref name="tag"/>;
    /// the object itself is never the answer. Null when no ancestor has the tag.</summary>
    public static SceneObject? Find(SceneObject? childObject, string tag) => childObject?.FindAncestorWithTag(tag);
}
