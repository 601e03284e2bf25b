/*
 * Holds the per-level look of the shared scenery materials and copies one level's entry onto a
 * material. Each material has a texture table and two tiling tables, and a MaterialSlot ties the
 * four fields together through accessor functions. SetMaterials walks AlwaysApplied and then
 * Trees, calling Apply with a zero-based level index, while CheckLooks walks the same slots to
 * compare table lengths. A material group missing from both slot arrays is therefore neither
 * applied nor checked.
 */
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Level;

/// <summary>The shared scenery materials and their per-level textures and tiling.</summary>
public sealed partial class LevelSettingManager
{
    /// <summary>
    /// The three tables run in parallel and are indexed by level number minus one: level 6 takes
    /// roadLevelTextures[5] with xTilingRoadMaterials[5] and yTilingRoadMaterials[5]. The groups
    /// below follow the same layout.
    /// </summary>
    public Material? roadMaterial;
    public Texture?[] roadLevelTextures = [];
    public float[] xTilingRoadMaterials = [];
    public float[] yTilingRoadMaterials = [];

    public Material? sideRocksMaterial;
    public Texture?[] sideRocksLevelTextures = [];
    public float[] xTilingSideRocksMaterials = [];
    public float[] yTilingSideRocksMaterials = [];

    public Material? roadBridgesMaterial;
    public Texture?[] roadBridgesLevelTextures = [];
    public float[] xTilingRoadBridgesMaterials = [];
    public float[] yTilingRoadBridgesMaterials = [];

    public Material? wallMaterial;
    public Texture?[] wallLevelTextures = [];
    public float[] xTilingWallMaterials = [];
    public float[] yTilingWallMaterials = [];

    /// <summary>
    /// Ground and grand ground are separate slots, so each needs its own full set of tables.
    /// </summary>
    public Material? groundMaterial;
    public Texture?[] groundLevelTextures = [];
    public float[] xTilingGroundMaterials = [];
    public float[] yTilingGroundMaterials = [];

    public Material? grandGroundMaterial;
    public Texture?[] grandGroundLevelTextures = [];
    public float[] xTilingGrandGroundMaterials = [];
    public float[] yTilingGrandGroundMaterials = [];

    public Material? cowboyLandMaterial;
    public Texture?[] cowboyLandLevelTextures = [];
    public float[] xTilingCowboyLandMaterials = [];
    public float[] yTilingCowboyLandMaterials = [];

    public Material? cliffMaterial;
    public Texture?[] cliffLevelTextures = [];
    public float[] xTilingCliffMaterials = [];
    public float[] yTilingCliffMaterials = [];

    /// <summary>
    /// Like the other groups in AlwaysApplied, this one needs full tables for the home scene too,
    /// which goes through the same Apply calls.
    /// </summary>
    public Material? tunnelMaterial;
    public Texture?[] tunnelLevelTextures = [];
    public float[] xTilingTunnelMaterials = [];
    public float[] yTilingTunnelMaterials = [];

    /// <summary>
    /// For the trees an empty texture table is a valid choice: SetMaterials then leaves the
    /// material as it is. Once it has any entry, the tiling tables must cover the level as well.
    /// </summary>
    public Material? tree1Material;
    public Texture?[] tree1LevelTextures = [];
    public float[] xTilingTree1Materials = [];
    public float[] yTilingTree1Materials = [];

    public Material? tree2Material;
    public Texture?[] tree2LevelTextures = [];
    public float[] xTilingTree2Materials = [];
    public float[] yTilingTree2Materials = [];

    public Material? tree3Material;
    public Texture?[] tree3LevelTextures = [];
    public float[] xTilingTree3Materials = [];
    public float[] yTilingTree3Materials = [];

    public Material? tree4Material;
    public Texture?[] tree4LevelTextures = [];
    public float[] xTilingTree4Materials = [];
    public float[] yTilingTree4Materials = [];

    /// <summary>
    /// The mini map has no tiling tables and so no slot; SetMaterials sets its texture directly,
    /// and only when the table is filled and the material is set.
    /// </summary>
    public Material? miniMapMaterial;
    public Texture?[] miniMapLevelTextures = [];

    /// <summary>The materials whose texture and tiling every level sets, in table order.</summary>
    internal static readonly MaterialSlot[] AlwaysApplied =
    [
        new(nameof(roadMaterial), m => m.roadMaterial, m => m.roadLevelTextures, m => m.xTilingRoadMaterials, m => m.yTilingRoadMaterials),
        new(nameof(sideRocksMaterial), m => m.sideRocksMaterial, m => m.sideRocksLevelTextures, m => m.xTilingSideRocksMaterials, m => m.yTilingSideRocksMaterials),
        new(nameof(roadBridgesMaterial), m => m.roadBridgesMaterial, m => m.roadBridgesLevelTextures, m => m.xTilingRoadBridgesMaterials, m => m.yTilingRoadBridgesMaterials),
        new(nameof(wallMaterial), m => m.wallMaterial, m => m.wallLevelTextures, m => m.xTilingWallMaterials, m => m.yTilingWallMaterials),
        new(nameof(groundMaterial), m => m.groundMaterial, m => m.groundLevelTextures, m => m.xTilingGroundMaterials, m => m.yTilingGroundMaterials),
        new(nameof(grandGroundMaterial), m => m.grandGroundMaterial, m => m.grandGroundLevelTextures, m => m.xTilingGrandGroundMaterials, m => m.yTilingGrandGroundMaterials),
        new(nameof(cowboyLandMaterial), m => m.cowboyLandMaterial, m => m.cowboyLandLevelTextures, m => m.xTilingCowboyLandMaterials, m => m.yTilingCowboyLandMaterials),
        new(nameof(cliffMaterial), m => m.cliffMaterial, m => m.cliffLevelTextures, m => m.xTilingCliffMaterials, m => m.yTilingCliffMaterials),
        new(nameof(tunnelMaterial), m => m.tunnelMaterial, m => m.tunnelLevelTextures, m => m.xTilingTunnelMaterials, m => m.yTilingTunnelMaterials),
    ];

    /// <summary>The tree materials, set only when their texture table is filled.</summary>
    internal static readonly MaterialSlot[] Trees =
    [
        new(nameof(tree1Material), m => m.tree1Material, m => m.tree1LevelTextures, m => m.xTilingTree1Materials, m => m.yTilingTree1Materials),
        new(nameof(tree2Material), m => m.tree2Material, m => m.tree2LevelTextures, m => m.xTilingTree2Materials, m => m.yTilingTree2Materials),
        new(nameof(tree3Material), m => m.tree3Material, m => m.tree3LevelTextures, m => m.xTilingTree3Materials, m => m.yTilingTree3Materials),
        new(nameof(tree4Material), m => m.tree4Material, m => m.tree4LevelTextures, m => m.xTilingTree4Materials, m => m.yTilingTree4Materials),
    ];

    /// <summary>
    /// Puts entry i of a slot's tables on its material; either both texture and tiling are set or
    /// neither is.
    /// </summary>
    private void Apply(MaterialSlot slot, int i)
    {
        var material = slot.Material(this);
        // The slots are static and hold no manager, so the tables are fetched from this instance
        // on each call.
        var textures = slot.Textures(this);
        var x = slot.XTiling(this);
        var y = slot.YTiling(this);
        // This comes before the range check, so a slot without a material is skipped without its
        // short tables failing the level.
        if (material == null)
        {
            return;
        }

        // InRange does more than test: on a miss it calls Fail, which sends the game home. The
        // shortest table decides, so index 5 with lengths 15, 15 and 5 fails, because 5 is not
        // below 5.
        if (!InRange(i, slot.Name, textures.Length, x.Length, y.Length))
        {
            return;
        }

        // Only the index has been checked, so a null entry in the texture table is assigned as it
        // stands.
        material.MainTexture = textures[i];
        // The scale takes the horizontal value from the x table and the vertical one from the y
        // table, both at the texture's own index.
        material.TextureScale = new System.Numerics.Vector2(x[i], y[i]);
    }

    /// <summary>One shared material with its texture and tiling tables.</summary>
    internal sealed record MaterialSlot(
        string Name,
        Func<LevelSettingManager, Material?> Material,
        Func<LevelSettingManager, Texture?[]> Textures,
        Func<LevelSettingManager, float[]> XTiling,
        Func<LevelSettingManager, float[]> YTiling);
}
