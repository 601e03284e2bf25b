using Rickshaw.Content.Models;
using Rickshaw.Content.Roads;
using Rickshaw.Content.Textures;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The one set of scenery materials every passenger level of a gameplay scene is drawn with. They start
/// without textures; the level set-up gives them the played level's textures and tiling.
/// </summary>
public sealed class GameplayMaterials
{
    private GameplayMaterials(RoadMaterials road, SceneryMaterials scenery, Material cowboyLand, Material miniMap)
    {
        Road = road;
        Scenery = scenery;
        CowboyLand = cowboyLand;
        MiniMap = miniMap;
    }

    public RoadMaterials Road { get; }

    public SceneryMaterials Scenery { get; }

    public Material CowboyLand { get; }

    public Material MiniMap { get; }

    public static GameplayMaterials Create()
    {
        // Cut rock, embankments and tunnel shells are single sheets seen from both sides (as RoadMaterials.For).
        var road = new RoadMaterials(
            new Material("roadMaterial"),
            new Material("sideRocksMaterial") { DoubleSided = true },
            new Material("roadBridgesMaterial"),
            new Material("wallMaterial"),
            new Material("groundMaterial") { DoubleSided = true },
            new Material("cliffMaterial") { DoubleSided = true },
            new Material("tunnelMaterial") { DoubleSided = true },
            new Material("railMaterial") { MainTexture = SurfaceTextures.Get(SurfaceKind.Metal) },
            new Material("grandGroundMaterial"));
        var basis = SceneryMaterials.For(LevelLooks.For(LookSet.Passenger, 1));
        var scenery = new SceneryMaterials
        {
            Tree1 = new Material("tree1Material") { DoubleSided = true },
            Tree2 = new Material("tree2Material"),
            Tree3 = new Material("tree3Material") { DoubleSided = true },
            Tree4 = new Material("tree4Material") { DoubleSided = true },
            // Loose rocks by the road wear the cut rock's texture.
            Rock = road.SideRocks,
            Plaster = basis.Plaster,
            Roof = basis.Roof,
            Wood = basis.Wood,
            Metal = basis.Metal,
            Concrete = basis.Concrete,
            Water = basis.Water,
            Painted = basis.Painted,
            Glow = basis.Glow,
        };
        return new GameplayMaterials(road, scenery, new Material("cowboyLandMaterial"), new Material("miniMapMaterial") { Shading = ShadingModel.Unlit });
    }

    /// <summary>The shared material of a table slot.</summary>
    public Material For(SceneryMaterial slot) => slot switch
    {
        SceneryMaterial.Road => Road.Road,
        SceneryMaterial.SideRocks => Road.SideRocks,
        SceneryMaterial.RoadBridges => Road.RoadBridges,
        SceneryMaterial.Wall => Road.Wall,
        SceneryMaterial.Ground => Road.Ground,
        SceneryMaterial.GrandGround => Road.GrandGround,
        SceneryMaterial.CowboyLand => CowboyLand,
        SceneryMaterial.Cliff => Road.Cliff,
        SceneryMaterial.Tunnel => Road.Tunnel,
        SceneryMaterial.Tree1 => Scenery.Tree1,
        SceneryMaterial.Tree2 => Scenery.Tree2,
        SceneryMaterial.Tree3 => Scenery.Tree3,
        _ => Scenery.Tree4,
    };
}
