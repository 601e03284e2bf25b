/*
 * Checks which renderers a camera sees and when their listeners are told. Visibility is worked out
 * when the host runs a frame, so each test moves or switches something, runs a frame and then
 * reads IsVisible or the journal. VisibilityJournal sits on the same object as the renderer and
 * keeps the calls in order, which shows both missing and repeated notices.
 */
using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Runtime.Tests.Rendering;

/// <summary>Writes visibility changes of its object's renderer into a journal.</summary>
public sealed class VisibilityJournal : Component, IVisibilityListener
{
    public List<string> journal = [];

    public void OnBecameVisible(MeshRenderer renderer) => journal.Add("visible");

    public void OnBecameInvisible(MeshRenderer renderer) => journal.Add("invisible");
}

public class VisibilityTests
{
    /// <summary>
    /// Distances sit close to their limits. With a limit of 30 for layer 3, a cube at 29 ends at
    /// 29.5 and is seen, while one at 31 starts at 30.5 and is not. At 201 the cube starts at
    /// 200.5, past the far clip of 200. At 0.2 it spans -0.3 to 0.7, so its centre alone can't
    /// decide.
    /// </summary>
    public static TheoryData<string, Vector3, int, bool> Cases => new()
    {
        { "ahead", new Vector3(0, 0, 10), 0, true },
        { "behind", new Vector3(0, 0, -10), 0, false },
        { "far off to the side", new Vector3(50, 0, 10), 0, false },
        { "within the layer's distance", new Vector3(0, 0, 29), 3, true },
        { "beyond the layer's distance", new Vector3(0, 0, 31), 3, false },
        { "beyond the far clip", new Vector3(0, 0, 201), 0, false },
        { "layer not in the mask", new Vector3(0, 0, 10), 5, false },
        { "straddling the near plane", new Vector3(0, 0, 0.2f), 0, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_camera_sees_what_is_in_its_view_mask_and_layer_distance(string name, Vector3 position, int layer, bool visible)
    {
        var f = new RenderFixture();
        var cam = f.CameraAt("cam", Vector3.Zero);
        cam.CullingMask = ~(1 << 5);
        // The other entries stay 0, which sets no limit of their own: layer 0 is still seen at 10.
        var distances = new float[32];
        distances[3] = 30f;
        cam.LayerCullDistances = distances;
        var r = f.CubeAt(name, position, layer);

        f.Host.Frame();
        Assert.Equal(visible, r.IsVisible);
        // The only camera owns bit 0 of the mask.
        Assert.Equal(visible ? 1UL : 0UL, r.VisibleCameraMask);
    }

    [Fact]
    public void Listeners_hear_changes_as_the_camera_moves_and_when_the_renderer_goes_away()
    {
        var f = new RenderFixture();
        var cam = f.CameraAt("cam", Vector3.Zero);
        var r = f.CubeAt("target", new Vector3(0, 0, 10));
        var listener = r.Owner.Add<VisibilityJournal>();

        f.Host.Frame();
        // The second frame changes nothing and must add no entry.
        f.Host.Frame();
        Assert.Equal(["visible"], listener.journal);

        cam.Owner.LocalEuler = new Vector3(0, 180, 0); // turn away
        f.Host.Frame();
        Assert.Equal(["visible", "invisible"], listener.journal);

        cam.Owner.WorldPosition = new Vector3(0, 0, 20); // now it faces the cube from the far side
        f.Host.Frame();
        Assert.Equal(["visible", "invisible", "visible"], listener.journal);

        // A second camera seeing it too changes nothing; losing one of the two still leaves it visible.
        var second = f.CameraAt("second", Vector3.Zero);
        f.Host.Frame();
        second.Enabled = false;
        f.Host.Frame();
        Assert.Equal(3, listener.journal.Count);

        // Disabling reports at once, without a frame; becoming visible again waits for the next
        // one.
        r.Enabled = false;
        Assert.Equal("invisible", listener.journal[^1]);
        r.Enabled = true;
        f.Host.Frame();
        Assert.Equal("visible", listener.journal[^1]);

        f.World.Destroy(r.Owner);
        f.Host.Frame();
        Assert.Equal(["visible", "invisible", "visible", "invisible", "visible", "invisible"], listener.journal);
        Assert.Equal(0, f.Render.Renderers.Length);
    }

    [Fact]
    public void Low_quality_draws_less_far()
    {
        var f = new RenderFixture();
        f.CameraAt("cam", Vector3.Zero);
        var r = f.CubeAt("target", new Vector3(0, 0, 150));
        f.Host.Frame();
        Assert.True(r.IsVisible);

        // The cube at 150 is well inside the far clip of 200, so the lower level must be what cuts
        // it off.
        f.Render.Quality.SetLevel(QualitySettings.Low);
        f.Host.Frame();
        Assert.False(r.IsVisible);
    }
}
