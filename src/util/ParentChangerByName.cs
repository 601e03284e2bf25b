using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Util;

/// <summary>
/// Authoring action: moves the drawn objects under <see cref="orignalParent"/> whose name (or tag)
/// contains <see cref="stringToDetect"/> under <see cref="newParent"/>, keeping their world placement.
/// Setting <see cref="changeParent"/> or <see cref="clearArray"/> runs the matching action on the next
/// frame and clears the flag; scene builders may call the operations directly.
/// </summary>
public sealed class ParentChangerByName : Component
{
    /// <summary>What the text is compared with.</summary>
    public enum DetectBy
    {
        Name = 0,
        Tag = 1,
    }

    /// <summary>Where the objects are looked for (itself and every active descendant).</summary>
    public SceneObject? orignalParent;

    /// <summary>Where the matching objects go.</summary>
    public SceneObject? newParent;

    /// <summary>The text a name or tag must contain; empty is refused.</summary>
    public string stringToDetect = "";

    /// <summary>When false, both texts are compared in upper case.</summary>
    public bool caseSensitive;

    public DetectBy detectBy = DetectBy.Name;

    /// <summary>Button: runs <see cref="ChangeParent"/> on the next frame.</summary>
    public bool changeParent;

    /// <summary>Button: runs <see cref="ClearArray"/> on the next frame.</summary>
    public bool clearArray;

    private MeshRenderer[] meshRenderers = [];

    /// <summary>The renderers found by the last <see cref="ChangeParent"/> (empty after <see cref="ClearArray"/>).</summary>
    public IReadOnlyList<MeshRenderer> CachedRenderers => meshRenderers;

    /// <summary>
    /// Caches every mesh renderer on the active objects under <see cref="orignalParent"/> and moves each
    /// one's object under <see cref="newParent"/> when its name or tag contains <see cref="stringToDetect"/>.
    /// Refused with a warning when a parent is missing or the text is empty; an object that
    /// <see cref="newParent"/> lies in (or is) stays where it is, with a warning, since moving it would
    /// make it its own ancestor.
    /// </summary>
    public void ChangeParent()
    {
        if (!Alive.Is(orignalParent) || !Alive.Is(newParent))
        {
            Log.Warning($"ParentChangerByName on {Owner?.Path}: set both the original and the new parent before changing parents.");
            return;
        }

        if (string.IsNullOrEmpty(stringToDetect))
        {
            // An empty text is contained in every name: it would sweep up the whole tree.
            Log.Warning($"ParentChangerByName on {Owner?.Path}: 'String To Detect' is empty; nothing was moved.");
            return;
        }

        meshRenderers = [.. orignalParent!.FindAllInChildren<MeshRenderer>()];
        var wanted = caseSensitive ? stringToDetect : stringToDetect.ToUpperInvariant();
        foreach (var renderer in meshRenderers)
        {
            var obj = renderer.Owner;
            if (obj == null || !obj.IsAlive || obj.Parent == newParent)
            {
                continue;
            }

            var text = detectBy == DetectBy.Tag ? obj.Tag : obj.Name;
            if (!caseSensitive)
            {
                text = text.ToUpperInvariant();
            }

            if (!text.Contains(wanted, StringComparison.Ordinal))
            {
                continue;
            }

            if (obj == newParent || newParent!.IsDescendantOf(obj))
            {
                Log.Warning($"ParentChangerByName on {Owner?.Path}: {obj.Path} was not moved, because the new parent {newParent!.Path} is {(obj == newParent ? "that object itself" : "inside it")}.");
                continue;
            }

            obj.SetParent(newParent, keepWorldPose: true);
        }
    }

    /// <summary>Empties the cached renderers.</summary>
    public void ClearArray() => meshRenderers = [];

    protected override void OnFrame()
    {
        if (changeParent)
        {
            changeParent = false;
            ChangeParent();
        }

        if (clearArray)
        {
            clearArray = false;
            ClearArray();
        }
    }
}
