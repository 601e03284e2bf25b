using System.Text;
using System.Text.Json;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;

namespace Rickshaw.App.Automation;

/// <summary>
/// Writes the state dump: scene name and build index, time scale, frame and game time, the active
/// interface objects by name, then the sections of the contributors ("preferences", "player",
/// "saveRecord", "level" always present, null or empty when nobody supplies them).
/// </summary>
internal sealed class StateDumper(IInterfaceProbe probe)
{
    private static readonly string[] WellKnown = ["preferences", "player", "saveRecord", "level"];

    public string ToJson(World world)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            Write(world, json);
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes the dump to a file through a temporary file, so a reader never sees half of it.</summary>
    public void WriteFile(World world, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var temp = full + ".tmp";
        File.WriteAllText(temp, ToJson(world) + "\n");
        File.Move(temp, full, overwrite: true);
    }

    private void Write(World world, Utf8JsonWriter json)
    {
        json.WriteStartObject();
        var scene = world.Scenes.ActiveScene;
        json.WriteString("scene", scene?.Name);
        json.WriteNumber("buildIndex", scene?.BuildIndex ?? -1);
        json.WriteNumber("timeScale", world.Time.TimeScale);
        json.WriteNumber("frame", world.Time.FrameCount);
        json.WriteNumber("gameTime", Math.Round(world.Time.GameTime, 4));

        json.WriteStartArray("interface");
        foreach (var o in probe.ActiveObjects(world))
        {
            json.WriteStringValue(o.Name);
        }

        json.WriteEndArray();

        var contributors = new List<IStateDumpContributor>();
        contributors.AddRange(world.FindAll<IStateDumpContributor>());
        if (world.FindService<StateDumpContributors>() is { } registry)
        {
            contributors.AddRange(registry.All);
        }

        var written = new HashSet<string>(StringComparer.Ordinal) { "scene", "buildIndex", "timeScale", "frame", "gameTime", "interface" };
        foreach (var name in WellKnown)
        {
            var c = contributors.Find(x => x.Section == name);
            WriteSection(json, name, c);
            written.Add(name);
        }

        foreach (var c in contributors)
        {
            if (written.Add(c.Section))
            {
                WriteSection(json, c.Section, c);
            }
        }

        json.WriteEndObject();
    }

    private static void WriteSection(Utf8JsonWriter json, string name, IStateDumpContributor? c)
    {
        json.WritePropertyName(name);
        if (c == null)
        {
            if (name == "preferences")
            {
                json.WriteStartObject();
                json.WriteEndObject();
            }
            else
            {
                json.WriteNullValue();
            }

            return;
        }

        // A contributor that fails must not lose the rest of the dump: render it apart first.
        using var buffer = new MemoryStream();
        try
        {
            using (var inner = new Utf8JsonWriter(buffer))
            {
                c.WriteState(inner);
            }

            json.WriteRawValue(buffer.ToArray());
        }
        catch (Exception e)
        {
            Rickshaw.Runtime.Logging.Log.Error($"State dump section '{name}' failed: {e.Message}");
            json.WriteStringValue("error: " + e.Message);
        }
    }
}
