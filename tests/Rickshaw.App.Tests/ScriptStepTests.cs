/*
 * Runs short scripts through the real parser, runner and headless host against a small scene, then
 * looks at what reached the game. Run builds the world, loads its one scene, parses the script and
 * plays it to the end; the tests then read the result, the probe's counts, the world and the dump.
 * The probe sits on a UI image, so it sees keys, gamepad, tilt and pointer as a game component
 * would, and it also offers the operations that invoke calls. The host steps 60 frames to a second
 * of game time, which is where the expected frame counts come from.
 */
using System.Numerics;
using System.Text.Json;
using Rickshaw.App.Automation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Scenes;
using Rickshaw.Runtime.UI;

namespace Rickshaw.App.Tests;

/// <summary>The steps that play a level: held input, touches held and dragged, waiting on the dump, calls and placing.</summary>
public class ScriptStepTests
{
    /// <summary>
    /// xUnit creates the class anew for each case, so this runs before every one. The switch is
    /// static and isn't set back here.
    /// </summary>
    public ScriptStepTests()
    {
        Log.ConsoleEnabled = false;
    }

    /// <summary>Counts what the game would see of the input, frame by frame, and offers operations to call.</summary>
    private sealed class Probe : Component, IStateDumpFields, IPointerDown, IPointerUp, IPointerDrag
    {
        public int framesW;
        public int framesPadA;
        public float lastLeftX;
        public Vector3 lastTilt;
        public int framesPointerDown;
        public Vector2 dragged;
        public Vector2 releasedAt;
        public int counter;
        /// <summary>
        /// Written only by Take, Label and Point, so a value other than null shows that one of them
        /// was really called.
        /// </summary>
        public object? lastArgument;

        public string Section => "level";

        /// <summary>
        /// The counter goes up once a frame, which gives the waituntil steps a dump value that
        /// changes as the game runs.
        /// </summary>
        protected override void OnFrame()
        {
            counter++;
            framesW += Input.IsDown(Key.W) ? 1 : 0;
            framesPadA += Input.IsDown(PadButton.A) ? 1 : 0;
            lastLeftX = Input.Axis(PadAxis.LeftX);
            lastTilt = Input.Tilt;
        }

        /// <summary>
        /// Stores the frame of the press as a negative number, and the release adds its own frame,
        /// leaving the frames between: pressed at 100 and released at 130, it reads 30. It assigns
        /// rather than adds, so each press starts a new count and only the last one is left at the
        /// end.
        /// </summary>
        public void OnPointerDown(PointerEvent e) => framesPointerDown = -(int)Time.FrameCount;

        public void OnPointerUp(PointerEvent e)
        {
            framesPointerDown += (int)Time.FrameCount;
            releasedAt = e.Position;
        }

        public void OnPointerDrag(PointerEvent e) => dragged += e.Delta;

        public void SetCounter(int value) => counter = value;

        public void Take(float value) => lastArgument = value;

        public void Label(string value) => lastArgument = value;

        /// <summary>
        /// Takes a scene object, so the script must pass a name with @, which the runner looks up
        /// among the active objects before the call.
        /// </summary>
        public void Point(SceneObject value) => lastArgument = value;

        public void Fail() => throw new InvalidOperationException("broken on purpose");

        public void WriteFields(Utf8JsonWriter json)
        {
            json.WriteNumber("counter", counter);
            json.WriteString("name", "probe");
        }
    }

    private sealed class Car : Component, IPlayerVehicle
    {
        public SceneObject Vehicle => Owner;

        public void PlaceAt(Vector3 position, Quaternion rotation) => Owner.SetWorldPose(position, rotation);
    }

    /// <summary>A second contributor of "level" that is not a component: its fields join the probe's.</summary>
    private sealed class Timer : IStateDumpFields
    {
        public string Section => "level";

        public void WriteFields(Utf8JsonWriter json)
        {
            json.WriteString("name", "dropped: the probe wrote it first");
            json.WriteBoolean("paused", false);
        }
    }

    /// <summary>
    /// Its exception must end up as text in its own "traffic" section, without stopping the rest of
    /// the dump.
    /// </summary>
    private sealed class Broken : IStateDumpFields
    {
        public string Section => "traffic";

        public void WriteFields(Utf8JsonWriter json) => throw new InvalidOperationException("no traffic yet");
    }

    /// <summary>A real clock under which every frame takes a whole second: a game all but frozen.</summary>
    private sealed class CrawlingClock : TimeProvider
    {
        private long seconds;

        public override long TimestampFrequency => 1;

        /// <summary>
        /// Time moves by one second per reading, not by itself, so the number of frames that pass
        /// depends on how often the runner reads the clock.
        /// </summary>
        public override long GetTimestamp() => seconds++;
    }

    /// <summary>
    /// Plays a script in a fresh world and returns everything the tests inspect. A script that
    /// doesn't parse throws here, so a typo in a test isn't mistaken for a step that failed.
    /// Without the car the scene has no player vehicle; without a clock the runner gets null and
    /// uses its own choice.
    /// </summary>
    private static (ScriptResult Result, Probe Probe, World World, StateDumper Dumper) Run(string script, bool withCar = true, TimeProvider? realClock = null)
    {
        var world = new World();
        Probe? probe = null;
        world.Scenes.Register(new DelegateScene("Level", w =>
        {
            UiSystem.Install(w);
            var canvas = w.Create("Canvas");
            // The canvas has the same size as the host's view below, 1280 by 720, so UI units and
            // pointer positions are the same numbers.
            canvas.Add<Canvas>().referenceResolution = new Vector2(1280f, 720f);
            var pad = w.Create("Steering Wheel", canvas);
            var r = pad.Add<UiRect>();
            // With anchors and pivot at zero, the position is the rectangle's corner: it covers
            // 100 to 300 on both axes, and its centre, where touches land, is (200, 200).
            r.anchorMin = r.anchorMax = r.pivot = Vector2.Zero;
            r.anchoredPosition = new Vector2(100f, 100f);
            r.sizeDelta = new Vector2(200f, 200f);
            pad.Add<UiImage>();
            probe = pad.Add<Probe>();
            if (withCar)
            {
                w.Create("Rickshaw").Add<Car>();
            }

            var marker = w.Create("pickUpApproach1");
            marker.SetWorldPose(new Vector3(10f, 2f, -30f), Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f));
        }));
        StateDumpContributors.Register(world, new Timer());
        StateDumpContributors.Register(world, new Broken());
        var host = new HeadlessGameHost(world, new Vector2(1280f, 720f));
        // Loading runs the scene's delegate, which sets the probe; that must happen before the
        // script runs and before the probe is returned as not null.
        world.Scenes.LoadNow(0);
        var steps = ScriptParser.Parse(script, out var error) ?? throw new InvalidOperationException(error);
        var dumper = new StateDumper(new InterfaceProbe());
        return (new ScriptRunner(host, new InterfaceProbe(), dumper, realClock).Run(steps), probe!, world, dumper);
    }

    [Fact]
    public void Held_input_lasts_across_steps_and_reaches_the_game_as_the_devices_feed_it()
    {
        // The axis and the tilt are never let go, so their last values can still be read at the
        // end. The holdbutton comes before the drag on purpose of order: its press is overwritten
        // in the probe's count, and since it doesn't move it adds nothing to the dragged distance.
        var (result, probe, world, _) = Run("""
            keydown W
            padbutton a down
            pad LeftX -0.5
            tilt 0.5
            wait 0.5
            keyup W
            padbutton A up
            wait 0.5
            holdbutton "Steering Wheel" 1
            drag "Canvas/Steering Wheel" 120 -40 0.5
            """);
        Assert.True(result.Ok, result.Error);

        // Held through the half second of the wait (30 frames), and no frame longer.
        Assert.Equal(30, probe.framesW);
        Assert.Equal(30, probe.framesPadA);
        Assert.Equal(-0.5f, probe.lastLeftX);
        Assert.True(world.Input.GamepadConnected);

        // Half tilt is 30 degrees: gravity reads sin 30 to the right.
        Assert.Equal(0.5f, probe.lastTilt.X, 3);
        Assert.Equal(-MathF.Cos(MathF.PI / 6f), probe.lastTilt.Y, 3);

        // The drag went down at the centre (200, 200), moved over 30 frames and let go where it ended.
        Assert.Equal(new Vector2(120f, -40f), probe.dragged);
        Assert.Equal(new Vector2(320f, 160f), probe.releasedAt);
        Assert.Equal(30, probe.framesPointerDown);
    }

    [Fact]
    public void Waituntil_invoke_and_place_act_on_the_dump_the_components_and_the_player_vehicle()
    {
        // After SetCounter 100 the next frame makes the counter 101, so the wait for more than 100
        // ends well within its second. The "paused" field comes from the registered timer, not
        // from a component. The Replace turns the backslashed path into a quoted one before the
        // parser sees it.
        var (result, probe, world, dumper) = Run("""
            waituntil level.counter >= 10
            invoke "Steering Wheel" SetCounter 100
            waituntil level.counter > 100 1
            waituntil level.paused == false
            waituntil scene == "Level"
            invoke Canvas/Steering\ Wheel Take 2.5
            place pickUpApproach1
            """.Replace("Canvas/Steering\\ Wheel", "\"Canvas/Steering Wheel\"", StringComparison.Ordinal));
        Assert.True(result.Ok, result.Error);
        Assert.Equal(2.5f, probe.lastArgument);
        var car = world.AllObjects().Single(o => o.Name == "Rickshaw");
        Assert.Equal(new Vector3(10f, 2f, -30f), car.WorldPosition);

        // "level" is filled by a component and a registered contributor; a failing one keeps its error to itself.
        using var doc = JsonDocument.Parse(dumper.ToJson(world));
        var level = doc.RootElement.GetProperty("level");
        // Component fields come first and the contributor's after them; the second "name" is
        // dropped, so the JSON has no duplicate key.
        Assert.Equal(["counter", "name", "paused"], level.EnumerateObject().Select(p => p.Name));
        Assert.Equal("probe", level.GetProperty("name").GetString());
        Assert.Contains("no traffic yet", doc.RootElement.GetProperty("traffic").GetRawText());
        // Sections that nothing fills are still present, as null, so a reader can count on the
        // keys.
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("player").ValueKind);
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("garage").ValueKind);
    }

    /// <summary>
    /// A null error means the step must succeed. The counter reads 6 in its row because 0.1 s is
    /// six frames at 60 a second, and the probe adds one in each.
    /// </summary>
    [Theory]
    [InlineData("invoke \"Steering Wheel\" Label \"Stunt track 3\"", null)]
    [InlineData("invoke \"Steering Wheel\" Point @pickUpApproach1", null)]
    [InlineData("invoke \"Steering Wheel\" SetActive false", null)]
    [InlineData("invoke \"Steering Wheel\" Nothing", "no component of the active object 'Canvas/Steering Wheel' has an operation 'Nothing'")]
    [InlineData("invoke \"Steering Wheel\" SetCounter \"ten\"", "Probe.SetCounter does not take an argument of type String")]
    [InlineData("invoke \"Steering Wheel\" Point @Nobody", "no active object named 'Nobody' for the argument")]
    [InlineData("invoke \"Steering Wheel\" Fail", "Probe.Fail on Canvas/Steering Wheel failed: broken on purpose")]
    [InlineData("invoke Ghost Fail", "no active object named 'Ghost'")]
    [InlineData("waituntil level.missing == 1 0.1", "the dump has no 'level.missing' after 0.1 s")]
    [InlineData("waituntil level.counter < 0 0.1", "'level.counter' was 6 after 0.1 s")]
    [InlineData("waituntil scene > 2 0.1", "'scene' is \"Level\", which cannot be compared with 2")]
    [InlineData("place Nowhere", "no active object named 'Nowhere'")]
    public void Calls_and_waits_fail_saying_what_they_found(string line, string? error)
    {
        var (result, probe, _, _) = Run(line);
        Assert.Equal(error == null, result.Ok);
        if (error != null)
        {
            Assert.Contains(error, result.Error);
        }
        else if (!line.Contains("SetActive", StringComparison.Ordinal))
        {
            Assert.NotNull(probe.lastArgument);
        }
    }

    [Theory]
    [InlineData("waituntil level.counter < 0 30", "'level.counter' was ")]
    [InlineData("waitfor Nobody 30", "the wait gave up after")]
    [InlineData("wait 30", "the wait gave up after")]
    public void Waits_give_up_when_the_frames_crawl_in_real_time_though_the_games_clock_goes_on(string line, string start)
    {
        // 30 s of game time is 1800 frames; at a real second a frame the wait stops after 3 x 30 s + 60 s.
        var (result, _, world, _) = Run(line, realClock: new CrawlingClock());
        Assert.False(result.Ok);
        Assert.Contains(start, result.Error);
        Assert.Contains("s of real time, in which the game's clock went on by only", result.Error);
        // The limit is 150 real seconds, so about 150 frames at one reading each; the range leaves
        // room for a few readings more or less. A wait that went by game time alone would run to
        // 1800.
        Assert.InRange(world.Time.FrameCount, 140, 160);
    }

    [Fact]
    public void Place_fails_clearly_while_the_scene_has_no_player_vehicle()
    {
        // The marker still exists in this scene, so the only thing missing is the vehicle.
        var (result, _, _, _) = Run("place pickUpApproach1", withCar: false);
        Assert.False(result.Ok);
        Assert.Contains("there is no player vehicle in this scene", result.Error);
    }
}
