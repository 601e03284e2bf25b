using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Rendering;

/// <summary>
/// Draws a mesh with materials at its object's pose.
/// <para>Materials: slot 0 is the main material; further slots are extra passes, each drawing the whole
/// mesh again on top (a highlight, a decal sheet). A mesh has no sub-meshes, so there is no material per
/// part. Materials are assets: every renderer that holds the same <see cref="SharedMaterial"/> changes
/// with it. Reading <see cref="Material"/> gives this renderer its own copy of the shared material
/// the first time, so changes through it touch this renderer only; the shared asset stays as it was.
/// Assigning a new <see cref="SharedMaterial"/> drops the renderer's own copy, and a copy of the object
/// (a template spawned) starts from the shared materials, not from this renderer's own copy.</para>
/// <para>The backend draws, for slot i, <see cref="GetDrawMaterial"/>(i) (skipping nulls), with
/// <see cref="Mesh"/> (split by <see cref="MeshSplitter.Pieces"/> when over the 16-bit index limit) and
/// the object's <see cref="SceneObject.WorldMatrix"/>. Shadows: with real shadows on
/// (<see cref="QualityLevelSettings.RealShadows"/>) it casts when <see cref="CastShadows"/> and
/// darkens when <see cref="ReceiveShadows"/>; without them, a renderer for which
/// <see cref="DrawsBlobShadow"/> holds gets a soft dark disc of <see cref="EffectiveBlobShadowRadius"/>,
/// flat at the bottom of <see cref="WorldBounds"/> under its centre.</para>
/// </summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The shape to draw (an asset, shared with other renderers).</summary>
    public Mesh? Mesh;

    public bool CastShadows = true;

    public bool ReceiveShadows = true;

    /// <summary>Stand in for a cast shadow when real shadows are off (vehicles, people, animals).</summary>
    public bool BlobShadow;

    /// <summary>
    /// Radius of the blob shadow in metres; 0 takes three quarters of the larger horizontal size of the
    /// bounds, so that the disc reaches out from under the object instead of hiding beneath it.
    /// </summary>
    public float BlobShadowRadius;

    [Configured]
    private Material?[] sharedMaterials = [];

    private Material? ownMaterial;
    private RenderWorld? registry;
    private Bounds worldBounds;
    private int boundsPose = -1;
    private Mesh? boundsMesh;
    private int boundsMeshVersion = -1;

    /// <summary>The main material as assigned (an asset shared with other renderers); null draws nothing.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0)
            {
                sharedMaterials = [value];
            }
            else
            {
                sharedMaterials[0] = value;
            }

            ownMaterial = null;
        }
    }

    /// <summary>Every slot as assigned: the main material and the extra passes. Setting it copies the array
    /// and drops the renderer's own copy of the main material.</summary>
    public Material?[] SharedMaterials
    {
        get => sharedMaterials;
        set
        {
            sharedMaterials = value == null ? [] : (Material?[])value.Clone();
            ownMaterial = null;
        }
    }

    /// <summary>
    /// This renderer's own main material: on first read a copy of <see cref="SharedMaterial"/> (or a new
    /// default material when there is none) that only this renderer uses. Assigning makes the given
    /// material this renderer's own without copying it.
    /// </summary>
    public Material Material
    {
        get
        {
            ownMaterial ??= SharedMaterial?.Clone() ?? new Material(Name + " material");
            return ownMaterial;
        }
        set => ownMaterial = value;
    }

    /// <summary>True once the renderer has a material of its own.</summary>
    public bool HasOwnMaterial => ownMaterial != null;

    /// <summary>How many material slots the backend draws.</summary>
    public int MaterialCount => Math.Max(sharedMaterials.Length, ownMaterial != null ? 1 : 0);

    /// <summary>Visible to at least one enabled camera at the last visibility pass.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Bit i is set when <see cref="RenderWorld.Cameras"/>[i] saw this renderer at the last
    /// visibility pass (cameras past the 64th are not tracked here and count as seeing it).</summary>
    public ulong VisibleCameraMask { get; internal set; }

    /// <summary>The mesh's bounds carried through the object's world matrix (position, rotation and
    /// scale, parents included); recomputed only when the pose or the mesh changed.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Mesh == null)
            {
                return Owner == null ? default : new Bounds(Owner.WorldPosition, Owner.WorldPosition);
            }

            if (boundsPose != Owner.PoseVersion || !ReferenceEquals(boundsMesh, Mesh) || boundsMeshVersion != Mesh.Version)
            {
                worldBounds = Mesh.Bounds.Transformed(Owner.WorldMatrix);
                boundsPose = Owner.PoseVersion;
                boundsMesh = Mesh;
                boundsMeshVersion = Mesh.Version;
            }

            return worldBounds;
        }
    }

    /// <summary>The blob shadow's radius in metres (see <see cref="BlobShadowRadius"/>).</summary>
    public float EffectiveBlobShadowRadius
    {
        get
        {
            if (BlobShadowRadius > 0f)
            {
                return BlobShadowRadius;
            }

            var size = WorldBounds.Size;
            return Math.Max(size.X, size.Z) * 0.75f;
        }
    }

    /// <summary>Whether the backend draws this renderer's blob shadow at a quality level.</summary>
    public bool DrawsBlobShadow(QualitySettings quality) => BlobShadow && !quality.Current.RealShadows;

    /// <summary>The material the backend draws in a slot: the own copy for slot 0 when there is one,
    /// else the shared one; null for an empty slot.</summary>
    public Material? GetDrawMaterial(int slot)
    {
        if (slot == 0 && ownMaterial != null)
        {
            return ownMaterial;
        }

        return (uint)slot < (uint)sharedMaterials.Length ? sharedMaterials[slot] : null;
    }

    protected internal override void OnEnabled()
    {
        registry = RenderWorld.Of(World);
        registry.Add(this);
    }

    protected internal override void OnDisabled()
    {
        registry?.Remove(this);
        VisibilitySystem.SetVisibility(this, false);
    }
}
