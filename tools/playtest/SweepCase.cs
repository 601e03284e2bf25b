using System.Globalization;
using System.Text.Json;

namespace Rickshaw.Playtest;

internal enum SweepMode
{
    Passenger,
    Impossible,
    Challenge,
}

/// <summary>One level of the sweep: a mode, a level (for the challenge, the pool level it must draw) and whether traffic drives.</summary>
internal sealed record SweepCase(SweepMode Mode, int Level, bool Traffic)
{
    public string ModeWord => Mode switch
    {
        SweepMode.Passenger => "passenger",
        SweepMode.Impossible => "impossible",
        _ => "challenge",
    };

    /// <summary>The stunt tracks have no traffic of their own, whatever the switch says.</summary>
    public string TrafficWord => Mode == SweepMode.Impossible ? "-" : Traffic ? "on" : "off";

    public string Name => $"{ModeWord} {Level} (traffic {TrafficWord})";

    /// <summary>The steps a player takes to get the level going: the story or the intro, then the mission.</summary>
    public string Script(string? probeDump, int timeoutSeconds)
    {
        var lines = new List<string> { "waituntil scene == \"Gameplay\" 90" };
        if (probeDump != null)
        {
            lines.Add($"dump \"{probeDump}\"");
        }

        if (Mode == SweepMode.Impossible)
        {
            lines.Add("waitfor skipButton 90");
            lines.Add("click skipButton");
        }
        else
        {
            lines.Add("waitfor StoryMissionOK 90");
            lines.Add("click StoryMissionOK");
        }

        lines.Add("waitfor MissionOk 60");
        lines.Add("click MissionOk");
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"waituntil drive.ended == true {timeoutSeconds}"));
        lines.Add("quit");
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>The game's arguments for this case with a seed (the challenge's draw follows the seed).</summary>
    public List<string> Arguments(int seed, string dump)
    {
        var args = new List<string> { "--seed", seed.ToString(CultureInfo.InvariantCulture), "--level", ModeWord, Mode == SweepMode.Challenge ? "1" : Level.ToString(CultureInfo.InvariantCulture), "--autopilot", "--dump", dump };
        if (!Traffic && Mode != SweepMode.Impossible)
        {
            args.Add("--no-traffic");
        }

        return args;
    }

    /// <summary>Parses "passenger:1-15", "impossible:3", "challenge:1,4,7" lists joined by spaces or semicolons.</summary>
    public static List<(SweepMode Mode, int Level)> ParseLevels(string text)
    {
        var result = new List<(SweepMode, int)>();
        foreach (var part in text.Split([' ', ';'], StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = part.IndexOf(':');
            var modeText = colon < 0 ? part : part[..colon];
            var mode = modeText.ToLowerInvariant() switch
            {
                "passenger" => SweepMode.Passenger,
                "impossible" or "stunt" => SweepMode.Impossible,
                "challenge" => SweepMode.Challenge,
                _ => throw new ArgumentException($"'{modeText}' is no mode (passenger, impossible, challenge)."),
            };
            var levels = colon < 0 ? "1-15" : part[(colon + 1)..];
            foreach (var range in levels.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var dash = range.IndexOf('-');
                var from = int.Parse(dash < 0 ? range : range[..dash], CultureInfo.InvariantCulture);
                var to = dash < 0 ? from : int.Parse(range[(dash + 1)..], CultureInfo.InvariantCulture);
                if (from < 1 || to > 15 || to < from)
                {
                    throw new ArgumentException($"'{range}' is no range of levels 1 to 15.");
                }

                for (var n = from; n <= to; n++)
                {
                    result.Add((mode, n));
                }
            }
        }

        return result;
    }
}

/// <summary>What one run of the sweep measured, and what was wrong with it (nothing, when it passed).</summary>
internal sealed class SweepRow
{
    public required SweepCase Case { get; init; }

    public int Seed { get; init; }

    /// <summary>The level the run played (for the challenge, the one drawn).</summary>
    public int LevelPlayed { get; set; }

    public string Outcome { get; set; } = "none";

    /// <summary>Seconds of the level's clock used: the countdown's start minus what was left, or the challenge clock's count.</summary>
    public int TimeTaken { get; set; } = -1;

    /// <summary>The countdown's start (0 in the challenge, whose clock counts up).</summary>
    public int TimeLimit { get; set; }

    public double Distance { get; set; }

    public double RouteLength { get; set; }

    public int Falls { get; set; }

    public int Crashes { get; set; }

    public int Respawns { get; set; }

    public int Recoveries { get; set; }

    public int Revives { get; set; }

    public double MaxRoll { get; set; }

    public double WallSeconds { get; set; }

    /// <summary>Where on its road the vehicle was at the end, metres.</summary>
    public double EndDistance { get; set; }

    public List<string> Problems { get; } = [];

    /// <summary>Set when a problem is a known one that is being worked on (reported, not hidden).</summary>
    public string? Known { get; set; }

    public bool Passed => Problems.Count == 0;

    /// <summary>Reads the final dump of a run into the row.</summary>
    public void Read(JsonElement dump)
    {
        if (dump.TryGetProperty("level", out var level) && level.ValueKind == JsonValueKind.Object
            && level.TryGetProperty("currentLevelNumber", out var number))
        {
            LevelPlayed = number.GetInt32();
        }

        if (dump.TryGetProperty("drive", out var drive) && drive.ValueKind == JsonValueKind.Object)
        {
            Outcome = drive.GetProperty("outcome").GetString() ?? "none";
            Distance = drive.GetProperty("odometer").GetDouble();
            Falls = drive.GetProperty("falls").GetInt32();
            Crashes = drive.GetProperty("crashes").GetInt32();
            Respawns = drive.GetProperty("respawns").GetInt32();
            Recoveries = drive.GetProperty("recoveries").GetInt32();
            Revives = drive.GetProperty("revives").GetInt32();
            MaxRoll = drive.GetProperty("maxRoll").GetDouble();
            var timerAtEnd = drive.GetProperty("timerAtEnd").GetInt32();
            if (dump.TryGetProperty("gameplayScreen", out var screen) && screen.ValueKind == JsonValueKind.Object
                && screen.TryGetProperty("timer", out var timer) && timer.ValueKind == JsonValueKind.Object)
            {
                var initial = timer.GetProperty("initial").GetInt32();
                var end = timerAtEnd >= 0 ? timerAtEnd : timer.GetProperty("totalSecond").GetInt32();
                TimeLimit = Case.Mode == SweepMode.Challenge ? 0 : initial;
                TimeTaken = Case.Mode == SweepMode.Challenge ? end : initial - end;
            }

            foreach (var f in drive.GetProperty("failures").EnumerateArray())
            {
                Failures.Add(f.GetString() ?? "");
            }

            AutopilotProblem = drive.GetProperty("autopilotProblem").GetString() ?? "";
            FirstCrash = drive.TryGetProperty("firstCrash", out var crash) ? crash.GetString() ?? "" : "";
        }

        if (dump.TryGetProperty("player", out var player) && player.ValueKind == JsonValueKind.Object
            && player.TryGetProperty("road", out var road) && road.ValueKind == JsonValueKind.Object)
        {
            RouteLength = road.GetProperty("length").GetDouble();
            EndDistance = road.GetProperty("distance").GetDouble();
        }
    }

    /// <summary>Why the level failed, as the game saw it ("crash: AI traffic", "time", "fuel", "health").</summary>
    public List<string> Failures { get; } = [];

    public string AutopilotProblem { get; set; } = "";

    /// <summary>Where and how fast the first crash came ("s = 446 m, 38 km/h, t = 76.4 s, into AI traffic").</summary>
    public string FirstCrash { get; set; } = "";
}
