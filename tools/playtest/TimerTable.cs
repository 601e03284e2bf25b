using System.Globalization;
using System.Text;
using Rickshaw.Content.Scenes;

namespace Rickshaw.Playtest;

/// <summary>
/// The countdowns that follow from a sweep's measured times, by the game's own formula
/// (<see cref="LevelTimers.FromMeasured"/>): the slower of the complete runs of a level (with and without
/// traffic) that needed no respawn, revive or recovery. Prints the table and the lines to put in the game.
/// </summary>
internal static class TimerTable
{
    public static int Run(string[] files)
    {
        if (files.Length == 0)
        {
            throw new ArgumentException("timers needs one or more sweep tables (sweep.tsv).");
        }

        var measured = new Dictionary<(string Mode, int Level), int>();
        foreach (var file in files)
        {
            foreach (var (mode, level, taken) in Read(file))
            {
                measured[(mode, level)] = Math.Max(measured.GetValueOrDefault((mode, level)), taken);
            }
        }

        Console.Write(Print(measured));
        return 0;
    }

    /// <summary>The measured times of a sweep table's clean finishes: mode, level, seconds of the clock used.</summary>
    public static IEnumerable<(string Mode, int Level, int Taken)> Read(string file)
    {
        var lines = File.ReadAllLines(file);
        var columns = lines[0].Split('\t').Select((name, i) => (name, i)).ToDictionary(c => c.name, c => c.i);
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            var f = line.Split('\t');
            string Col(string name) => f[columns[name]];
            int Int(string name) => int.Parse(Col(name), CultureInfo.InvariantCulture);
            if (Col("mode") == "challenge" || Col("outcome") != "complete" || Int("respawns") + Int("recoveries") + Int("revives") > 0)
            {
                continue;
            }

            yield return (Col("mode"), Int("level"), Int("taken"));
        }
    }

    public static string Print(IReadOnlyDictionary<(string Mode, int Level), int> measured)
    {
        var sb = new StringBuilder();
        sb.AppendLine("limit = ceil((measured x 1.6 + 20 s) / 10 s) x 10 s");
        sb.AppendLine($"{"level",-14} {"measured s",10} {"limit s",7}");
        foreach (var mode in (string[])["passenger", "impossible"])
        {
            for (var n = 1; n <= GameplayLevels.PerMode; n++)
            {
                var text = measured.TryGetValue((mode, n), out var m) ? $"{m,10} {LevelTimers.FromMeasured(m),7}" : $"{"-",10} {"-",7}";
                sb.AppendLine($"{mode + " " + n,-14} {text}");
            }
        }

        sb.AppendLine();
        sb.AppendLine("In content/Scenes/LevelTimers.cs:");
        sb.AppendLine($"    public static readonly int[] PassengerMeasured = [{Row(measured, "passenger")}];");
        sb.AppendLine($"    public static readonly int[] StuntMeasured = [{Row(measured, "impossible")}];");
        return sb.ToString();
    }

    private static string Row(IReadOnlyDictionary<(string Mode, int Level), int> measured, string mode) =>
        string.Join(", ", Enumerable.Range(1, GameplayLevels.PerMode).Select(n => measured.GetValueOrDefault((mode, n)).ToString(CultureInfo.InvariantCulture)));
}
