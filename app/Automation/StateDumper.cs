using System.Text;
using System.Text.Json;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.App.Automation;

/// <summary>
/// Writes the state dump: scene name and build index, time scale, frame and game time, the active
/// interface objects by name, then the sections of the contributors. The sections that scripts and
/// checks read are always present, null until something supplies them ("preferences" is an empty
/// object then); further sections follow in the order their contributors are found.
/// </summary>
internal sealed class StateDumper(IInterfaceProbe probe)
{
    /// <summary>The sections every dump has, in this order.</summary>
    public static readonly string[] WellKnown =
    [
        "preferences", "player", "saveRecord", "level", "browser", "widgets", "audio", "render", "ads", "localAds",
        "analytics", "passengers", "animals", "story", "traffic", "birds", "minimap", "mapCapture", "garage",
    ];

    private static readonly string[] Core = ["scene", "buildIndex", "timeScale", "frame", "gameTime", "interface"];

    public string ToJson(World world)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            Write(world, json, null);
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The dump with only one top-level entry (a section, or one of the core values), for waiting steps.</summary>
    public string SectionJson(World world, string name)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            Write(world, json, name);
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

    private void Write(World world, Utf8JsonWriter json, string? only)
    {
        bool Wanted(string name) => only == null || only == name;
        json.WriteStartObject();
        var scene = world.Scenes.ActiveScene;
        if (Wanted("scene"))
        {
            json.WriteString("scene", scene?.Name);
        }

        if (Wanted("buildIndex"))
        {
            json.WriteNumber("buildIndex", scene?.BuildIndex ?? -1);
        }

        if (Wanted("timeScale"))
        {
            json.WriteNumber("timeScale", world.Time.TimeScale);
        }

        if (Wanted("frame"))
        {
            json.WriteNumber("frame", world.Time.FrameCount);
        }

        if (Wanted("gameTime"))
        {
            json.WriteNumber("gameTime", Math.Round(world.Time.GameTime, 4));
        }

        if (Wanted("interface"))
        {
            json.WriteStartArray("interface");
            foreach (var o in probe.ActiveObjects(world))
            {
                json.WriteStringValue(o.Name);
            }

            json.WriteEndArray();
        }

        if (only == null || !Core.Contains(only))
        {
            var contributors = StateDumpContributors.Collect(world);
            var written = new HashSet<string>(Core, StringComparer.Ordinal);
            foreach (var name in WellKnown)
            {
                written.Add(name);
                if (Wanted(name))
                {
                    WriteSection(json, name, contributors);
                }
            }

            foreach (var c in contributors)
            {
                if (written.Add(c.Section) && Wanted(c.Section))
                {
                    WriteSection(json, c.Section, contributors);
                }
            }
        }

        json.WriteEndObject();
    }

    /// <summary>
    /// One section: the first whole-section contributor's value; else an object of the fields every
    /// field contributor wrote, in order; else null ("preferences": an empty object).
    /// </summary>
    private static void WriteSection(Utf8JsonWriter json, string name, List<IStateDumpSection> contributors)
    {
        json.WritePropertyName(name);
        if (contributors.Find(x => x.Section == name && x is IStateDumpContributor) is IStateDumpContributor whole)
        {
            WriteRendered(json, name, whole.GetType().Name, w => whole.WriteState(w));
            return;
        }

        var parts = contributors.FindAll(x => x.Section == name && x is IStateDumpFields);
        if (parts.Count == 0)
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

        json.WriteStartObject();
        var fields = new HashSet<string>(StringComparer.Ordinal);
        foreach (IStateDumpFields part in parts)
        {
            var text = Render(name, part.GetType().Name, w =>
            {
                w.WriteStartObject();
                part.WriteFields(w);
                w.WriteEndObject();
            }, out var error);
            if (text == null)
            {
                json.WriteString("error:" + part.GetType().Name, error);
                continue;
            }

            using var doc = JsonDocument.Parse(text);
            foreach (var field in doc.RootElement.EnumerateObject())
            {
                if (fields.Add(field.Name))
                {
                    field.WriteTo(json);
                }
            }
        }

        json.WriteEndObject();
    }

    private static void WriteRendered(Utf8JsonWriter json, string name, string who, Action<Utf8JsonWriter> write)
    {
        var text = Render(name, who, write, out var error);
        if (text == null)
        {
            json.WriteStringValue("error: " + error);
        }
        else
        {
            json.WriteRawValue(text);
        }
    }

    /// <summary>A contributor that fails must not lose the rest of the dump: it is rendered apart first.</summary>
    private static byte[]? Render(string name, string who, Action<Utf8JsonWriter> write, out string? error)
    {
        error = null;
        using var buffer = new MemoryStream();
        try
        {
            using (var inner = new Utf8JsonWriter(buffer))
            {
                write(inner);
            }

            return buffer.ToArray();
        }
        catch (Exception e)
        {
            Log.Error($"State dump section '{name}' ({who}) failed: {e.Message}");
            error = e.Message;
            return null;
        }
    }
}
