using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Runtime.Tests.Physics;

public class PhysicsDebugOverlayTests
{
    /// <summary>A static box, a body with one wheel above it and a crate on it, run for a few steps.</summary>
    private static PhysicsScene Scene(bool enabled)
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var cart = s.World.Create("cart");
        cart.WorldPosition = new Vector3(0f, 1f, 0f);
        PhysicsScene.Body(cart, 50f);
        cart.Add<SphereCollider>().Radius = 0.3f;
        var wheel = s.World.Create("wheel", cart);
        wheel.LocalPosition = new Vector3(0f, -0.2f, 0f);
        var wc = wheel.Add<WheelCollider>();
        wc.Radius = 0.3f;
        wc.SuspensionDistance = 0.3f;
        var crate = s.Box("crate", new Vector3(3f, 0.45f, 3f), Vector3.One);
        PhysicsScene.Body(crate, 5f);
        DebugDraw.Of(s.World).Enabled = enabled;
        s.Steps(3);
        return s;
    }

    [Fact]
    public void With_the_overlay_on_a_box_collider_a_wheel_ray_and_the_contacts_become_lines_in_the_frame()
    {
        var s = Scene(enabled: true);
        var debug = DebugDraw.Of(s.World);
        var lines = new List<DebugLine>();

        // The queue is emptied at the frame's end; read it in the draw step, as the window does.
        s.World.Frame(Time.FixedStep, () => lines.AddRange(debug.Lines.ToArray()));

        // The ground box's twelve edges: its top corners at y = 0, the bottom at y = -1, x and z at ±5.
        var boxEdges = lines.Where(l => IsCorner(l.From) && IsCorner(l.To)).ToList();
        Assert.Equal(12, boxEdges.Count);

        // The wheel's ray starts at its centre and runs straight down (green to the hit, red when in the air).
        var wheelCentre = s.World.FindByName("wheel")!.WorldPosition;
        Assert.Contains(lines, l => Vector3.Distance(l.From, wheelCentre) < 0.05f && l.To.Y < l.From.Y - 0.1f
            && MathF.Abs(l.To.X - l.From.X) < 1e-3f && MathF.Abs(l.To.Z - l.From.Z) < 1e-3f);

        // The crate rests on the ground: each contact of the step shows its normal, half a metre long.
        var contacts = s.Physics.LastContacts;
        Assert.NotEmpty(contacts);
        Assert.Contains(lines, l => Vector3.Distance(l.From, contacts[0].Point) < 1e-4f
            && MathF.Abs(Vector3.Distance(l.From, l.To) - PhysicsDebugOverlay.NormalLength) < 1e-4f);
    }

    [Fact]
    public void With_the_overlay_off_nothing_is_queued_and_nothing_is_allocated()
    {
        var s = Scene(enabled: false);
        var debug = DebugDraw.Of(s.World);
        var count = -1;
        s.World.Frame(Time.FixedStep, () => count = debug.LineCount);
        Assert.Equal(0, count);

        // On, once its lists and the queue have grown, filling allocates nothing.
        debug.Enabled = true;
        s.Steps(2);
        var overlay = new PhysicsDebugOverlay(s.World, s.Physics);
        overlay.Fill(debug);
        debug.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        overlay.Fill(debug);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static bool IsCorner(Vector3 p) =>
        MathF.Abs(MathF.Abs(p.X) - 5f) < 1e-3f && MathF.Abs(MathF.Abs(p.Z) - 5f) < 1e-3f && (MathF.Abs(p.Y) < 1e-3f || MathF.Abs(p.Y + 1f) < 1e-3f);
}
