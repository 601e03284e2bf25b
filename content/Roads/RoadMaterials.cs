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
    Material Rail,
    Material GrandGround)
{
    /// <summary>Materials dressed in a level's look.</summary>
    public static RoadMaterials For(LevelLook look)
    {
        // Cut rock, embankments and tunnel shells are single sheets: seen from the hill above they
        // must not vanish, so those materials draw both faces.
        Material Make(string name, SceneryMaterial slot, bool twoSided = false)
        {
            var (x, y) = look.TilingFor(slot);
            return new Material(name) { MainTexture = look.TextureFor(slot), TextureScale = new(x, y), DoubleSided = twoSided };
        }

        return new RoadMaterials(
            Make("roadMaterial", SceneryMaterial.Road),
            Make("sideRocksMaterial", SceneryMaterial.SideRocks, twoSided: true),
            Make("roadBridgesMaterial", SceneryMaterial.RoadBridges),
            Make("wallMaterial", SceneryMaterial.Wall),
            Make("groundMaterial", SceneryMaterial.Ground, twoSided: true),
            Make("cliffMaterial", SceneryMaterial.Cliff, twoSided: true),
            Make("tunnelMaterial", SceneryMaterial.Tunnel, twoSided: true),
            new Material("railMaterial") { MainTexture = SurfaceTextures.Get(SurfaceKind.Metal) },
            Make("grandGroundMaterial", SceneryMaterial.GrandGround));
    }
}
