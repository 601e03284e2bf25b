/*
 * Checks how a command line becomes options and how stored display preferences become a window's
 * opening state. Argument rows are split on spaces and parsed. A good result is flattened by
 * Describe into one line of text, so a whole set of options is compared as a single string; a bad
 * one must give null and a message containing the expected fragment. The display cases write
 * strings to a preference store in a scratch folder and read them back through StoredDisplay.
 */
using Rickshaw.App;

namespace Rickshaw.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The expected text follows the order of the checks in Describe, not the order of the
    /// arguments. A value may start with a single dash, as in the seed -7, and --capture-level-map
    /// fills in the level as well as its own flag, so that row reads level=ImpossibleTrackMode/4
    /// capture.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("--headless --seed -7 --size 800x600", "headless seed=-7 800x600")]
    [InlineData("--script s.txt --dump out/d.json --data-dir dd", "script=s.txt dump=out/d.json data=dd")]
    [InlineData("--bench-frames 120 --no-vsync --msaa 0 --quality 2", "bench=120 novsync msaa=0 quality=2")]
    [InlineData("--script to-the-level-map.txt --bench-frames 60", "script=to-the-level-map.txt bench=60")]
    [InlineData("--help", "help")]
    [InlineData("--version --viewer --demo", "version viewer demo")]
    [InlineData("--headless --frames 5", "headless frames=5")]
    [InlineData("--showcase", "showcase")]
    [InlineData("--level challenge 1", "level=ChallengeMode/1")]
    [InlineData("--size 800x800 --capture-level-map impossible 4", "800x800 level=ImpossibleTrackMode/4 capture")]
    public void GoodArguments(string args, string expected)
    {
        var o = CommandLine.Parse(Split(args), out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(expected, Describe(o!));
    }

    /// <summary>
    /// A following option is not taken as a value: --seed --headless fails just as a bare --seed
    /// does. Two rows use arguments that are refused only because they are combined with
    /// --headless.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown argument '--bogus'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed --headless", "--seed needs a value")]
    [InlineData("--seed 1.5", "whole number")]
    [InlineData("--size 800", "WIDTHxHEIGHT")]
    [InlineData("--size 0x600", "WIDTHxHEIGHT")]
    [InlineData("--size 800x-1", "WIDTHxHEIGHT")]
    [InlineData("--bench-frames 0", "whole number from 1")]
    [InlineData("--msaa 2", "0 or 4")]
    [InlineData("--quality 3", "from 0 to 2")]
    [InlineData("--headless --fullscreen", "needs a window")]
    [InlineData("--headless --capture-level-map passenger 2", "cannot go with --headless")]
    [InlineData("--capture-level-map garage 2", "--capture-level-map takes a mode")]
    public void BadArguments(string args, string message)
    {
        Assert.Null(CommandLine.Parse(Split(args), out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void HelpListsEveryOptionAndStep()
    {
        foreach (var word in new[] { "--data-dir", "--headless", "--seed", "--script", "--dump", "--bench-frames", "--version", "--viewer", "--size", "--demo", "--showcase", "click", "press", "hold", "waitreal", "waitfor", "screenshot", "dump", "quit" })
        {
            Assert.Contains(word, CommandLine.HelpText);
        }
    }

    /// <summary>
    /// Dropping empty entries makes the empty string an empty argument list instead of one empty
    /// argument. There is no quoting, so a value in a row cannot contain a space.
    /// </summary>
    private static string[] Split(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    private static string Describe(AppOptions o)
    {
        var parts = new List<string>();
        if (o.Help)
        {
            parts.Add("help");
        }

        if (o.Version)
        {
            parts.Add("version");
        }

        if (o.Viewer)
        {
            parts.Add("viewer");
        }

        if (o.Demo)
        {
            parts.Add("demo");
        }

        if (o.Showcase)
        {
            parts.Add("showcase");
        }

        if (o.Headless)
        {
            parts.Add("headless");
        }

        if (o.ScriptFile != null)
        {
            parts.Add("script=" + o.ScriptFile);
        }

        if (o.DumpFile != null)
        {
            parts.Add("dump=" + o.DumpFile);
        }

        if (o.DataDir != null)
        {
            parts.Add("data=" + o.DataDir);
        }

        if (o.Seed != null)
        {
            parts.Add("seed=" + o.Seed);
        }

        // The flag decides, not the numbers: the row without arguments expects no size in the text
        // whatever Width and Height hold.
        if (o.SizeGiven)
        {
            parts.Add($"{o.Width}x{o.Height}");
        }

        // Zero means not given here, which hides nothing because the parser refuses --bench-frames
        // 0.
        if (o.BenchFrames > 0)
        {
            parts.Add("bench=" + o.BenchFrames);
        }

        if (o.Frames > 0)
        {
            parts.Add("frames=" + o.Frames);
        }

        if (o.NoVsync)
        {
            parts.Add("novsync");
        }

        // Compared with null because 0 is a real choice: --msaa 0 must show up as msaa=0.
        if (o.Msaa != null)
        {
            parts.Add("msaa=" + o.Msaa);
        }

        if (o.Quality != null)
        {
            parts.Add("quality=" + o.Quality);
        }

        if (o.LevelMode != null)
        {
            parts.Add($"level={o.LevelMode}/{o.LevelNumber}");
        }

        if (o.CaptureLevelMap)
        {
            parts.Add("capture");
        }

        return string.Join(' ', parts);
    }
}

public class StoredDisplayTests
{
    /// <summary>
    /// Only "on" gives true once a value is stored, so "maybe" turns vsync off, while a missing
    /// vsync gives true. A size can be well formed and still be dropped: 100x100 comes back as
    /// null, like "big".
    /// </summary>
    [Theory]
    [InlineData(null, null, null, false, true, null)]
    [InlineData("on", "off", "1600x900", true, false, "1600x900")]
    [InlineData("yes", "maybe", "big", false, false, null)]
    [InlineData("off", "on", "100x100", false, true, null)]
    public void A_player_s_window_opens_as_the_settings_left_it_and_what_does_not_read_is_the_default(string? fullscreen, string? vsync, string? size, bool wantFullscreen, bool wantVsync, string? wantSize)
    {
        var folder = Directory.CreateTempSubdirectory("display").FullName;
        try
        {
            var prefs = new Rickshaw.Runtime.Persistence.PreferenceStore(Path.Combine(folder, "prefs.json"));
            // A null fullscreen leaves all three keys unwritten, so such a row tests an empty
            // store and its other two inputs are ignored.
            if (fullscreen != null)
            {
                prefs.SetString(Rickshaw.Game.Ui.DesktopSettings.FullscreenKey, fullscreen);
                prefs.SetString(Rickshaw.Game.Ui.DesktopSettings.VsyncKey, vsync);
                prefs.SetString(Rickshaw.Game.Ui.DesktopSettings.WindowSizeKey, size);
            }

            var (f, v, s) = Automation.WindowGameHost.StoredDisplay(prefs);
            Assert.Equal((wantFullscreen, wantVsync), (f, v));
            Assert.Equal(wantSize, s is { } x ? $"{x.Width}x{x.Height}" : null);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
