/*
 * Gathers the materials that the scenery builders draw their meshes with into one set, fixed once
 * built. The `For` method makes new material objects on every call: trees and rock take texture
 * and tiling from the level's look, while the others use surface textures or plain white that do
 * not depend on it. Builders receive the finished set as a parameter and pick from it by property,
 * so one material can serve several models.
 */
using Rickshaw.Content.Textures;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Models;

/// <summary>
/// The materials scenery models are drawn with. The four tree materials are the level set-up's shared
/// tree materials (their textures change with the level); the rest are made once.
/// </summary>
public sealed class SceneryMaterials
{
    public required Material Tree1 { get; init; }

    public required Material Tree2 { get; init; }

    public required Material Tree3 { get; init; }

    public required Material Tree4 { get; init; }

    public required Material Plaster { get; init; }

    public required Material Roof { get; init; }

    public required Material Wood { get; init; }

    public required Material Metal { get; init; }

    /// <summary>
    /// Also covers the bank of a pond, so a change here shows there as well as on boulders.
    /// </summary>
    public required Material Rock { get; init; }

    public required Material Concrete { get; init; }

    public required Material Water { get; init; }

    /// <summary>
    /// Shared by sign posts, arches and fuel cans, whose colours come from the mesh builder's
    /// vertices; the texture is white so as not to tint them.
    /// </summary>
    public required Material Painted { get; init; }

    public required Material Glow { get; init; }

    /// <summary>Scenery materials in a level's look.</summary>
    public static SceneryMaterials For(LevelLook look)
    {
        Material Slot(string name, SceneryMaterial slot, bool twoSided = false)
        {
            var (x, y) = look.TilingFor(slot);
            return new Material(name) { MainTexture = look.TextureFor(slot), TextureScale = new(x, y), DoubleSided = twoSided };
        }

        // A null style falls back to the default for the kind, as wood, metal and concrete do.
        Material Plain(string name, SurfaceKind kind, SurfaceStyle? style = null) =>
            new(name) { MainTexture = SurfaceTextures.Get(kind, style ?? SurfaceStyle.Default(kind)) };

        // Plaster and roof borrow the concrete and metal kinds with their own styles. Water must
        // stay transparent, because the pond's outer ring fades to zero alpha.
        return new SceneryMaterials
        {
            Tree1 = Slot("tree1Material", SceneryMaterial.Tree1, twoSided: true),
            Tree2 = Slot("tree2Material", SceneryMaterial.Tree2),
            Tree3 = Slot("tree3Material", SceneryMaterial.Tree3, twoSided: true),
            Tree4 = Slot("tree4Material", SceneryMaterial.Tree4, twoSided: true),
            Plaster = Plain("plaster", SurfaceKind.Concrete, SurfaceStyle.Of("#ece4d4", "#c9bca4", 0.3f, 5)),
            Roof = Plain("roof", SurfaceKind.Metal, SurfaceStyle.Of("#9a4a32", "#6e3222", 0.4f, 3)),
            Wood = Plain("wood", SurfaceKind.Wood),
            Metal = Plain("metal", SurfaceKind.Metal),
            Rock = Slot("rock", SceneryMaterial.SideRocks),
            Concrete = Plain("concrete", SurfaceKind.Concrete),
            Water = new Material("water")
            {
                MainTexture = SurfaceTextures.Get(SurfaceKind.Water),
                Color = new Rgba(1f, 1f, 1f, 0.8f),
                Shading = ShadingModel.Transparent,
                TextureScale = new(4f, 4f),
            },
            Painted = new Material("painted") { MainTexture = Animals.White },
            Glow = new Material("lamp glow") { MainTexture = Animals.White, Shading = ShadingModel.Unlit, Emission = new Rgba(1f, 0.9f, 0.6f) },
        };
    }
}
