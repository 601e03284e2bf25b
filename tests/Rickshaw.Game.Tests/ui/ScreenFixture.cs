/*
 * Builds a gameplay screen without a real scene, for tests that drive its UI. The constructor sets
 * the static game state and preferences first, then assembles the screen under an inactive root,
 * and finally activates the root and runs one frame, so the components start with their references
 * filled in. Tests then advance time through Frames and Seconds, or call Complete to finish the
 * level, and read the exposed objects. The fixture owns the harness, so disposing it ends the
 * world that those objects live in.
 */
using Rickshaw.Game.Audio;
using Rickshaw.Game.Core;
using Rickshaw.Game.Level;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.UI;
using Rickshaw.TestSupport;

namespace Rickshaw.Game.Tests.Ui;

/// <summary>
/// A gameplay screen with its panels as plain objects, the clock, the three music tracks and a player
/// body, for a mode and level; driving starts at once unless the controls canvas starts hidden.
/// </summary>
internal sealed class ScreenFixture : IDisposable
{
    public const string Music = "GamePlayMusic";
    public const string Success = "LevelCompleteMusic";
    public const string Failure = "LevelFailedMusic";

    public ScreenFixture(ModeType mode = ModeType.PassengerMode, int level = 1, int totalLevels = 15, bool driving = true, Action<GameHarness>? prefs = null)
    {
        H = new GameHarness();
        // These values are static and outlive a fixture, so they are written anew here, before any
        // component that could read them exists.
        MySceneManager.modeSelected = mode;
        MySceneManager.levelToLoad = level;
        MySceneManager.totalLevels = totalLevels;
        SaveData.instance = new SaveData();
        H.Prefs.SetString(PreferenceKeys.Sound, "on");
        H.Prefs.SetString(PreferenceKeys.Music, "on");
        // The callback runs after the defaults, so a test can override sound and music, and before
        // any component is created.
        prefs?.Invoke(H);
        var w = H.World;
        w.Create("MySceneManager").Add<MySceneManager>();

        var root = w.Create("gameplay");
        // Nothing under the root goes live until its references are set; activating it at the end
        // starts the components together.
        root.SetActive(false);
        Audio = w.Create("MyAudioManager", root).Add<MyAudioManager>();
        Audio.sounds = [Track(Music), Track(Success), Track(Failure), Track("PhoneRinging"), Track("OKIWill")];

        Ui = w.Create("UIGamePlay", root).Add<UIGamePlay>();
        Ui.rewardMinValue = 100;
        Ui.rewardMaxValue = 200;
        Ui.gamePlayMusicClipName = Music;
        Ui.successMusicClipName = Success;
        Ui.failureMusicClipName = Failure;
        Ui.controlsCanvas = Object(root, "controlsCanvas", driving);
        // Fills the public SceneObject fields that are still null with hidden objects named after
        // the field, so a new panel field needs no change here. The controls canvas was set above
        // and keeps its own state; the camera fade instance is deliberately left null.
        foreach (var f in typeof(UIGamePlay).GetFields())
        {
            if (f.FieldType == typeof(SceneObject) && f.GetValue(Ui) == null && f.Name != nameof(UIGamePlay.cameraFadeCanvasInstance))
            {
                f.SetValue(Ui, Object(root, f.Name, false));
            }
        }

        // The texts and spawners hang under panels that the loop above has just created, so they
        // must come after it.
        Ui.modeTypeText = Text(Ui.levelInfoParent!, "modeTypeText");
        Ui.levelNumberText = Text(Ui.levelInfoParent!, "levelNumberText");
        Ui.rewardValue = Text(Ui.levelComplete!, "rewardValue");
        for (var i = 0; i < 5; i++)
        {
            Object(Ui.trafficSpawnerObjects!, "traffic spawner " + i, true);
        }

        Clock = w.Create("MyTimeManager", root).Add<MyTimeManager>();
        Clock.timer = Text(root, "timer");

        Vehicle = w.Create("player", root);
        Vehicle.Tag = GameTags.Player;
        Body = Vehicle.Add<RigidBody>();
        // Without gravity the body does not fall while frames run, as there is no ground here.
        Body.AffectedByGravity = false;

        root.SetActive(true);
        H.Host.Frame();
    }

    public GameHarness H { get; }

    public UIGamePlay Ui { get; }

    public MyTimeManager Clock { get; }

    public MyAudioManager Audio { get; }

    public SceneObject Vehicle { get; }

    public RigidBody Body { get; }

    public string Version => H.App.Version;

    public void Frames(int n = 1) => H.Host.Frames(n);

    public void Seconds(float s) => H.Host.Seconds(s);

    /// <summary>Completes the level and runs frames until its sequence has frozen the game.</summary>
    public void Complete()
    {
        // Set before the call so that the completion sequence does not wait for exit animations,
        // which do not play here.
        Ui.exitingAnimationsCompleted = true;
        Ui.LevelComplete();
        H.Host.Frames(2);
    }

    /// <summary>
    /// Asks for activity in the whole tree, so a panel switched on inside a hidden parent counts as
    /// closed, and so does null.
    /// </summary>
    public static bool Open(SceneObject? o) => o is { ActiveInTree: true };

    /// <summary>
    /// 16000 zero samples at 8000 a second make two seconds of silence, looped so that a track does
    /// not run out during a test.
    /// </summary>
    private static Sound Track(string name) =>
        new() { name = name, clip = AudioClip.FromSamples(name, new float[16000], 8000, 1), loop = true };

    private SceneObject Object(SceneObject parent, string name, bool active)
    {
        var o = H.World.Create(name, parent);
        o.SetActive(active);
        return o;
    }

    private UiText Text(SceneObject parent, string name)
    {
        var t = H.World.Create(name, parent).Add<UiText>();
        return t;
    }

    public void Dispose() => H.Dispose();
}
