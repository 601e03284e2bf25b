/*
 * Tests the model viewer at two levels. Three tests start the whole program through AppMain.Run
 * with a script file; two of them then read back the JSON dumps the script wrote, and the third
 * reads the error output. The other two tests load a ViewerScene with hand-made entries into a
 * HeadlessHost and inspect its components between frames. The files of a test live in one
 * temporary directory, which Dispose deletes.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Rickshaw.App.Viewer;
using Rickshaw.Content.Audio;
using Rickshaw.Content.Models;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.App.Tests;

/// <summary>The model viewer run headless by scripts, and its scene on models and sounds of our own.</summary>
public sealed class ViewerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so fixed names such as script.txt do not collide
    /// between tests.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("rickshaw-viewer-").FullName;

    public ViewerTests()
    {
        Log.ConsoleEnabled = false;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_script_steps_through_every_model_and_each_spawns_with_triangles()
    {
        var names = ModelCatalogue.All().Select(m => m.Name).ToList();
        var script = new StringBuilder();
        for (var i = 0; i < names.Count; i++)
        {
            // The dump comes before the click, so file i shows model i. After the last click the
            // viewer has gone once round, and wrapped.json must show index 0 again.
            script.AppendLine($"dump {dir}/{i}.json").AppendLine("click NextModel");
        }

        script.AppendLine($"dump {dir}/wrapped.json");
        // The exit code is checked first, so that a script that failed shows up here and not as a
        // missing dump file below.
        Assert.Equal(AppMain.ExitOk, Run(script.ToString()));

        for (var i = 0; i < names.Count; i++)
        {
            var dump = Dump($"{i}.json");
            Assert.Equal(ViewerScene.SceneName, dump.GetProperty("scene").GetString());
            var viewer = dump.GetProperty("viewer");
            Assert.Equal(names[i], viewer.GetProperty("model").GetString());
            Assert.Equal(i, viewer.GetProperty("index").GetInt32());
            Assert.True(viewer.GetProperty("spawned").GetBoolean(), names[i]);
            // A model that was built has no problem property at all, so the test looks for its
            // absence and not for a null value.
            Assert.False(viewer.TryGetProperty("problem", out _), names[i]);
            Assert.True(viewer.GetProperty("triangles").GetInt32() > 0, names[i]);
            Assert.True(viewer.GetProperty("vertices").GetInt32() > 0, names[i]);
            Assert.All(viewer.GetProperty("size").EnumerateArray(), s => Assert.True(s.GetDouble() >= 0, names[i]));
        }

        Assert.Equal(0, Dump("wrapped.json").GetProperty("viewer").GetProperty("index").GetInt32());
    }

    [Fact]
    public void Keys_buttons_and_the_list_choose_models_and_clips_from_the_named_start()
    {
        var names = ModelCatalogue.All().Select(m => m.Name).ToList();
        // The checks below read the names on both sides of this index, so the farmer may be
        // neither the first nor the last model.
        var farmer = names.IndexOf("Person Farmer");
        // Right goes to farmer + 1, Left comes back, and PreviousModel goes to farmer - 1. The
        // second click on ModelItem1 has to land on the first model, or the Left after it would
        // not wrap to the last one; this holds while the farmer is near enough to the start of the
        // catalogue.
        var script = $"""
            dump {dir}/start.json
            press C
            press C
            dump {dir}/clip.json
            press Right
            dump {dir}/right.json
            press Left
            click PreviousModel
            dump {dir}/back.json
            click ModelItem1
            dump {dir}/window.json
            click ModelItem1
            press Left
            dump {dir}/wrap.json
            click PlaySound
            dump {dir}/sound.json
            press S
            dump {dir}/next-sound.json
            """;
        // The name is given in lower case and the dump must show the catalogue's spelling, so the
        // lookup ignores case.
        Assert.Equal(AppMain.ExitOk, Run(script, "--viewer-model", "person farmer"));

        var start = Viewer("start.json");
        Assert.Equal("Person Farmer", start.GetProperty("model").GetString());
        var clips = start.GetProperty("clips").EnumerateArray().Select(c => c.GetString()).ToList();
        Assert.True(clips.Count >= 6, string.Join(", ", clips));
        // Two presses of C end at index 1, so the first press chooses index 0 and does not step on
        // from it.
        Assert.Equal(clips[1], Viewer("clip.json").GetProperty("clip").GetString());
        Assert.Equal(names[farmer + 1], Viewer("right.json").GetProperty("model").GetString());
        Assert.Equal(names[farmer - 1], Viewer("back.json").GetProperty("model").GetString());
        // The list shows a window round the current model: its first row moves with it.
        Assert.Equal(farmer - 1 - (ViewerPanel.ListSlots / 2), Viewer("window.json").GetProperty("index").GetInt32());
        Assert.Equal(names[^1], Viewer("wrap.json").GetProperty("model").GetString());

        var sounds = GameSounds.Shared.Entries;
        var sound = Viewer("sound.json");
        Assert.Equal(sounds.Count, sound.GetProperty("sounds").GetInt32());
        Assert.Equal(sounds[0].Name, sound.GetProperty("sound").GetString());
        Assert.True(sound.GetProperty("soundPlaying").GetBoolean());
        Assert.Equal(sounds[1].Name, Viewer("next-sound.json").GetProperty("sound").GetString());
    }

    [Fact]
    public void An_unknown_start_model_stops_before_the_viewer_opens()
    {
        var errors = new StringWriter();
        var old = Console.Error;
        // Console.Error belongs to the whole process, so the old writer must be put back even when
        // the assertion fails; otherwise later tests would write into this one.
        Console.SetError(errors);
        try
        {
            Assert.Equal(AppMain.ExitBadArguments, Run("quit", "--viewer-model", "Unicorn"));
        }
        finally
        {
            Console.SetError(old);
        }

        Assert.Contains("no model is named 'Unicorn'", errors.ToString());
        Assert.Contains("Rickshaw Classic", errors.ToString());
    }

    [Fact]
    public void Broken_models_and_sounds_are_reported_and_the_viewer_goes_on()
    {
        var world = new World();
        // Sunk reaches half a unit below its origin and Broken throws when it is built. The scene
        // must load with both in its list.
        var models = new List<ModelEntry>
        {
            new("Sunk", 10, () => Triangle(-0.5f)),
            new("Broken", 10, () => throw new InvalidOperationException("no mesh for you")),
        };
        var beep = AudioClip.FromSamples("beep", new float[4800], AudioMixer.OutputRate, 1);
        var sounds = new List<ViewerSound> { new("Beep", false, 1f, () => beep), new("Missing", false, 1f, () => null) };
        world.Scenes.Register(new ViewerScene(models, sounds));
        var host = new HeadlessHost(world);
        world.Scenes.LoadNow(0);
        host.Frame();
        var viewer = world.FindFirst<ModelViewer>()!;

        // A model reaching below its origin is stood on the floor.
        Assert.Equal(1, viewer.Facts.Triangles);
        // The lowest vertex is at -0.5, so a lift of 0.5 brings it to height 0.
        Assert.Equal(0.5f, viewer.Facts.Lift, 3);
        Assert.Equal(0.5f, viewer.Shown!.WorldPosition.Y, 3);

        viewer.PlaySound();
        Assert.True(viewer.SoundPlaying);
        Assert.Equal("Beep", viewer.CurrentSound!.Name);
        // No frame runs between the two calls, so the beep cannot have ended by itself: it is the
        // second PlaySound that stops it.
        viewer.PlaySound();
        Assert.False(viewer.SoundPlaying);
        // The loader of Missing returns null. The problem must be there after NextSound alone,
        // with no further PlaySound.
        viewer.NextSound();
        Assert.Equal("Missing", viewer.CurrentSound!.Name);
        Assert.False(viewer.SoundPlaying);
        Assert.NotNull(viewer.SoundProblem);

        viewer.NextModel();
        host.Frame();
        Assert.Null(viewer.Shown);
        Assert.Contains("no mesh for you", viewer.BuildProblem);
        Assert.Equal(0, viewer.Facts.Triangles);
        // With only the floor's renderer left, the earlier model has been removed and the failed
        // one has left nothing behind.
        Assert.Single(world.FindAll<MeshRenderer>(), r => r.Owner.Name == "Turntable floor");

        // There are two entries, so this wraps round to Sunk and shows that a failed build does
        // not stop later ones.
        viewer.NextModel();
        host.Frame();
        Assert.NotNull(viewer.Shown);
        Assert.Null(viewer.BuildProblem);
    }

    [Fact]
    public void Dragging_off_the_panel_turns_the_camera_and_the_wheel_zooms_it()
    {
        var world = new World();
        world.Scenes.Register(new ViewerScene([new("Sunk", 10, () => Triangle(0f))], []));
        var host = new HeadlessHost(world);
        world.Scenes.LoadNow(0);
        host.Frame();
        var orbit = world.FindFirst<OrbitCamera>()!;
        var (yaw, pitch, distance) = (orbit.yaw, orbit.pitch, orbit.distance);

        // On the panel's background nothing turns.
        Drag(host, new Vector2(100f, 650f), new Vector2(200f, 650f));
        Assert.Equal(yaw, orbit.yaw);

        Drag(host, new Vector2(800f, 300f), new Vector2(900f, 340f));
        Assert.NotEqual(yaw, orbit.yaw);
        Assert.True(orbit.pitch > pitch);

        world.Input.AddWheel(2f);
        host.Frame();
        Assert.True(orbit.distance < distance);
        var before = orbit.Owner.WorldPosition;
        world.Input.SetKey(Key.B, true);
        host.Frame();
        // At a fixed distance d, a turn by an angle a moves the camera 2d sin(a / 2), which equals
        // d at 60 degrees. Moving further than d therefore means a large swing and not a small
        // nudge.
        Assert.True(Vector3.Distance(before, orbit.Owner.WorldPosition) > orbit.distance);
    }

    private static void Drag(HeadlessHost host, Vector2 from, Vector2 to)
    {
        // The button goes down in a frame of its own, before any movement, so the place of the
        // press decides whether the panel or the camera gets the drag. The four steps from (800,
        // 300) to (900, 340) are then 25 and 10 pixels each.
        host.Input.SetPointer(from, true);
        host.Frame();
        for (var i = 1; i <= 4; i++)
        {
            host.Input.SetPointer(Vector2.Lerp(from, to, i / 4f), true);
            host.Frame();
        }

        host.Input.SetPointer(to, false);
        host.Frame();
    }

    private int Run(string script, params string[] extra)
    {
        // The script and the program's data directory both lie under the test's own directory, so
        // a run leaves nothing outside it. A second call in one test would overwrite the script.
        var file = Path.Combine(dir, "script.txt");
        File.WriteAllText(file, script);
        return AppMain.Run(["--viewer", "--headless", "--data-dir", Path.Combine(dir, "data"), "--script", file, .. extra]);
    }

    private JsonElement Dump(string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, name)));
        // The document is disposed on return and its elements become unusable with it; the clone
        // stays readable.
        return doc.RootElement.Clone();
    }

    private JsonElement Viewer(string name) => Dump(name).GetProperty("viewer");

    /// <summary>A one-triangle model whose lowest point is at <paramref name="bottom"/>.</summary>
    private static SceneObject Triangle(float bottom)
    {
        var root = new SceneObject("Sunk");
        var mesh = new Mesh("tri")
        {
            Vertices = [new Vector3(0f, bottom, 0f), new Vector3(1f, bottom, 0f), new Vector3(0f, bottom + 1f, 0f)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Uv = new Vector2[3],
            Indices = [0, 2, 1],
        };
        mesh.MarkChanged();
        root.Add<MeshRenderer>().Mesh = mesh;
        return root;
    }
}
