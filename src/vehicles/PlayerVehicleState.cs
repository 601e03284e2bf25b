/*
 * Puts the player's vehicle at a given pose and writes its live state as one JSON object.
 * OnCreated looks up the controller, autopilot and driver animations once, and any of them may be
 * missing. WriteState reads them at the moment of the dump and replaces what is missing with zero,
 * false, null or a default text, so a vehicle without a controller still gives a complete JSON
 * object. PlaceAt changes the scene, while WriteState only reads it. Measured values go through
 * Round, and angles through Signed first.
 */
using System.Numerics;
using System.Text.Json;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Vehicles;

/// <summary>
/// The player's vehicle as tools see it: the automation's <c>place</c> step puts it at a pose at rest,
/// and the state dump's "player" section tells where it is, how it moves, what it is asked to do and
/// what its controls, steering, boost, lights, driver and autopilot are doing.
/// </summary>
public sealed class PlayerVehicleState : Component, IPlayerVehicle, IStateDumpContributor
{
    /// <summary>Model number (1-based) and name of the vehicle.</summary>
    public int model;
    public string modelName = "";

    /// <summary>The vehicle's lights (the light switch turns them on).</summary>
    public SceneObject? lights;

    /// <summary>
    /// Filled in OnCreated and not looked up again, so a part added to the vehicle later stays
    /// unseen here. Null means the vehicle had no such part.
    /// </summary>
    private KitVehicleController? kit;
    private KitAutopilot? autopilot;
    private DriverAndSteeringAnimations? driver;

    public string Section => "player";

    public SceneObject Vehicle => Owner;

    protected override void OnCreated()
    {
        kit = Owner.Get<KitVehicleController>();
        autopilot = Owner.Get<KitAutopilot>();
        // Inactive children are searched too, so a driver who is switched off at creation is still
        // found.
        driver = Owner.FindInChildren<DriverAndSteeringAnimations>(includeInactive: true);
    }

    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        if (Owner.Get<RigidBody>() is { } body)
        {
            // The pose goes through the body, and both velocities are cleared; otherwise the
            // vehicle would carry its old motion on from the new place.
            body.MoveTo(position, rotation);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        else
        {
            Owner.SetWorldPose(position, rotation);
        }

        // Autopilot and camera are told after the move, so the vehicle pose they can read is
        // already the new one.
        autopilot?.Relocate();
        World.FindFirst<KitFollowCamera>()?.Snap();
    }

    public void WriteState(Utf8JsonWriter json)
    {
        // The controller's body comes first, then one on the object itself, so "kinematic" and
        // "freeze" are also reported for a vehicle without a controller.
        var body = kit?.Body ?? Owner.Get<RigidBody>();
        json.WriteStartObject();
        json.WriteBoolean("active", Owner.ActiveInTree);
        json.WriteNumber("model", model);
        json.WriteString("name", modelName);
        var p = Owner.WorldPosition;
        Vector("position", json, p);
        var euler = MathX.ToEuler(Owner.WorldRotation);
        json.WriteNumber("yaw", Signed(euler.Y));
        json.WriteNumber("pitch", Signed(euler.X));
        json.WriteNumber("roll", Signed(euler.Z));
        json.WriteNumber("speedKmh", Round(kit?.SpeedKmh ?? 0f));
        json.WriteNumber("forwardSpeed", Round(kit?.ForwardSpeed ?? 0f));
        json.WriteBoolean("kinematic", body?.IsKinematic ?? false);
        json.WriteString("freeze", (body?.Freeze ?? FreezeAxes.None).ToString());
        json.WriteNumber("wheelsGrounded", kit?.WheelsGrounded ?? 0);
        var controls = kit?.controls;
        // Written as the enum's number. Without controls it is the number of Buttons, which a
        // reader cannot tell from a real buttons scheme.
        json.WriteNumber("inputMode", (int)(controls?.inputMode ?? KitInputMode.Buttons));
        var input = kit?.Inputs ?? default;
        json.WriteStartObject("input");
        json.WriteNumber("throttle", Round(input.Throttle));
        json.WriteNumber("brake", Round(input.Brake));
        json.WriteNumber("steer", Round(input.Steer));
        json.WriteNumber("handbrake", Round(input.Handbrake));
        json.WriteNumber("boost", Round(input.Boost));
        json.WriteEndObject();
        json.WriteStartObject("controls");
        // Without controls the object is written empty. The keys come from nameof, so renaming one
        // of these members also renames its key in the dump.
        if (controls != null)
        {
            Control(json, nameof(controls.Gas), controls.Gas);
            Control(json, nameof(controls.brake), controls.brake);
            Control(json, nameof(controls.handBrake), controls.handBrake);
            Control(json, nameof(controls.left), controls.left);
            Control(json, nameof(controls.right), controls.right);
            Control(json, nameof(controls.boost), controls.boost);
        }

        json.WriteEndObject();
        json.WriteBoolean("controlsShown", controls?.ControlsShown ?? false);
        json.WriteNumber("steerAngle", Round(kit?.SteerAngle ?? 0f));
        json.WriteNumber("maxSteerAngle", Round(kit?.FullLock ?? 0f));
        json.WriteNumber("engineTorque", Round(kit?.engineTorque ?? 0f));
        json.WriteNumber("maxSpeed", Round(kit?.maximumSpeed ?? 0f));
        json.WriteBoolean("boostEnabled", kit?.boostEnabled ?? false);
        json.WriteNumber("boostReserve", Round(kit?.boostReserve ?? 0f));
        json.WriteNumber("boostAmount", Round(kit?.BoostAmount ?? 0f));
        // Read from a static field, so it is written even when the vehicle has no controller.
        json.WriteNumber("steerSensitivity", Round(MySteeringSensitivity.mySteeringSensitivityMultiplier));
        // The lights' own switch: it can be true while the vehicle above them is inactive.
        json.WriteBoolean("lights", lights?.ActiveSelf ?? false);
        json.WriteString("driverTurn", driver?.DriverTurn ?? "none");
        json.WriteStartObject("autopilot");
        json.WriteBoolean("driving", autopilot?.Driving ?? false);
        // Metres per second to km/h: a target of 10 is written as 36.
        json.WriteNumber("targetSpeedKmh", Round((autopilot?.TargetSpeed ?? 0f) * 3.6f));
        json.WriteBoolean("finished", autopilot?.Finished ?? false);
        json.WriteString("problem", autopilot?.Problem ?? "");
        // What it brakes for (metres ahead on its line, null: clear) and the pick-up it swerves for.
        if (autopilot is { ObstacleAhead: < float.PositiveInfinity } seen)
        {
            json.WriteNumber("obstacleAhead", Round(seen.ObstacleAhead));
        }
        else
        {
            // Reached without an autopilot and when the distance is infinity or NaN, since neither
            // compares as less than infinity.
            json.WriteNull("obstacleAhead");
        }

        // NaN stands for no pick-up, and it needs IsNaN because NaN is unequal even to itself.
        if (autopilot is { PickupDistance: var pickup } && !float.IsNaN(pickup))
        {
            json.WriteNumber("pickupAt", Round(pickup));
        }
        else
        {
            json.WriteNull("pickupAt");
        }

        json.WriteEndObject();
        // The autopilot's own route wins; otherwise the first one found in the world is used, so a
        // vehicle driven by hand still gets its place on the road.
        if ((autopilot?.Route ?? World.FindFirst<RoadRoute>()) is { } route)
        {
            json.WriteStartObject("road");
            json.WriteString("route", route.Owner.Name);
            json.WriteNumber("length", Round(route.Length));
            // Locates the same position that was written above. The autopilot's distance is passed
            // along only while it drives; in other cases the argument is -1.
            var distance = route.Locate(p, out var lateral, autopilot is { Driving: true } ? autopilot.Distance : -1f);
            json.WriteNumber("distance", Round(distance));
            json.WriteNumber("offset", Round(lateral));
            json.WriteEndObject();
        }
        else
        {
            json.WriteNull("road");
        }

        json.WriteEndObject();
    }

    /// <summary>
    /// A missing button is written as neither enabled nor pressed, so each key keeps the same two
    /// fields.
    /// </summary>
    private static void Control(Utf8JsonWriter json, string name, KitButton? button)
    {
        json.WriteStartObject(name);
        json.WriteBoolean("enabled", button?.Enabled ?? false);
        json.WriteBoolean("pressed", button?.isPressed ?? false);
        json.WriteEndObject();
    }

    private static void Vector(string name, Utf8JsonWriter json, Vector3 v)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(Round(v.X));
        json.WriteNumberValue(Round(v.Y));
        json.WriteNumberValue(Round(v.Z));
        json.WriteEndArray();
    }

    /// <summary>
    /// Brings degrees into -180 to 180: 355 becomes -5, -190 becomes 170, and 180 stays 180. The
    /// remainder is taken first, so a single turn added or subtracted is enough.
    /// </summary>
    private static float Signed(float degrees)
    {
        var d = degrees % 360f;
        return Round(d > 180f ? d - 360f : d < -180f ? d + 360f : d);
    }

    /// <summary>
    /// Three decimals. NaN and infinity become 0 because Utf8JsonWriter throws on them, which would
    /// break off the whole dump.
    /// </summary>
    private static float Round(float v) => float.IsFinite(v) ? MathF.Round(v, 3) : 0f;
}
