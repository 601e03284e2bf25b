using Raylib_cs;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Backend.Drawing;

/// <summary>Draws a world's visual description into the current target.</summary>
public sealed class SceneRenderer
{
    /// <summary>Draw physics colliders, contacts and wheel rays over the scene (F4).</summary>
    public bool PhysicsDebug { get; set; }

    internal void Load()
    {
    }

    internal void Unload()
    {
    }

    public void Draw(World world, int width, int height)
    {
        Raylib.ClearBackground(new Color(120, 170, 220, 255));
    }
}
