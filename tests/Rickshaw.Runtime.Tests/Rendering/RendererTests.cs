/*
 * Checks what a MeshRenderer reports to whoever draws it: its world bounds and the material for
 * each slot. The bounds tests read WorldBounds once before changing a transform or mesh, so that
 * the second read has to notice the change. The material tests follow GetDrawMaterial as it
 * switches between the shared asset and the renderer's own instance. No frame is run here, so the
 * answers must be right on demand.
 */
using System.Numerics;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Runtime.Tests.Rendering;

public class RendererTests
{
    /// <summary>
    /// In the third row a unit cube turned 45 degrees reaches half its diagonal, 0.5 * 1.4142 =
    /// 0.7071, on x and z. In the fourth the 4-unit width turns from x onto z, giving -2 to 2,
    /// while y moves up by 3.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> Poses => new()
    {
        // position, euler, scale -> expected min, max
        { new Vector3(10, 0, 0), Vector3.Zero, Vector3.One, new Vector3(9.5f, -0.5f, -0.5f), new Vector3(10.5f, 0.5f, 0.5f) },
        { Vector3.Zero, Vector3.Zero, new Vector3(2, 4, 1), new Vector3(-1, -2, -0.5f), new Vector3(1, 2, 0.5f) },
        { Vector3.Zero, new Vector3(0, 45, 0), Vector3.One, new Vector3(-0.7071f, -0.5f, -0.7071f), new Vector3(0.7071f, 0.5f, 0.7071f) },
        { new Vector3(0, 3, 0), new Vector3(0, 90, 0), new Vector3(4, 1, 1), new Vector3(-0.5f, 2.5f, -2), new Vector3(0.5f, 3.5f, 2) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_bounds_follow_the_object_and_its_parent(Vector3 position, Vector3 euler, Vector3 scale, Vector3 min, Vector3 max)
    {
        var f = new RenderFixture();
        var parent = f.World.Create("parent");
        var r = f.CubeAt("cube", Vector3.Zero, parent: parent);
        _ = r.WorldBounds; // cache the first pose, so a stale cache would show

        // The pose is given to the parent: the child's bounds must follow a parent's move too.
        parent.LocalPosition = position;
        parent.LocalEuler = euler;
        parent.LocalScale = scale;

        var b = r.WorldBounds;
        Assert.True(MathX.Approximately(b.Min, min, 1e-3f), $"min {b.Min}");
        Assert.True(MathX.Approximately(b.Max, max, 1e-3f), $"max {b.Max}");
    }

    [Fact]
    public void World_bounds_follow_a_mesh_edit()
    {
        var f = new RenderFixture();
        var r = f.CubeAt("cube", Vector3.Zero);
        _ = r.WorldBounds;
        r.Mesh!.Vertices = [Vector3.Zero, new Vector3(0, 5, 0), new Vector3(1, 0, 0)];
        // The vertex array was swapped behind the renderer's back; MarkChanged is what announces
        // the edit.
        r.Mesh.MarkChanged();
        Assert.Equal(5f, r.WorldBounds.Max.Y, 4);
    }

    [Fact]
    public void Shared_material_changes_everyone_while_an_own_instance_changes_one_renderer()
    {
        var f = new RenderFixture();
        var shared = new Material("paint") { Color = Rgba.Red };
        var a = f.CubeAt("a", Vector3.Zero);
        var b = f.CubeAt("b", Vector3.Zero);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        var version = shared.Version;
        shared.Color = Rgba.Green;
        Assert.True(shared.Version > version); // the window refreshes what it cached
        Assert.Equal(Rgba.Green, a.GetDrawMaterial(0)!.Color);
        Assert.Equal(Rgba.Green, b.GetDrawMaterial(0)!.Color);

        // First use of the own material copies the shared one; changes stay on this renderer.
        Assert.False(a.HasOwnMaterial);
        // Reading Material is what creates the instance, so even a plain read has this effect.
        // Code that only wants to look should use GetDrawMaterial or SharedMaterial.
        a.Material.Color = Rgba.Blue;
        Assert.Same(a.Material, a.GetDrawMaterial(0));
        Assert.Equal(Rgba.Blue, a.GetDrawMaterial(0)!.Color);
        Assert.Equal(Rgba.Green, shared.Color);
        Assert.Same(shared, a.SharedMaterial);
        Assert.Same(shared, b.GetDrawMaterial(0));

        // A copy of the object shares the asset but not the instance.
        var copy = f.World.Spawn(a.Owner, Vector3.Zero, Quaternion.Identity).Get<MeshRenderer>()!;
        Assert.Same(shared, copy.GetDrawMaterial(0));
        Assert.Same(a.Mesh, copy.Mesh);

        // A new shared material replaces the instance.
        var other = new Material("other");
        a.SharedMaterial = other;
        Assert.False(a.HasOwnMaterial);
        Assert.Same(other, a.GetDrawMaterial(0));
    }

    [Fact]
    public void Extra_material_slots_are_drawn_after_the_main_one()
    {
        var f = new RenderFixture();
        var r = f.CubeAt("a", Vector3.Zero);
        var main = new Material("main");
        var overlay = new Material("overlay");
        r.SharedMaterials = [main, overlay];
        // Material stands for slot 0, so the copy takes the place of main and leaves overlay
        // untouched.
        r.Material.Color = Rgba.Red;
        Assert.Equal(2, r.MaterialCount);
        Assert.NotSame(main, r.GetDrawMaterial(0));
        Assert.Same(overlay, r.GetDrawMaterial(1));
        // An index past the last slot answers null instead of throwing.
        Assert.Null(r.GetDrawMaterial(2));
    }
}
