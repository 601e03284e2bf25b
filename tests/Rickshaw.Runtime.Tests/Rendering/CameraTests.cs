/*
 * Checks how the main camera is chosen, how world points map to the screen and back, and how far
 * each layer is drawn. Each test gets its own world from the render fixture and places cameras in
 * it. The projection test runs once in perspective and once in orthographic mode, and sends a
 * point to the screen and back through a ray to show that both directions agree.
 */
using System.Numerics;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Runtime.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void Main_camera_is_the_enabled_tagged_one_with_the_lowest_depth()
    {
        var f = new RenderFixture();
        Assert.Null(Camera.Main(f.World));
        var other = f.CameraAt("other", Vector3.Zero);
        var late = f.CameraAt("late", Vector3.Zero, Camera.MainCameraTag);
        late.Depth = 5;
        var main = f.CameraAt("main", Vector3.Zero, Camera.MainCameraTag);
        main.Depth = -1;
        // Runs a frame before the camera list is read. The list is ordered by depth and includes
        // the untagged camera, which the main camera lookup passes over.
        f.Host.Frame();

        Assert.Same(main, Camera.Main(f.World));
        Assert.Equal([main, other, late], f.Render.Cameras.ToArray());

        // No frame runs between the changes below, so the lookup must see enabled flags, active
        // states and tags as they are at the moment of the call.
        main.Enabled = false;
        Assert.Same(late, Camera.Main(f.World));
        late.Owner.SetActive(false);
        Assert.Null(Camera.Main(f.World));
        other.Owner.Tag = Camera.MainCameraTag;
        Assert.Same(other, Camera.Main(f.World));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_points_and_rays_agree_and_depth_runs_from_near_0_to_far_1(bool orthographic)
    {
        var f = new RenderFixture();
        var cam = f.CameraAt("cam", new Vector3(1, 2, 3));
        cam.Orthographic = orthographic;
        cam.NearClip = 0.5f;
        cam.FarClip = 100f;
        // Pitch and yaw together make the camera axes differ from the world axes, so mixing them
        // up would show.
        cam.Owner.LocalEuler = new Vector3(10, 30, 0);

        // A point ahead on the forward axis is at the middle of the screen, at its distance in front.
        var ahead = cam.Owner.WorldPosition + (cam.Owner.Forward * 20f);
        var s = cam.WorldToScreen(ahead, 800, 600);
        Assert.True(MathX.Approximately(s, new Vector3(400, 300, 20), 1e-2f), s.ToString());

        // Right of the camera shows right of the centre; up shows above it (smaller y).
        var rightUp = ahead + (cam.Owner.Right * 2f) + (cam.Owner.Up * 1f);
        var p = cam.WorldToScreen(rightUp, 800, 600);
        Assert.True(p.X > 400 && p.Y < 300, p.ToString());

        // The ray through that pixel passes through the point.
        var ray = cam.ScreenToRay(new Vector2(p.X, p.Y), 800, 600);
        // Projects the point onto the ray to get its distance along it, which holds only if the
        // ray direction has unit length.
        var along = Vector3.Dot(rightUp - ray.Origin, ray.Direction);
        Assert.True(MathX.Approximately(ray.GetPoint(along), rightUp, 1e-2f), ray.ToString());

        var vp = cam.GetViewProjectionMatrix(800f / 600f);
        var near = Vector4.Transform(new Vector4(cam.Owner.WorldPosition + (cam.Owner.Forward * 0.5f), 1), vp);
        var far = Vector4.Transform(new Vector4(cam.Owner.WorldPosition + (cam.Owner.Forward * 100f), 1), vp);
        // Dividing by W turns clip space into depth; the point 0.5 ahead lies on the near plane
        // and the one 100 ahead on the far plane.
        Assert.Equal(0f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void Layer_cull_distances_keep_32_entries_and_zero_means_the_far_clip()
    {
        var f = new RenderFixture();
        var cam = f.CameraAt("cam", Vector3.Zero);
        // Three distances are given, yet the array reads back with 32 entries, one for each layer.
        cam.LayerCullDistances = [0f, 50f, 500f];
        Assert.Equal(32, cam.LayerCullDistances.Length);
        Assert.Equal(200f, cam.GetCullDistance(0));
        Assert.Equal(50f, cam.GetCullDistance(1));
        Assert.Equal(200f, cam.GetCullDistance(2)); // never beyond the far clip
        // The second argument scales the layer's distance: 50 * 0.5 = 25.
        Assert.Equal(25f, cam.GetCullDistance(1, 0.5f));
    }
}
