using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Core;

/// <summary>
/// The state that travels from scene to scene, and the one way of switching scenes: always through
/// "LoadingScreen", which loads the build index its table gives for <see cref="levelToLoad"/>.
/// </summary>
public sealed class MySceneManager : Component
{
    public const string LoadingSceneName = "LoadingScreen";

    private static readonly InstanceSlot<MySceneManager> slot = new();

    /// <summary>Mode chosen on the home scene; callers write it before <see cref="LoadLevel"/>.</summary>
    public static ModeType modeSelected = ModeType.PassengerMode;

    /// <summary>0 = the home scene; 1..N = the level of the chosen mode's level map.</summary>
    public static int levelToLoad;

    /// <summary>Levels in a level map; the loading screen rewrites it at every start.</summary>
    public static int totalLevels = 15;

    /// <summary>Set by a level's own exit buttons; tells the loading screen to show no interstitial.</summary>
    public static bool goToHomeScenePressed;

    public static MySceneManager? instance => slot.Value;

    protected override void OnCreated() => slot.Claim(this);

    public void LoadLevel(int levelNumber)
    {
        levelToLoad = levelNumber;
        ShowLoadingScreen();
    }

    public void LoadHome()
    {
        levelToLoad = 0;
        ShowLoadingScreen();
    }

    /// <summary>Replaces the current scene with the loading scene from the next frame on.</summary>
    public void ShowLoadingScreen()
    {
        var world = Owner?.World ?? World.CurrentOrNull;
        if (world == null)
        {
            Runtime.Logging.Log.Error("ShowLoadingScreen called with no running world.");
            return;
        }

        world.Scenes.Load(LoadingSceneName);
    }

    /// <summary>Puts the statics back to their values at program start (tests and a fresh run of the host).</summary>
    internal static void ResetStatics()
    {
        modeSelected = ModeType.PassengerMode;
        levelToLoad = 0;
        totalLevels = 15;
        goToHomeScenePressed = false;
        slot.Set(null);
    }
}
