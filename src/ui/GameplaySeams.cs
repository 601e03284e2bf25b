using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Game.Vehicles;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Ui;

// The gameplay screen's reach into the parts of a level that are built in their own places. Each seam is the
// one spot where the screen, the clock and the distance counter ask them something, so that wiring a part
// in means changing one body here, not every caller. Until a part exists, its seam answers safely.

/// <summary>The running level as the level set-up describes it (mode, level number, level count, clock start).</summary>
internal static class GameplayLevel
{
    /// <summary>The clock's start when a scene has no level set-up (scenes built by tests, a bare level).</summary>
    public const int FallbackMinutes = 5;

    // The level set-up of the gameplay scene says it; scenes without one (tests, a bare level) fall back on
    // the cross-scene state.
    public static ModeType Mode => Setup?.currentMode ?? MySceneManager.modeSelected;

    public static int CurrentLevelNumber => Setup?.currentLevelNumber ?? MySceneManager.levelToLoad;

    public static int TotalLevels => Setup?.totalLevels ?? MySceneManager.totalLevels;

    public static bool TryGetTimer(out int minutes, out int seconds)
    {
        if (Setup is { } setup && (setup.uiTimerMinutes > 0 || setup.uiTimerSeconds > 0))
        {
            minutes = setup.uiTimerMinutes;
            seconds = setup.uiTimerSeconds;
            return true;
        }

        minutes = FallbackMinutes;
        seconds = 0;
        return false;
    }

    private static Level.LevelSettingManager? Setup =>
        Level.LevelSettingManager.instance is { currentSceneIsMainMenu: false } setup ? setup : null;
}

/// <summary>The player's vehicle and its driving controls, as the vehicle kit gives them.</summary>
internal static class GameplayVehicle
{
    /// <summary>The player vehicle's rigid body while the vehicle is active, or null.</summary>
    public static RigidBody? ActiveRigidBody(World world)
    {
        if (VehicleSpawnerGamePlay.instance is { } spawner)
        {
            var body = spawner.activeVehicleRigidBody ?? spawner.activeVehicle?.Get<RigidBody>();
            return body is { IsActiveAndEnabled: true } ? body : null;
        }

        // A scene without the gameplay spawner (a test's): the body on an active object tagged "Player".
        foreach (var body in world.FindAll<RigidBody>())
        {
            if (body.Owner.Tag == GameTags.Player && body.IsActiveAndEnabled)
            {
                return body;
            }
        }

        return null;
    }

    /// <summary>The player's vehicle object while it is active, or null.</summary>
    public static SceneObject? ActiveVehicle(World world) =>
        VehicleSpawnerGamePlay.instance?.activeVehicle is { IsAlive: true } v ? v : ActiveRigidBody(world)?.Owner;

    /// <summary>The player's vehicle as the spawner made it (switched off until the story hands over), or null.</summary>
    public static SceneObject? SpawnedVehicle(World world)
    {
        if (VehicleSpawnerGamePlay.instance?.activeVehicle is { IsAlive: true } v)
        {
            return v;
        }

        foreach (var body in world.FindAll<RigidBody>(includeInactive: true))
        {
            if (body.Owner.Tag == GameTags.Player)
            {
                return body.Owner;
            }
        }

        return null;
    }

    /// <summary>Lines the traffic pooling volume up with the vehicle once it drives (the story's switch to play asks for it).</summary>
    public static void AlignTrafficPooler() => VehicleSpawnerGamePlay.instance?.StartSetXAxisOfPooler();

    /// <summary>The scene's driving controls, or null.</summary>
    public static KitControls? Controls(World world) => world.FindFirst<KitControls>(includeInactive: true);

    /// <summary>Clears the pressed flag of one on-screen driving button (so nothing stays held through an ad).</summary>
    public static void ReleasePressedFlag(SceneObject? button)
    {
        if (button?.Get<KitButton>() is { } kit)
        {
            kit.isPressed = false;
        }
    }

    /// <summary>Sets the kit's input mode (0 touch buttons, 1 tilt, 2 steering wheel) and the steering sensitivity.</summary>
    public static void SetInputType(World world, int mode, float wheelSensitivityMultiplier)
    {
        var multiplier = wheelSensitivityMultiplier;
        MySteeringSensitivity.WheelSensitivitySource = () => multiplier;
        Controls(world)?.SetInputMode((KitInputMode)mode);
        MySteeringSensitivity.SetMySteeringSensitivity();
    }
}

/// <summary>The story call of passenger levels, as the story's controllers give it.</summary>
internal static class GameplayStory
{
    /// <summary>The turn indicator shown after the first passenger level's mission.</summary>
    public static SceneObject? TurnIndicator => Passengers.StoryController.instance?.turnIndicator;

    /// <summary>Names of the call's voice sounds: the greeting typewriter's, then the story mission's.</summary>
    public static (string Greeting, string StoryMission) VoiceNames =>
        Passengers.StoryDriverController.instance is { } driver
            ? (driver.helloMikeyTypeWriter?.musicFileNameToPlay ?? string.Empty, driver.storyMissionTypeWriter?.musicFileNameToPlay ?? string.Empty)
            : (string.Empty, string.Empty);

    /// <summary>Ends the call normally (the story-mission panel's OK).</summary>
    public static void EndCall() => Passengers.StoryDriverController.instance?.EndCall();

    /// <summary>Sends the driver on to the vehicle after a skipped call.</summary>
    public static void StartWalk3() => Passengers.StoryDriverController.instance?.Skip();
}
