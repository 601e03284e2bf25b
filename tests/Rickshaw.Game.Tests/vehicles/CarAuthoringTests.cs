/*
 * Checks the authoring steps of CarController, which build the wheel colliders and the
 * centre-of-mass object from the wheel meshes assigned to it. A car from CarScene already has
 * these objects, so the tests either inspect them or run the steps again. CreateWheelColliders
 * needs its wheel meshes and leaves the existing objects alone if they are missing. The last test
 * runs both steps on a template outside any world, then spawns a copy and drives it.
 */
using System.Numerics;
using Rickshaw.Game.Vehicles;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Tests.Vehicles;

public class CarAuthoringTests
{
    [Fact]
    public void Wheel_colliders_are_made_at_the_wheel_meshes_with_the_standard_settings()
    {
        var s = new CarScene();
        s.FlatGround();
        // A turned car away from the origin shows mistakes between local and world space that
        // would stay hidden at the identity pose.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var car = s.Car(new Vector3(5, 2, 5), turned);
        var vehicle = car.Owner;
        var holder = vehicle.FindChild("Wheel Colliders");
        Assert.NotNull(holder);
        // The controller keeps a reference to the same holder that is found by name below the
        // vehicle.
        Assert.Equal(holder, car.WheelColliders);
        Assert.True(Runtime.Maths.MathX.Approximately(vehicle.WorldRotation, turned, 0.01f), "the vehicle's rotation is restored");
        for (var i = 0; i < 4; i++)
        {
            var wheel = car.m_WheelColliders[i]!;
            Assert.Equal(holder, wheel.Owner.Parent);
            // Each collider takes the name and world position of the mesh with the same index, so
            // the order of the two arrays must match.
            Assert.Equal(car.m_WheelMeshes[i]!.Name, wheel.Owner.Name);
            Assert.True(Vector3.Distance(car.m_WheelMeshes[i]!.WorldPosition, wheel.Owner.WorldPosition) < 1e-4f);
            Assert.Equal(0.35f, wheel.Radius, 4);
            Assert.Equal(40000f, wheel.SuspensionSpring.Spring);
            Assert.Equal(1500f, wheel.SuspensionSpring.Damper);
            Assert.Equal(0.5f, wheel.SuspensionSpring.TargetPosition);
            Assert.Equal(0.2f, wheel.SuspensionDistance);
            Assert.Equal(0f, wheel.ForcePointHeight);
            Assert.Equal(40f, wheel.Mass);
            Assert.Equal(1f, wheel.DampingRate);
            // Forward and sideways curves differ in their last two points, slip 0.8 and value 0.6
            // against 0.5 and 0.8, so swapping the two curves fails here.
            Assert.Equal((0.3f, 1f, 0.8f, 0.6f, 1.5f), (wheel.ForwardFriction.ExtremumSlip, wheel.ForwardFriction.ExtremumValue, wheel.ForwardFriction.AsymptoteSlip, wheel.ForwardFriction.AsymptoteValue, wheel.ForwardFriction.Stiffness));
            Assert.Equal((0.3f, 1f, 0.5f, 0.8f, 1.5f), (wheel.SidewaysFriction.ExtremumSlip, wheel.SidewaysFriction.ExtremumValue, wheel.SidewaysFriction.AsymptoteSlip, wheel.SidewaysFriction.AsymptoteValue, wheel.SidewaysFriction.Stiffness));
        }
    }

    [Fact]
    public void Running_the_authoring_again_replaces_the_old_objects()
    {
        var s = new CarScene();
        var car = s.Car(Vector3.Zero);
        // Opened after the car is built, so the messages checked below come from the second run.
        using var log = new LogCapture();
        car.CreateWheelColliders();
        car.CreateNecessaryObjetcs();
        Assert.Single(car.Owner.Children, c => c.Name == "Wheel Colliders");
        Assert.Single(car.Owner.Children, c => c.Name == "COM");
        // Four and not eight: the colliders of the first run are gone, inactive ones included.
        Assert.Equal(4, car.Owner.FindAllInChildren<WheelCollider>(includeInactive: true).Count);
        Assert.True(log.Contains(LogLevel.Warning, "All wheel colliders created successfully"));
        Assert.True(log.Contains(LogLevel.Warning, "All necessary objects created successfully."));
        // The offset reference must point to the new COM object and not to the one that was
        // replaced.
        Assert.Equal(car.COM, car.m_CentreOfMassOffset);
        Assert.Equal(Vector3.Zero, car.COM!.LocalPosition);
    }

    [Fact]
    public void A_missing_wheel_mesh_logs_the_error_and_creates_nothing()
    {
        var s = new CarScene();
        var car = s.Car(Vector3.Zero);
        var before = car.Owner.FindChild("Wheel Colliders");
        // One gap in the middle of the array is enough to refuse the whole run.
        car.m_WheelMeshes[2] = null;
        using var log = new LogCapture();
        car.CreateWheelColliders();
        Assert.True(log.Contains(LogLevel.Error, "Please Assign Wheel Meshes Correctly"));
        // The meshes are checked before the old holder is removed, so a failed run costs the car
        // nothing.
        Assert.Equal(before, car.Owner.FindChild("Wheel Colliders"));
        // An empty array must be refused in the same way, without indexing into it. The log then
        // holds one error from each call.
        car.m_WheelMeshes = [];
        car.CreateWheelColliders();
        Assert.Equal(2, log.Count(LogLevel.Error, "Please Assign Wheel Meshes Correctly"));
    }

    [Fact]
    public void Authoring_works_on_a_template_outside_any_world_and_the_copy_drives()
    {
        var template = new SceneObject("car");
        template.Add<RigidBody>().Mass = 1000f;
        var controller = template.Add<CarController>();
        controller.m_FullTorqueOverAllWheels = 2000f;
        var wheelMesh = CarScene.BoxMesh(new Vector3(0.3f, 0.6f, 0.6f));
        // Two wheels in front at z = 1.3 and two behind. The car drives towards +z and its right
        // side is +x.
        Vector3[] places = [new(-0.8f, 0.3f, 1.3f), new(0.8f, 0.3f, 1.3f), new(-0.8f, 0.3f, -1.3f), new(0.8f, 0.3f, -1.3f)];
        for (var i = 0; i < 4; i++)
        {
            var mesh = new SceneObject("wheel " + i);
            // The local position is set next, so there is no world pose worth keeping.
            mesh.SetParent(template, keepWorldPose: false);
            mesh.LocalPosition = places[i];
            mesh.Add<MeshRenderer>().Mesh = wheelMesh;
            controller.m_WheelMeshes[i] = mesh;
        }

        // The authoring runs before the spawn, so the copy receives finished colliders and needs
        // no authoring of its own.
        controller.CreateWheelColliders();
        controller.CreateNecessaryObjetcs();
        // Half of the mesh's height of 0.6, so the radius is measured from the mesh.
        Assert.Equal(0.3f, controller.m_WheelColliders[0]!.Radius, 4);

        var s = new CarScene();
        s.FlatGround();
        var copy = s.World.Spawn(template, new Vector3(0, 0.2f, 0), Quaternion.Identity).Get<CarController>()!;
        // References inside the template must lead to the copy's own parts. A shared collider
        // would leave the copy steering the template's wheels.
        Assert.NotSame(controller.m_WheelColliders[0], copy.m_WheelColliders[0]);
        // From the wheel up to the collider holder, and from there to the vehicle.
        Assert.Equal(copy.Owner, copy.m_WheelColliders[0]!.Owner.Parent!.Parent);
        // The template has no driver, so the copy gets one to feed it throttle.
        copy.Owner.Add<TestDriver>().Accel = 1f;
        s.Seconds(3f);
        // CurrentSpeed is in miles per hour, so this asks for about 2.2 m/s after three seconds.
        Assert.True(copy.CurrentSpeed > 5f);
    }
}
