/*
 * Checks that the bounds helpers join the boxes of the meshes an object and its descendants really
 * draw, and give zero when there are none or the object is null.
 */
using System.Numerics;
using Rickshaw.Game.Util;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Tests.Util;

public class BoundsTests
{
    [Fact]
    public void No_drawn_mesh_gives_zero()
    {
        var f = new RenderFixture();
        var effect = f.World.Create("effect");
        // Away from the origin, so a result of zero cannot come from the object's own position.
        effect.WorldPosition = new Vector3(5, 5, 5);
        effect.Add<ParticleSystem>();
        f.World.Create("empty", effect).Add<MeshRenderer>(); // no mesh: draws nothing

        Assert.Equal(Vector3.Zero, GetBounds.GetBoundsCenter(effect));
        Assert.Equal(0f, GetBounds.MaxBoundsExtent(effect));
        Assert.Equal(Vector3.Zero, GetBounds.GetBoundsCenter(null));
    }

    [Fact]
    public void The_union_covers_active_enabled_renderers_of_the_object_and_its_descendants()
    {
        var f = new RenderFixture();
        var root = f.CubeAt("root", new Vector3(0, 0, 0)).Owner;
        f.CubeAt("right", new Vector3(4, 0, 0), parent: root);
        // Either of the two cubes added last would shift the result if counted: this one would
        // stretch x down to -50.5 and move the centre to -23.
        f.CubeAt("hidden", new Vector3(-50, 0, 0), parent: root).Owner.SetActive(false);
        f.CubeAt("off", new Vector3(0, 50, 0), parent: root).Enabled = false;

        // Cubes at x = 0 and x = 4: from -0.5 to 4.5 along x, 1 high and deep.
        Assert.Equal(new Vector3(2, 0, 0), GetBounds.GetBoundsCenter(root));
        // The extent is half the longest side: 5 / 2 along x, against 0.5 along y and z.
        Assert.Equal(2.5f, GetBounds.MaxBoundsExtent(root));
    }
}
