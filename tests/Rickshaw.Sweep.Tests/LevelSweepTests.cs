using Rickshaw.Playtest;
using Xunit.Abstractions;

namespace Rickshaw.Sweep.Tests;

/// <summary>
/// A few levels of the level sweep, each played to its end by the autopilot in its own headless game
/// process, all at once: a passenger road with traffic, the one whose riders include a goat, and a
/// challenge run without traffic. The whole
/// sweep (every level of every mode, with and without traffic) takes far longer than the suite should;
/// it runs from <c>tools/playtest/playtest.sh sweep</c>.
/// </summary>
public sealed class LevelSweepTests(ITestOutputHelper output)
{
    private static SweepOptions Options(string work, params SweepCase[] cases) => new()
    {
        Cases = [.. cases],
        Jobs = Math.Clamp(Environment.ProcessorCount / 2, 1, 4),
        TimeoutSeconds = 1200,
        ChallengeSeeds = 20,
        WorkFolder = work,
    };

    private void Check(SweepOptions options)
    {
        var rows = new Playtest.Sweep(options).Run();
        var table = Playtest.Sweep.Table(rows);
        output.WriteLine(table);
        Assert.True(rows.All(r => r.Passed), "the sweep found levels that are not finished as they must be:\n" + table + $"\n(the runs are in {options.WorkFolder})");
        Directory.Delete(options.WorkFolder, recursive: true);
    }

    [Fact]
    public void Passenger_levels_with_traffic_and_with_a_goat_to_pick_up_are_finished_by_the_autopilot_and_a_challenge_run_without_traffic_reaches_its_end()
    {
        // Runs side by side (each game process holds about a gigabyte): passenger level 1 with traffic,
        // level 9 (a shopkeeper and his goat, who must climb from the roadside to the rickshaw), and a
        // challenge run without traffic that draws pool level 2.
        Check(Options(
            Directory.CreateTempSubdirectory("rickshaw-sweep-").FullName,
            new SweepCase(SweepMode.Passenger, 1, Traffic: true),
            new SweepCase(SweepMode.Passenger, 9, Traffic: false),
            new SweepCase(SweepMode.Challenge, 2, Traffic: false)));
    }

    [Fact]
    public void A_challenge_run_with_traffic_reaches_its_end_without_a_crash()
    {
        // Pool level 2 (seed 2): where the autopilot once passed a jeep over a can on the other lane and
        // cut back in on top of it.
        Check(Options(Directory.CreateTempSubdirectory("rickshaw-sweep-").FullName, new SweepCase(SweepMode.Challenge, 2, Traffic: true)));
    }

    [Fact]
    public void A_stunt_track_is_finished_by_the_autopilot_with_no_respawn()
    {
        Check(Options(Directory.CreateTempSubdirectory("rickshaw-sweep-").FullName, new SweepCase(SweepMode.Impossible, 1, Traffic: false)));
    }

    [Fact]
    public void A_run_that_hangs_is_killed_at_its_wall_clock_limit_and_reported_as_hung()
    {
        var work = Directory.CreateTempSubdirectory("rickshaw-hang-").FullName;
        try
        {
            var script = Path.Combine(work, "hang.txt");

            // Real seconds on a fixed clock: far longer than the limit.
            File.WriteAllText(script, "waitreal 86400\n");
            var outcome = GameProcess.Run(Path.Combine(work, "data"), script, [], TimeSpan.FromSeconds(15));
            Assert.True(outcome.TimedOut, $"exit {outcome.ExitCode} after {outcome.WallSeconds:F0} s:\n{outcome.Tail()}");
            var row = new SweepRow { Case = new SweepCase(SweepMode.Passenger, 1, Traffic: true) };
            Playtest.Sweep.Judge(row, outcome);
            Assert.Contains(row.Problems, p => p.StartsWith("hung: killed after", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
