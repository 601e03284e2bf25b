using System.Numerics;
using Rickshaw.Content.Animations;
using Rickshaw.Content.Models;
using Rickshaw.Content.Roads;
using Rickshaw.Content.Scenes;
using Rickshaw.Content.Toolkit;
using Rickshaw.Game.Core;
using Rickshaw.Game.Failing;
using Rickshaw.Game.Fuel;
using Rickshaw.Game.Level;
using Rickshaw.Game.Modes;
using Rickshaw.Game.Ui;
using Rickshaw.Game.Util;
using Rickshaw.Game.Vehicles;
using Rickshaw.Platform.CameraPath;
using Rickshaw.Platform.Tweening;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Content.Levels;

/// <summary>
/// How a level fails, refuels and plays its stunts: checkpoints that revive and respawn, the fuel cans of
/// the challenge run, the stunt track's fall, turbo and finish zones and its intro flight (in each level's
/// content); the crash check and the road recovery on every drivable vehicle, the fuel gauge, the boost
/// gauge and button, and the stunt mode's controller with its skip and respawn buttons (in the scene).
/// </summary>
public static class LevelPlay
{
    /// <summary>Used share of the tank per 0.05 s tick on the challenge run: a full tank lasts 100 s before the first increase.</summary>
    public const float ChallengeConsumption = 0.0005f;

    /// <summary>Metres above a spawn point a can floats.</summary>
    public const float CanLift = 0.1f;

    /// <summary>Fills in a level's content, as it is built.</summary>
    public static void WireLevel(SceneObject root, bool stunt, SceneryMaterials m)
    {
        var checkpoints = new List<SceneObject>();
        root.Walk(o =>
        {
            if (o.Layer == GameLayers.Respawn && o.Get<BoxCollider>() is { IsTrigger: true })
            {
                checkpoints.Add(o);
            }
        });

        foreach (var c in checkpoints)
        {
            c.Add<RespawnVehicle>();
        }

        if (stunt)
        {
            WireStunt(root);
        }
        else
        {
            WireCans(root, m);
        }
    }

    private static void WireStunt(SceneObject root)
    {
        var fireworks = new List<ParticleSystem?>();
        root.Walk(o =>
        {
            switch (o.Name)
            {
                case "Fall zone":
                    o.Add<FallZone>();
                    break;
                case "Turbo zone":
                    o.Add<TurboZone>();
                    break;
            }
        });

        foreach (var trigger in Find(root, "Finish trigger"))
        {
            for (var i = 0; i < 3; i++)
            {
                var burst = Effects.Fireworks(i);
                burst.SetParent(trigger, keepWorldPose: false);
                burst.SetLocalPose(new Vector3((i - 1) * 4f, 6f + i, 3f), Quaternion.Identity);
                burst.SetActive(false);
                fireworks.Add(burst.Get<ParticleSystem>());
            }

            trigger.Add<FinishZone>().fireworks = [.. fireworks];
        }

        if (root.FindChild("storyCamera") is { } intro && intro.Get<IntroCameraPath>() is { } route)
        {
            var player = intro.Add<CameraPathPlayer>();
            player.points = route.points;
            player.duration = route.duration;
            player.lookAt = route.lookAt;
            player.lookAtPoints = route.lookAtPoints;
            player.paused = true;
            intro.Get<Camera>()!.Depth = 10;
        }

        if (root.FindChild("levelCompleteStoryCamera")?.Get<Camera>() is { } finish)
        {
            finish.Depth = 10;
        }
    }

    /// <summary>The challenge run's can spawner, among the objects only that run switches on.</summary>
    private static void WireCans(SceneObject root, SceneryMaterials m)
    {
        var points = root.FindChild("GasCan spawn points");
        var data = root.FindInChildren<PassengerLevelData>(includeInactive: true);
        var holder = root.FindChild(PassengerCourse.ChallengeHolder);
        if (points == null || data == null || holder == null)
        {
            return;
        }

        var template = Scenery.FuelCan(m);
        template.FindChild("GasCan")!.Add<GasCan>().gasCanRotationSpeed = 90f;
        var spawner = Model.Child(holder, "GasCanSpawner").Add<GasCanSpawner>();
        spawner.gasCan = template;
        spawner.gasCanSpawnPositionParent = points;
        spawner.GasCanSpawnerVerticalOffset = CanLift;
        spawner.gasCanSpawnDenisty = data.gasCanSpawnDenisty;
    }

    /// <summary>Fills in the gameplay scene once its screen, controls and vehicle templates exist.</summary>
    public static void WireScene(World w, UIGamePlay ui, LevelSettingManager setup, VehicleSpawnerGamePlay? spawner)
    {
        foreach (var vehicle in spawner?.vehicles ?? [])
        {
            if (vehicle != null)
            {
                WireVehicle(vehicle);
            }
        }

        var controls = ui.controlsCanvas?.FindInChildren<KitControls>(includeInactive: true);
        controls?.boost?.Owner.Add<NOSController>();
        WireGauges(ui, setup);
        WireStuntMode(w, ui, controls);
    }

    private static void WireVehicle(SceneObject vehicle)
    {
        vehicle.Add<CrashCheck>();
        vehicle.Add<RoadRecovery>();
        if (vehicle.FindDescendant("Boost flame") is { } flame && flame.Get<ParticleSystem>() is { } particles)
        {
            // The flame stays switched on and is started and stopped by the boost.
            particles.PlayOnEnable = false;
            flame.SetActive(true);
            vehicle.Add<ParticleSystemController>().particleSystem = [particles];
        }
    }

    private static void WireGauges(UIGamePlay ui, LevelSettingManager setup)
    {
        if (ui.FuelTank?.FindChild("fuel fill") is { } fill && fill.Get<UiImage>() is { } image)
        {
            image.FillAmount = 0f;
            var tank = fill.Add<FuelTank>();
            tank.fuelTankSlider = image;
            tank.gasConsumptionSpeed = ChallengeConsumption;
            var blink = ui.FuelTank.Add<AnimationController>();
            blink.useRealTime = true;
            blink.graph = InterfaceAnimations.FuelWarning;
            blink.Enabled = false;
            tank.warningAnimator = blink;
        }

        // The challenge run shows its fuel gauge and its distance; the boost gauge goes with the boost button.
        setup.challangeModeObjectsToActivate = [.. setup.challangeModeObjectsToActivate.Concat([ui.FuelTank, ui.kmCounter]).Distinct()];
        if (ui.NosSliderImage?.Owner.Parent is { } boost)
        {
            boost.Add<BoostGauge>().gauge = ui.NosSliderImage;
            boost.SetActive(true);
        }
    }

    private static void WireStuntMode(World w, UIGamePlay ui, KitControls? controls)
    {
        var stunt = w.Create("ImpossibleTracksModeController").Add<ImpossibleTracksModeController>();
        // The canvas the health bar is drawn on is the head-up display's.
        stunt.hudCanvas = ui.impossibleTracksHealthParent?.FindInParents<Canvas>()?.Owner;
        stunt.Gas = controls?.Gas;
        stunt.brake = controls?.brake;
        stunt.handBrake = controls?.handBrake;
        if (ui.impossibleTracksHealthParent is { } health)
        {
            stunt.respawnHealthParentAnimation = health.Add<TweenAnimation>();
        }

        var canvas = UiKit.Canvas(w, "impossibleTracksCanvas", sortOrder: 11);
        var skip = UiKit.Picture(w, "skipButton", canvas, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(300, 110), "SkipButton");
        skip.Add<Button>().onClick.Add(stunt, nameof(ImpossibleTracksModeController.SkipImpossibleTrackStoryCamera));
        UiKit.Text(w, "skipButton label", skip, UiKit.Center, Vector2.Zero, new Vector2(300, 110), "Skip intro", 44f, UiKit.Paper);
        // The keys on plates of their own: bare, they are lost against a bright sky or a pale deck.
        UiKit.TextOnPlate(w, "skipButton keys", skip, new Vector2(0.5f, 0f), new Vector2(0, -34), new Vector2(280, 40), "Enter, Esc, A or B", 28f, UiKit.Paper, UiKit.Ink.WithAlpha(0.85f));
        skip.SetActive(false);
        stunt.skipButton = skip;

        if (ui.controlsCanvas is { } controlsCanvas)
        {
            // Left of the boost button, above the brake pedal.
            var respawn = UiKit.Picture(w, "respawnButton", controlsCanvas, new Vector2(1f, 1f), new Vector2(-370, -430), new Vector2(140, 140), "ButtonRespawn");
            respawn.Add<Button>().onClick.Add(stunt, nameof(ImpossibleTracksModeController.LevelFailed));
            UiKit.TextOnPlate(w, "respawnButton keys", respawn, new Vector2(0.5f, 1f), new Vector2(0, 26), new Vector2(120, 40), "R or Y", 28f, UiKit.Paper, UiKit.Ink.WithAlpha(0.85f));
            respawn.SetActive(false);
            stunt.respawnButton = respawn;
        }
    }

    private static List<SceneObject> Find(SceneObject root, string name)
    {
        var found = new List<SceneObject>();
        root.Walk(o =>
        {
            if (o.Name == name)
            {
                found.Add(o);
            }
        });
        return found;
    }
}
