using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Runtime.UI;

/// <summary>
/// Shows a picture as it is: a texture, or what a camera renders into a render texture (the minimap).
/// The render target is whatever object the drawing side uses for render textures; the interface only
/// hands it over, so the two stay apart. When both are set, the render target wins.
/// </summary>
public sealed class RawImage : UiGraphic
{
    public Texture? texture;

    /// <summary>A render texture of the drawing side, or null.</summary>
    public object? renderTarget;

    /// <summary>The part of the picture shown, in texture coordinates from the top left: x, y, width, height.</summary>
    public System.Numerics.Vector4 uvRect = new(0f, 0f, 1f, 1f);
}
