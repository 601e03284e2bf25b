/*
 * Measures the driving feel and prints the figures to the test output; it asserts nothing, so a
 * poor figure does not fail it. Probe works through climb, hold, top speed, braking with reverse,
 * and three cornering runs, with a new DriveFixture for each so that no speed or position carries
 * over. Braking and reverse share one fixture, as the reverse follows from the brake still being
 * held.
 */
using System.Numerics;

namespace Rickshaw.Content.Tests.Vehicles;

public class FeelProbe
{
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public FeelProbe(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Probe()
    {
        var f = new DriveFixture(0.21f);
        var start = f.Position;
        f.Drive(throttle: 1f);
        var minZ = 0f;
        // The start point's local Z is negated and the lowest value kept, then the sign is turned
        // back for printing: a largest local Z of 0.2 prints as 0.200, and the figure stays zero
        // if it never rose above zero.
        var t25 = f.Until(() => { minZ = Math.Min(minZ, f.Vehicle.InverseTransformPoint(start).Z * -1f); return f.Kmh >= 25f; }, 12f);
        output.WriteLine($"climb 21%: 25 km/h in {t25:F2}s, rollback {-minZ:F3} m");

        var h = new DriveFixture(0.16f);
        var p0 = h.Position;
        h.Seconds(5f);
        output.WriteLine($"hold 16%: drift {Vector3.Distance(p0, h.Position):F3} m");

        var top = new DriveFixture();
        top.Drive(throttle: 1f);
        top.Seconds(40f);
        output.WriteLine($"top: {top.Kmh:F1} km/h, x drift {top.Position.X:F2}");

        var stunt = new DriveFixture(tune: c => { c.engineTorque = 140f; c.maximumSpeed = 120f; });
        stunt.Drive(throttle: 1f);
        stunt.Seconds(60f);
        output.WriteLine($"stunt top: {stunt.Kmh:F1} km/h");

        var b = new DriveFixture();
        b.Drive(throttle: 1f);
        b.Until(() => b.Kmh >= 60f, 30f);
        var bp = b.Position;
        b.Drive(brake: 1f);
        b.Until(() => b.Controller.ForwardSpeed <= 0.05f, 10f);
        // Printed before the next 8 s, because the position moves on once the vehicle reverses.
        output.WriteLine($"brake 60-0: {Vector3.Distance(bp, b.Position):F2} m");
        b.Seconds(8f);
        output.WriteLine($"reverse: {b.Kmh:F1} km/h fwd {b.Controller.ForwardSpeed:F2}");

        // The steer of 0 in the bend row goes unused, since that run works out its own steer at
        // each step; the other two hold theirs at 1.
        foreach (var (speed, steer, label) in new[] { (35f, 0f, "bend"), (40f, 1f, "full"), (60f, 1f, "full60") })
        {
            var r = new DriveFixture();
            r.Drive(throttle: 1f);
            r.Until(() => r.Kmh >= speed, 30f);
            var maxRoll = 0f;
            var lifted = 0f;
            var maxLift = 0f;
            for (var i = 0; i < 300; i++)
            {
                var s = steer;
                if (label == "bend")
                {
                    // A 15.5 m radius: steer to hold the yaw rate v / r.
                    var want = r.Body.Velocity.Length() / 15.5f;
                    var yaw = r.Body.AngularVelocity.Y;
                    s = Math.Clamp(0.35f + (want - yaw) * 2f, -1f, 1f);
                    var v = r.Controller.ForwardSpeed * 3.6f;
                    r.Drive(throttle: v < speed ? 0.6f : 0f, brake: 0f, steer: s);
                }
                else
                {
                    r.Drive(throttle: 0.7f, steer: s);
                }

                r.Seconds(0.02f);
                maxRoll = Math.Max(maxRoll, MathF.Abs(r.Roll));
                lifted = r.Controller.WheelsGrounded < 3 ? lifted + 0.02f : 0f;
                maxLift = Math.Max(maxLift, lifted);
            }

            output.WriteLine($"{label} {speed}: max roll {maxRoll:F1}, max lift {maxLift:F2}s, speed {r.Kmh:F1}, up {r.Vehicle.Up.Y:F2}");
        }
    }
}
