using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Vehicles;

/// <summary>
/// Creates the player's vehicle of a level at its own pose (the level's start point), inactive, and
/// keeps the references the other gameplay parts use; at level start it activates the vehicle in the
/// impossible-tracks mode and puts the traffic pooling volume in front of the main camera.
/// </summary>
public sealed class VehicleSpawnerGamePlay : Component
{
    private static readonly InstanceSlot<VehicleSpawnerGamePlay> slot = new();
    private static readonly Func<float> steeringScale = MySteeringSensitivity.Multiplier;

    /// <summary>Template of the traffic pooling volume; a box collider sits in its children.</summary>
    public SceneObject? trafficPooler;

    /// <summary>Drivable vehicle templates, model k at index k − 1.</summary>
    public SceneObject[] vehicles = [];

    public SceneObject? activeVehicle;

    public RigidBody? activeVehicleRigidBody;

    public SceneObject? activeTrafficPooler;

    public Quaternion trafficPoolerRotation = Quaternion.Identity;

    /// <summary>
    /// The gameplay screen's mission panel: while it is open the pooler alignment freezes the game
    /// (its OK button sets the time scale back to 1).
    /// </summary>
    public SceneObject? mission;

    /// <summary>
    /// Scene data: activate the vehicle at level start in every mode. For a scene whose story does not
    /// yet switch to play; with a story it stays false and the story activates the vehicle.
    /// </summary>
    public bool activateWithoutStory;

    public static VehicleSpawnerGamePlay? instance => slot.Value;

    /// <summary>The model number created (1-based), after the "CurrentVehicle" preference was checked.</summary>
    public int ModelNumber { get; private set; }

    protected override void OnCreated()
    {
        slot.Claim(this);
        if (vehicles.Length == 0)
        {
            Runtime.Logging.Log.Error($"{Owner.Path}: no vehicle templates; the level has no vehicle.");
            return;
        }

        var stored = GameServices.Prefs.GetInt(PreferenceKeys.CurrentVehicle, 1);
        ModelNumber = stored;
        if (stored < 1 || stored > vehicles.Length || vehicles[stored - 1] == null)
        {
            // The store is a file a player can edit: a number that is no vehicle must not cost the level its vehicle.
            Runtime.Logging.Log.Warning($"CurrentVehicle {stored} is not a vehicle of this scene; using vehicle 1.");
            ModelNumber = 1;
        }

        var vehicle = World.Spawn(vehicles[ModelNumber - 1], Owner.WorldPosition, Owner.WorldRotation);
        vehicle.SetActive(false);
        activeVehicle = vehicle;
        if (vehicle.Get<KitVehicleController>() is { } kit)
        {
            kit.SteeringScaleForPlayer = steeringScale;
        }
    }

    protected override void OnStarted()
    {
        if (activeVehicle == null)
        {
            return;
        }

        // The running level's mode: the level set-up copies it from the scene manager's choice.
        var mode = MySceneManager.modeSelected;
        if (mode == ModeType.ImpossibleTrackMode || activateWithoutStory)
        {
            activeVehicle.SetActive(true);
        }

        // The minimap follows the vehicle in every mode but the stunt tracks, which have none.
        if (mode != ModeType.ImpossibleTrackMode && Platform.Minimap.MinimapController.instance is { } minimap)
        {
            minimap.target = activeVehicle;
        }

        activeVehicleRigidBody = activeVehicle.Get<RigidBody>();
        if (mode == ModeType.ChallengeMode)
        {
            Fuel.GasCanSpawner.instance?.SpawnGasCanForFirstTime();
        }

        CreatePooler();
    }

    /// <summary>Starts the pooler alignment (the story's switch to play calls it).</summary>
    public void StartSetXAxisOfPooler() => StartSequence(SetXAxisOfPooler(), nameof(SetXAxisOfPooler));

    private IEnumerator<Wait> SetXAxisOfPooler()
    {
        yield return Wait.Seconds(1f);
        if (mission is { ActiveInTree: true })
        {
            Time.TimeScale = 0f;
        }

        yield return Wait.Seconds(2f);
        if (activeTrafficPooler != null && PoolerRotation() is { } rotation)
        {
            trafficPoolerRotation = rotation;
            activeTrafficPooler.WorldRotation = rotation;
        }
    }

    /// <summary>The vehicle's pitch and roll with the main camera's yaw.</summary>
    private Quaternion? PoolerRotation()
    {
        var camera = Camera.Main(World);
        if (camera == null || activeVehicle == null)
        {
            return null;
        }

        var v = MathX.ToEuler(activeVehicle.WorldRotation);
        var c = MathX.ToEuler(camera.Owner.WorldRotation);
        return MathX.Euler(v.X, c.Y, v.Z);
    }

    private void CreatePooler()
    {
        var camera = Camera.Main(World);
        if (trafficPooler == null || camera == null || PoolerRotation() is not { } rotation)
        {
            return;
        }

        trafficPoolerRotation = rotation;
        var box = trafficPooler.FindInChildren<BoxCollider>(includeInactive: true);
        var ahead = box != null ? box.Size.Z * 0.5f : 0f;
        var at = camera.Owner.TransformPoint(new Vector3(0f, 0f, ahead));
        activeTrafficPooler = World.Spawn(trafficPooler, at, rotation);
        activeTrafficPooler.SetParent(camera.Owner, keepWorldPose: true);
    }
}
