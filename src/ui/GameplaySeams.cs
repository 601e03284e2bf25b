using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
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
    /// <summary>The player vehicle's rigid body: the body on an active object tagged "Player", or null.</summary>
    public static RigidBody? ActiveRigidBody(World world)
    {
        // TODO: VehicleSpawnerGamePlay.instance.activeVehicleRigidBody once the gameplay spawner exists.
        foreach (var body in world.FindAll<RigidBody>())
        {
            if (body.Owner.Tag == GameTags.Player && body.IsActiveAndEnabled)
            {
                return body;
            }
        }

        return null;
    }

    /// <summary>Clears the pressed flag of one on-screen driving button (so nothing stays held through an ad).</summary>
    public static void ReleasePressedFlag(SceneObject? button)
    {
        // TODO: the vehicle kit's button component (its pressed flag) once the kit is in.
        _ = button;
    }

    /// <summary>Sets the kit's input mode (0 touch buttons, 1 tilt, 2 steering wheel) and the steering sensitivity.</summary>
    public static void SetInputType(int mode, float wheelSensitivityMultiplier)
    {
        // TODO: the kit's input type, then MySteeringSensitivity.SetMySteeringSensitivity().
        _ = mode;
        _ = wheelSensitivityMultiplier;
    }
}

/// <summary>The story call of passenger levels, as the story's controllers give it.</summary>
internal static class GameplayStory
{
    /// <summary>The turn indicator shown after the first passenger level's mission.</summary>
    public static SceneObject? TurnIndicator => null; // TODO: StoryController.instance.turnIndicator

    /// <summary>Names of the call's voice sounds: the greeting typewriter's, then the story mission's.</summary>
    public static (string Greeting, string StoryMission) VoiceNames => (string.Empty, string.Empty); // TODO: StoryDriverController typewriters

    /// <summary>Ends the call normally (the story-mission panel's OK).</summary>
    public static void EndCall()
    {
        // TODO: StoryDriverController.instance.EndCall()
    }

    /// <summary>Sends the driver on to the vehicle after a skipped call.</summary>
    public static void StartWalk3()
    {
        // TODO: StoryDriverController.instance.StartWalk3()
    }
}
