using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Util;

/// <summary>How big an object looks: the union of the world bounds of what it draws.</summary>
public static class GetBounds
{
    /// <summary>The centre of the union of the world bounds of the enabled mesh renderers on the active
    /// objects among <paramref name="obj"/> and its descendants; the zero vector when there is none.
    /// Renderers without a mesh draw nothing and do not count; particle effects never count.</summary>
    public static Vector3 GetBoundsCenter(SceneObject? obj) => Union(obj) is { } b ? b.Center : Vector3.Zero;

    /// <summary>The largest half-extent of that same union; 0 when there is none.</summary>
    public static float MaxBoundsExtent(SceneObject? obj)
    {
        if (Union(obj) is not { } b)
        {
            return 0f;
        }

        var e = b.Extents;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    private static Bounds? Union(SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive)
        {
            return null;
        }

        Bounds? union = null;
        foreach (var renderer in obj.FindAllInChildren<MeshRenderer>())
        {
            if (!renderer.Enabled || renderer.Mesh == null)
            {
                continue;
            }

            var b = renderer.WorldBounds;
            union = union is { } u ? u.Encapsulate(b) : b;
        }

        return union;
    }
}
