using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Game.Traffic;
using Rickshaw.Game.Util;
using Rickshaw.Platform.Paths;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.TestSupport;

/// <summary>
/// The car scene with traffic drivers: the test car made drivable by a <see cref="CarAIControl"/> on a
/// route, with its rays' origin at the front bumper, its body box tagged "traffic", a visibility
/// checker and a rush limiter, as the traffic templates are put together.
/// </summary>
public sealed class TrafficScene
{
    public TrafficScene()
    {
        Cars = new CarScene();
        GameStatics.Reset();
    }

    public CarScene Cars { get; }

    public World World => Cars.World;

    public PhysicsWorld Physics => Cars.Physics;

    public void Seconds(float seconds) => Cars.Seconds(seconds);

    public void Steps(int count) => Cars.Steps(count);

    /// <summary>A straight open route along +Z at x from <paramref name="fromZ"/> to <paramref name="toZ"/>.</summary>
    public static Route Straight(float x = 0f, float fromZ = -1000f, float toZ = 1000f) =>
        new([new Vector3(x, 0, fromZ), new Vector3(x, 0, toZ)], name: "straight");

    /// <summary>A traffic car as a template is made; with a route, it drives it from the nearest waypoint.</summary>
    public CarAIControl Car(Vector3 position, Route? route = null, Quaternion? rotation = null, Action<CarAIControl>? configure = null)
    {
        var controller = Cars.Car(position, rotation, testDriver: false);
        var car = controller.Owner;
        car.Tag = GameTags.Traffic;
        // The root's own box, tagged "traffic", stands for the car.
        var chassis = car.FindChild("body")!;
        World.DestroyImmediate(chassis.Get<BoxCollider>());
        var box = car.Add<BoxCollider>();
        box.Size = new Vector3(1.6f, 0.7f, 3.6f);
        box.Center = new Vector3(0, 0.9f, 0);
        chassis.Add<MeshRenderer>().Mesh = CarScene.BoxMesh(new Vector3(1.6f, 0.7f, 3.6f));
        var ai = car.Add<CarAIControl>();
        ai.CreateNecessaryObjetcs();
        ai.rayOrigin!.LocalPosition = new Vector3(0, 0.8f, 2.1f);
        ai.meshVisibilityChecker = chassis.Add<MeshVisibilityChecker>();
        ai.m_LateralWanderDistance = 0f;
        ai.m_AccelWanderAmount = 0f;
        ai.m_BrakeCondition = BrakeCondition.TargetDirectionDifference;
        ai.crashLayers = PhysicsLayers.Bit(GameLayers.PlayerVehicle) | PhysicsLayers.Bit(GameLayers.AiTraffic);
        var rush = World.Create("Rush Ender", car);
        var sphere = rush.Add<SphereCollider>();
        sphere.Radius = 6f;
        sphere.IsTrigger = true;
        rush.Add<TrafficRushEnder>().rushAmount = 3;
        rush.Layer = GameLayers.AiTraffic;
        configure?.Invoke(ai);
        if (route != null)
        {
            var tracker = car.FindInChildren<RouteTracker>()!;
            tracker.SetWaypointIndex(route.NearestWaypoint(position));
            tracker.SetRoute(route);
            tracker.ResetProgress();
        }

        return ai;
    }

    /// <summary>A standing obstacle box on a layer (the player's vehicle: <see cref="GameLayers.PlayerVehicle"/>).</summary>
    public SceneObject Obstacle(string name, Vector3 position, int layer, string tag = SceneObject.Untagged, bool dynamic = false, bool kinematic = false)
    {
        var o = Cars.Box(name, position + new Vector3(0, 0.8f, 0), new Vector3(1.6f, 1.6f, 1.6f), layer: layer);
        o.Tag = tag;
        if (dynamic || kinematic)
        {
            PhysicsScene.Body(o, 300f, kinematic);
        }

        return o;
    }

    public static float ForwardSpeed(CarAIControl ai) => Vector3.Dot(ai.Owner.Get<RigidBody>()!.Velocity, ai.Owner.Forward);
}
