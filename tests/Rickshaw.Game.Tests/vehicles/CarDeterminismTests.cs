/*
 * Checks that the vehicle simulation is repeatable, bit for bit. Drive builds a fresh CarScene on
 * the mesh from Bumps, sets random inputs on the cars' TestDrivers before each physics step, then
 * folds the final state into one hash. The test compares only these hashes, so the order of random
 * draws and of hashed values has to be the same from run to run.
 */
using System.Numerics;
using Rickshaw.Game.Vehicles;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Tests.Vehicles;

public class CarDeterminismTests
{
    /// <summary>Three cars on bumpy ground with a crate in the way, driven by seeded random inputs.</summary>
    private static ulong Drive(int seed)
    {
        var s = new CarScene();
        var ground = s.World.Create("bumps");
        ground.Add<MeshCollider>().Mesh = Bumps();
        var crate = s.World.Create("crate");
        crate.WorldPosition = new Vector3(0, 1, 20);
        crate.Add<BoxCollider>();
        crate.Add<RigidBody>().Mass = 50f;
        var cars = new[] { s.Car(new Vector3(-6, 1.5f, 0)), s.Car(new Vector3(0, 1.5f, 0)), s.Car(new Vector3(6, 1.5f, 0)) };
        var random = new Random(seed);
        for (var frame = 0; frame < 300; frame++)
        {
            foreach (var car in cars)
            {
                var driver = car.Owner.Get<TestDriver>()!;
                // Four draws per car per frame, in a fixed order, make the inputs depend on the
                // seed alone; one draw more or less would shift all later ones.
                driver.Steer = (float)((random.NextDouble() * 2) - 1);
                driver.Accel = (float)random.NextDouble();
                driver.Footbrake = random.NextDouble() < 0.1 ? -1f : 0f;
                driver.Handbrake = random.NextDouble() < 0.05 ? 1f : 0f;
            }

            s.Seconds(Runtime.Core.Time.FixedStep);
        }

        var hash = 14695981039346656037UL;
        void Add(float f)
        {
            // Hashing the raw bits leaves no tolerance: even 0 and -0 count as different.
            hash ^= (uint)BitConverter.SingleToInt32Bits(f);
            hash *= 1099511628211UL;
        }

        foreach (var body in s.Physics.Bodies)
        {
            var p = body.Owner.WorldPosition;
            var q = body.Owner.WorldRotation;
            var v = body.Velocity;
            var w = body.AngularVelocity;
            foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z })
            {
                Add(f);
            }

            foreach (var wheel in body.Wheels)
            {
                Add(wheel.AngularSpeed);
                Add(wheel.Compression);
            }
        }

        foreach (var car in cars)
        {
            Add(car.m_CurrentTorque);
            Add(car.Revs);
        }

        return hash;
    }

    private static Mesh Bumps()
    {
        const int n = 60;
        const float cell = 2f;
        var mesh = new Mesh("bumps");
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (var z = 0; z <= n; z++)
        {
            for (var x = 0; x <= n; x++)
            {
                var px = (x - (n / 2)) * cell;
                var pz = (z - (n / 2)) * cell;
                // Vertices go row by row, 61 to a row: x = 30, z = 30 is index 1860, at px = pz =
                // 0 with height 0. Heights stay within 0.3 of zero, below the cars' start at 1.5.
                vertices[(z * (n + 1)) + x] = new Vector3(px, 0.3f * MathF.Sin(px * 0.3f) * MathF.Cos(pz * 0.2f), pz);
            }
        }

        var indices = new List<int>();
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var a = (z * (n + 1)) + x;
                // Both triangles of a cell are wound so that their right-hand normals point up;
                // cell 0 gives 0, 61, 1 and 1, 61, 62.
                indices.AddRange([a, a + n + 1, a + 1, a + 1, a + n + 1, a + n + 2]);
            }
        }

        mesh.Vertices = vertices;
        mesh.Indices = [.. indices];
        mesh.MarkChanged();
        return mesh;
    }

    [Fact]
    public void The_same_drive_twice_gives_the_same_state_and_another_seed_does_not()
    {
        // The other seed guards against a hash that ignores the state.
        var first = Drive(1234);
        Assert.Equal(first, Drive(1234));
        Assert.NotEqual(first, Drive(4321));
    }
}
