using Rickshaw.Content.Textures;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Roads;

/// <summary>
/// The shared scenery materials a road is drawn with. A level passes its own, so that the level
/// set-up can change their textures and tiling for each level.
/// </summary>
public sealed record RoadMaterials(
    Material Road,
    Material SideRocks,
    Material RoadBridges,
    Material Wall,
    Material Ground,
    Material Cliff,
    Material Tunnel,
    Material Rail)
{
    /// <summary>Materials dressed in a level's look.</summary>
    public static RoadMaterials For(LevelLook look)
    {
        Material Make(string name, SceneryMaterial slot)
        {
            var (x, y) = look.TilingFor(slot);
            return new Material(name) { MainTexture = look.TextureFor(slot), TextureScale = new(x, y) };
        }

        return new RoadMaterials(
            Make("roadMaterial", SceneryMaterial.Road),
            Make("sideRocksMaterial", SceneryMaterial.SideRocks),
            Make("roadBridgesMaterial", SceneryMaterial.RoadBridges),
            Make("wallMaterial", SceneryMaterial.Wall),
            Make("groundMaterial", SceneryMaterial.Ground),
            Make("cliffMaterial", SceneryMaterial.Cliff),
            Make("tunnelMaterial", SceneryMaterial.Tunnel),
            new Material("railMaterial") { MainTexture = SurfaceTextures.Get(SurfaceKind.Metal) });
    }
}
