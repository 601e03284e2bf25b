using System.Numerics;
using Rickshaw.Content.Audio;
using Rickshaw.Content.Pictures;
using Rickshaw.Content.Toolkit;
using Rickshaw.Content.Vehicles;
using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Game.Vehicles;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The player's side of a gameplay scene: the vehicle spawner's template with the six drivable templates
/// and the traffic pooling volume's template (the level set-up makes it at the start point), the chase
/// camera on the scene's camera pivot, and the on-screen driving controls under the gameplay screen's
/// controls canvas.
/// </summary>
public static class PlayerVehicleSet
{
    /// <summary>Builds the controls and the chase camera; returns the spawner's template.</summary>
    public static SceneObject Build(World w, SceneObject cameraPivot, UIGamePlay screen)
    {
        var canvas = screen.controlsCanvas ?? UiKit.Canvas(w, "controlsCanvas", sortOrder: 5);
        var controls = DrivingControls.Build(w, canvas);
        controls.SetInputMode(MySteeringSensitivity.ModeFor(GameServices.Prefs.GetString(PreferenceKeys.Controller, "buttons")));
        cameraPivot.Add<KitFollowCamera>();
        return SpawnerTemplate(controls, screen.mission);
    }

    /// <summary>The vehicle spawner's template: every drivable model and the pooling volume.</summary>
    public static SceneObject SpawnerTemplate(KitControls? controls, SceneObject? mission)
    {
        var root = new SceneObject("VehicleSpawnerGamePlay");
        var spawner = root.Add<VehicleSpawnerGamePlay>();
        spawner.vehicles = new SceneObject[Models.Rickshaws.Count];
        for (var i = 0; i < spawner.vehicles.Length; i++)
        {
            spawner.vehicles[i] = Template(i, controls);
        }

        spawner.trafficPooler = TrafficPooler();
        spawner.mission = mission;

        // Passenger and challenge levels open with the story, whose switch to play brings the vehicle on.
        spawner.activateWithoutStory = false;
        return root;
    }

    /// <summary>Drivable model <paramref name="index"/> with the game's components: driver, lights and sounds.</summary>
    public static SceneObject Template(int index, KitControls? controls)
    {
        var root = DrivableRickshaws.Build(index).Root;
        var kit = root.Get<KitVehicleController>()!;
        kit.controls = controls;

        var driver = root.FindChild("Driver seat")!.FindInChildren<AnimationController>(includeInactive: true)!;
        driver.Owner.Add<DriverAndSteeringAnimations>().driverAnimator = driver;
        driver.Owner.Add<RikshawDriverTransformCorrection>();
        root.Add<VehiclesLightSwitch>().vehicleLightToTurnOn = root.FindChild("Lights");
        var state = root.Add<PlayerVehicleState>();
        state.model = index + 1;
        state.modelName = Models.Rickshaws.Designs[index].Name;
        state.lights = root.FindChild("Lights");

        var sound = root.Add<KitEngineSound>();
        var sounds = Model.Child(root, "Sounds");
        sound.idle = Player(sounds, GameSounds.EngineIdle);
        sound.engine = Player(sounds, GameSounds.EngineLoop);
        sound.squeal = Player(sounds, GameSounds.TyreSqueal);
        sound.horn = Player(sounds, GameSounds.Horn);
        return root;
    }

    private static AudioPlayer Player(SceneObject parent, string name)
    {
        var player = Model.Child(parent, name).Add<AudioPlayer>();
        player.clip = GameSounds.Shared.Get(name);
        return player;
    }

    /// <summary>The traffic pooling volume: a large sphere round the camera and a box just in front of it.</summary>
    public static SceneObject TrafficPooler()
    {
        var root = new SceneObject("trafficPooler") { Layer = GameLayers.TrafficPooler };
        var box = Model.Child(root, "small box");
        box.Tag = GameTags.SmallBox;
        Model.Box(box, Vector3.Zero, new Vector3(14f, 8f, 30f), trigger: true);
        var sphere = Model.Child(root, "big sphere");
        sphere.Tag = GameTags.BigSphere;
        Model.Sphere(sphere, Vector3.Zero, 140f, trigger: true);
        Model.SetLayer(root, GameLayers.TrafficPooler);
        return root;
    }
}

/// <summary>The on-screen driving controls of every scheme, with their hints, under a canvas.</summary>
public static class DrivingControls
{
    public static KitControls Build(World w, SceneObject canvas)
    {
        var root = w.Create("drivingControls", canvas);
        root.Add<UiRect>().Stretch();
        var controls = root.Add<KitControls>();
        var bottomLeft = new Vector2(0f, 1f);
        var bottomRight = new Vector2(1f, 1f);

        // Pedals, hand brake and boost in every scheme, on the right.
        controls.Gas = Button(w, "Gas", root, bottomRight, new Vector2(-150, -180), new Vector2(170, 245), "ControlGas");
        controls.brake = Button(w, "brake", root, bottomRight, new Vector2(-370, -150), new Vector2(210, 190), "ControlBrake");
        controls.handBrake = Button(w, "handBrake", root, bottomRight, new Vector2(-580, -130), new Vector2(150, 150), "ControlHandBrake");
        controls.boost = Button(w, "boost", root, bottomRight, new Vector2(-150, -430), new Vector2(150, 150), "ControlBoost");

        // Arrows for the buttons scheme, the wheel for the steering scheme, a hint for tilt.
        var arrows = w.Create("buttonsModeWidgets", root);
        arrows.Add<UiRect>().Stretch();
        controls.left = Button(w, "left", arrows, bottomLeft, new Vector2(140, -150), new Vector2(190, 190), "ControlLeft");
        controls.right = Button(w, "right", arrows, bottomLeft, new Vector2(370, -150), new Vector2(190, 190), "ControlRight");
        controls.buttonsModeWidgets = arrows;

        var wheelRoot = w.Create("steeringModeWidgets", root);
        wheelRoot.Add<UiRect>().Stretch();
        var wheel = UiKit.Picture(w, "steeringWheel", wheelRoot, bottomLeft, new Vector2(250, -250), new Vector2(380, 380), "ControlSteeringWheel");
        controls.steeringWheel = wheel.Add<KitSteeringWheel>();
        controls.steeringModeWidgets = wheelRoot;

        var tiltRoot = w.Create("tiltModeWidgets", root);
        tiltRoot.Add<UiRect>().Stretch();
        UiKit.Text(w, "tiltHint", tiltRoot, bottomLeft, new Vector2(300, -120), new Vector2(560, 120),
            "Tilt to steer: right stick, or hold the right mouse button and move sideways", 30f, UiKit.Paper).wrap = true;
        controls.tiltModeWidgets = tiltRoot;

        // Between the minimap (left) and the health or fuel bar (right), on a solid plate: the road behind
        // it must not make it hard to read, and it must not cover the bars' icons.
        var hints = UiKit.Panel(w, "drivingHints", root, new Vector2(0.5f, 0f), new Vector2(-105, 146), new Vector2(980, 150), Palette.NavyDeep.WithAlpha(0.94f), 24f);
        hints.Get<UiImage>()!.raycastTarget = false;
        hints.Add<UiGroup>().blocksPointer = false;
        // The level's banner (mode and number) takes the top of the screen for its first four seconds.
        hints.Add<KitControlHints>().delaySeconds = 4.5f;
        var keyHints = hints.Add<DrivingKeyHints>();
        var (keys, more) = DrivingKeyHints.Lines(KeyBindings.Of(w));
        keyHints.keyHints = UiKit.Text(w, "keyHints", hints, new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(950, 42), keys, 28f, UiKit.Paper);
        keyHints.moreKeyHints = UiKit.Text(w, "moreKeyHints", hints, new Vector2(0.5f, 0f), new Vector2(0, 54), new Vector2(950, 42), more, 28f, UiKit.Paper);
        UiKit.Text(w, "padHints", hints, new Vector2(0.5f, 0f), new Vector2(0, 98), new Vector2(950, 40),
            "Pad: triggers gas/brake, stick steers, L3 horn, B hand brake, X boost, Y back on road", 24f, UiKit.Paper);
        return controls;
    }

    private static KitButton Button(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string picture)
    {
        var o = UiKit.Picture(w, name, parent, anchor, position, size, picture);
        o.Get<UiImage>()!.preserveAspect = true;
        return o.Add<KitButton>();
    }
}
