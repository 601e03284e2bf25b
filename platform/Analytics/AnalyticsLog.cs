using System.Text;
using System.Text.Json;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Scenes;
using Rickshaw.Runtime.Services;

namespace Rickshaw.Platform.Analytics;

/// <summary>What an analytics event records.</summary>
public enum AnalyticsKind
{
    LevelStart,
    LevelComplete,
    Custom,
    UsageCollection,
}

/// <summary>
/// One event, stamped with the frame and the game time it was sent at. A level event also carries the
/// number of the level played (its name counts the mode's progress, which is another number when a
/// player goes back to an earlier level); 0 for other events.
/// </summary>
public readonly record struct AnalyticsEvent(long Frame, double GameTime, AnalyticsKind Kind, string Name, int Level = 0);

/// <summary>
/// The local stand-in for the analytics services: events are kept in order and written, one JSON object a
/// line, to "analytics-events.jsonl" in the data folder (after the lines earlier runs left there). The file
/// is replaced atomically, at most every two seconds of real time, at a scene switch and when the program
/// quits. Nothing leaves the computer; there is no other I/O. Dump section "analytics".
/// </summary>
public sealed class AnalyticsLog : IWorldSystem, IStateDumpContributor
{
    public const string FileName = "analytics-events.jsonl";

    /// <summary>Real seconds between two writes of the file at most.</summary>
    public const float WriteInterval = 2f;

    /// <summary>Lines kept from earlier runs (the oldest are dropped beyond this).</summary>
    public const int MaxKeptLines = 20000;

    private readonly World world;
    private readonly List<AnalyticsEvent> events = [];
    private readonly List<string> earlierLines = [];
    private bool dirty;
    private double lastWrite = double.NegativeInfinity;

    private AnalyticsLog(World world)
    {
        this.world = world;
        if (world.FindService<AppServices>()?.ReadAllText(FileName) is { } old)
        {
            foreach (var line in old.Split('\n'))
            {
                if (line.Length > 0)
                {
                    earlierLines.Add(line.TrimEnd('\r'));
                }
            }

            if (earlierLines.Count > MaxKeptLines)
            {
                earlierLines.RemoveRange(0, earlierLines.Count - MaxKeptLines);
            }
        }
    }

    /// <summary>The events of this run, in the order they were sent.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => events;

    /// <summary>Whether the usage service collects (switched by the ad manager).</summary>
    public bool UsageCollection { get; private set; }

    public string Section => "analytics";

    /// <summary>The world's log, installed on first use (it lives as long as the world).</summary>
    public static AnalyticsLog Of(World world)
    {
        var log = world.FindService<AnalyticsLog>();
        if (log == null)
        {
            log = new AnalyticsLog(world);
            world.SetService(log);
            world.AddSystem(log);
            StateDumpContributors.Register(world, log);
        }

        return log;
    }

    public void Record(AnalyticsKind kind, string name, int level = 0)
    {
        events.Add(new AnalyticsEvent(world.Time.FrameCount, world.Time.GameTime, kind, name ?? string.Empty, level));
        dirty = true;
        Runtime.Logging.Log.Info(level > 0 ? $"Analytics: {kind} '{name}' (level {level} played)." : $"Analytics: {kind} '{name}'.");
    }

    public void SetUsageCollection(bool enabled)
    {
        UsageCollection = enabled;
        Record(AnalyticsKind.UsageCollection, enabled ? "enabled" : "disabled");
    }

    void IWorldSystem.FrameEnd()
    {
        if (dirty && world.Time.RealTime - lastWrite >= WriteInterval)
        {
            Flush();
        }
    }

    void IWorldSystem.SceneUnloading(Scene scene) => Flush();

    void IWorldSystem.Quitting() => Flush();

    /// <summary>Writes the file now if anything changed since the last write.</summary>
    public void Flush()
    {
        if (!dirty)
        {
            return;
        }

        dirty = false;
        lastWrite = world.Time.RealTime;
        var text = new StringBuilder();
        foreach (var line in earlierLines)
        {
            text.Append(line).Append('\n');
        }

        foreach (var e in events)
        {
            text.Append(Line(e)).Append('\n');
        }

        world.FindService<AppServices>()?.WriteAllTextAtomic(FileName, text.ToString());
    }

    /// <summary>One event as the file's line: {"frame":N,"gameTime":T,"kind":"…","name":"…"}.</summary>
    public static string Line(AnalyticsEvent e)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", e.Frame);
            json.WriteNumber("gameTime", Math.Round(e.GameTime, 3));
            json.WriteString("kind", KindName(e.Kind));
            json.WriteString("name", e.Name);
            if (e.Level > 0)
            {
                json.WriteNumber("level", e.Level);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static string KindName(AnalyticsKind kind) => kind switch
    {
        AnalyticsKind.LevelStart => "levelStart",
        AnalyticsKind.LevelComplete => "levelComplete",
        AnalyticsKind.Custom => "custom",
        _ => "usageCollection",
    };

    public void WriteState(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteBoolean("usageCollection", UsageCollection);
        json.WriteStartArray("events");
        foreach (var e in events)
        {
            json.WriteStartObject();
            json.WriteString("kind", KindName(e.Kind));
            json.WriteString("name", e.Name);
            if (e.Level > 0)
            {
                json.WriteNumber("level", e.Level);
            }

            json.WriteNumber("frame", e.Frame);
            json.WriteNumber("gameTime", Math.Round(e.GameTime, 3));
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

}

/// <summary>The level analytics service: level start, level complete and custom events, by name.</summary>
public static class LevelAnalytics
{
    /// <summary>A level started: <paramref name="levelPlayed"/> is the number of the level itself, whatever the name counts.</summary>
    public static void LogLevelStart(string name, int levelPlayed = 0) => Log(AnalyticsKind.LevelStart, name, levelPlayed);

    public static void LogLevelComplete(string name, int levelPlayed = 0) => Log(AnalyticsKind.LevelComplete, name, levelPlayed);

    public static void LogCustomEvent(string name) => Log(AnalyticsKind.Custom, name, 0);

    private static void Log(AnalyticsKind kind, string name, int level)
    {
        if (World.CurrentOrNull is { } world)
        {
            AnalyticsLog.Of(world).Record(kind, name, level);
        }
        else
        {
            Runtime.Logging.Log.Warning($"Analytics event '{name}' sent with no running world; it was dropped.");
        }
    }
}
