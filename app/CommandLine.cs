/*
 * Turns the program's arguments into an AppOptions record, or into a null result and one line of
 * error text. Parse walks the list once from left to right, and each option replaces the record
 * with a changed copy, so a repeated option keeps its last value. Its local function Value takes
 * an option's operand and moves the loop's index on, while ParseInt and ParseSize check the text.
 * Bad input travels as an ArgumentException, which Parse catches and turns into the error.
 * Combinations that cannot go together are refused after the loop, so the order of the arguments
 * does not matter to those checks.
 */
using System.Globalization;
using Rickshaw.Game.Core;
using Rickshaw.Platform.Ads;

namespace Rickshaw.App;

/// <summary>What the command line asked for.</summary>
internal sealed record AppOptions
{
    public bool Help { get; init; }

    public bool Version { get; init; }

    /// <summary>
    /// Parse refuses this together with Fullscreen or CaptureLevelMap, because both of those need a
    /// window.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>
    /// Set by --viewer and also by --viewer-model, so a ViewerModel from Parse comes with the
    /// viewer switched on.
    /// </summary>
    public bool Viewer { get; init; }

    /// <summary>The model the viewer starts on (null: the first).</summary>
    public string? ViewerModel { get; init; }

    /// <summary>Run the backend's demo scene instead of the game's scenes.</summary>
    public bool Demo { get; init; }

    /// <summary>Run content's showcase (every model in a row beside a level's road) instead of the game.</summary>
    public bool Showcase { get; init; }

    /// <summary>
    /// Null without --data-dir. Parse refuses a blank name, so a value that is not null holds some
    /// visible text.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>The window size, or the interface layout size of a headless run.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>
    /// Set together with Width by --size, which keeps both from 64 to 16384.
    /// </summary>
    public int Height { get; init; } = 720;

    /// <summary>
    /// Tells a typed --size 1280x720 from no --size at all, since Width and Height are the same in
    /// both cases.
    /// </summary>
    public bool SizeGiven { get; init; }

    /// <summary>
    /// Null means that no seed was given; 0 and negative numbers are real seeds.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Null without --script; Parse refuses an empty or blank name after its loop.
    /// </summary>
    public string? ScriptFile { get; init; }

    public string? DumpFile { get; init; }

    /// <summary>
    /// 0 means that no benchmark was asked for. The parser takes only 1 to 10,000,000, so the
    /// default cannot be mistaken for a typed value.
    /// </summary>
    public int BenchFrames { get; init; }

    /// <summary>Frames a headless run lasts when no script ends it (0: until the game quits).</summary>
    public int Frames { get; init; }

    public bool Fullscreen { get; init; }

    public bool NoVsync { get; init; }

    /// <summary>Multisampling: 0 (off) or 4.</summary>
    public int? Msaa { get; init; }

    /// <summary>
    /// Null when not given, which keeps "no choice" apart from level 0. A typed value is 0, 1 or 2.
    /// </summary>
    public int? Quality { get; init; }

    /// <summary>The frame-rate cap when vsync is off or not honoured (null: the stored setting; 0: none).</summary>
    public int? MaxFps { get; init; }

    /// <summary>The mode of <c>--level</c>, null without it.</summary>
    public ModeType? LevelMode { get; init; }

    /// <summary>The level number of <c>--level</c> (1-based).</summary>
    public int LevelNumber { get; init; }

    /// <summary><c>--capture-level-map</c>: the level given is photographed from above, cell by cell, and the program ends.</summary>
    public bool CaptureLevelMap { get; init; }

    /// <summary>How the local ads fill (<c>--ads</c>), null for the default: every format fills.</summary>
    public LocalAdsOptions? Ads { get; init; }

    /// <summary>The API level the ad manager checks its exclusion list against (<c>--device-api-level</c>).</summary>
    public int DeviceApiLevel { get; init; }
    /// <summary>The player's vehicle drives itself along the level's road from the start.</summary>
    public bool Autopilot { get; init; }

    /// <summary>No traffic car is spawned in any level.</summary>
    public bool NoTraffic { get; init; }

    /// <summary>Dumps carry the "process" section (memory and frame times, which differ from run to run).</summary>
    public bool ProcessSection { get; init; }
}

/// <summary>Parses the program's arguments; a bad argument gives one line that says what is wrong.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Typed by hand, not built from Parse, so an option, default or range that changes there has
    /// to be changed here too. In this raw string the indentation of the closing quotes is cut from
    /// every line; a text line indented less than that does not compile.
    /// </summary>
    public const string HelpText = """
        rickshaw-hills: a 3D driving game on steep hill roads.

        Usage: rickshaw-hills [options]

          --help               this text
          --version            print the version and exit
          --data-dir DIR       keep every persistent file (preferences, saves, log) in DIR
          --headless           no window and no audio device; fixed 60 Hz frames as fast as possible
          --size WxH           window size; for --headless, the interface layout size (default 1280x720)
          --fullscreen         start in fullscreen (F11 or Alt+Enter toggles it)
          --no-vsync           do not wait for the display between frames
          --msaa 0|4           multisampling, chosen before the window opens (default from the settings)
          --quality 0|1|2      start at this quality level
          --max-fps N          cap the frame rate at N when vsync is off or not honoured (0: no cap;
                               default from the settings, 60)
          --seed N             seed of the game's random source (a whole number)
          --script FILE        run the steps in FILE, one per line (see below), on a fixed 1/60 s clock
          --dump FILE          write the state dump (JSON) to FILE at exit
          --frames N           headless without a script: stop after N frames
          --bench-frames N     run N frames, print milliseconds and managed bytes per frame (p50, p99);
                               with --script, after the script's steps (a script without quit)
          --viewer             the content model viewer (Left/Right model, C clip, S sound, drag to turn)
          --viewer-model NAME  the viewer, starting on the model NAME (quote a name with spaces)
          --demo               run the window's demo scene instead of the game
          --showcase           every model in a row beside a level's road (N and P step the camera)
          --level MODE N       straight into level N of MODE (passenger, impossible or challenge) through
                               the loading screen; needs the consent given in an earlier run
          --capture-level-map MODE N
                               pictures of level N of MODE from straight above, one per cell of a grid
                               over its map, into LevelMap/MODE-N of the data folder, then exit (window
                               only; a square --size such as 800x800 makes the cells meet edge to edge)
          --ads SPEC           how the local ads (drawn in the window, never fetched) fill: MODE for every
                               format or FORMAT=MODE, comma-separated (fill, nofill, error, slow, noshow;
                               native also noimage, noadvertiser, noicon), e.g. fill,rewarded=nofill
          --device-api-level N the API level the ads' exclusion list is checked against (19 is excluded:
                               the in-house ad stands in); 0 by default
          --autopilot          the player's vehicle drives itself along the level's road to its finish
          --no-traffic         no traffic cars on the roads (birds and passengers stay)
          --process-section    dumps carry a "process" section: memory, collections and frame times

        Script steps (blank lines and lines starting with # are ignored):
          click NAME           touch the centre of the interface object NAME (PARENT/NAME narrows it;
                               "quote a name" with spaces)
          clickif NAME         click NAME when it is there to click, else go on
          holdbutton NAME S    keep a touch on NAME for S seconds
          drag NAME DX DY S    touch NAME and move by DX, DY interface pixels over S seconds
          press KEY            hold KEY for one frame
          hold KEY SECONDS     hold KEY for SECONDS
          keydown KEY          hold KEY from now on, across the steps that follow (keyup KEY lets go)
          pad AXIS VALUE       a gamepad axis (LeftX, LeftY, RightX, RightY: -1 to 1; triggers 0 to 1)
          padbutton BUTTON down|up   a gamepad button held or let go (A, B, X, Y, Start, DpadUp, ...)
          padpress BUTTON      a gamepad button for one frame (padhold BUTTON SECONDS for longer)
          tilt AMOUNT          tilt the device, -1 (left) to 1 (right), as the right-mouse drag does
          wait SECONDS         let SECONDS of game time pass
          waitreal SECONDS     let SECONDS of real time pass (1/60 s per frame under a script)
          waitfor NAME [T]     wait until an object NAME is active; fail after T game seconds (30)
          waituntil PATH OP VALUE [T]   wait until the dump's PATH (player.speedKmh) compares (== != < <=
                               > >=) with VALUE (a number, true, false, null, "text"); fail after T s (30)
                               (wait, waitfor and waituntil also fail after 3 x T + 60 s of real time)
          invoke NAME OP [ARG] call the operation OP on the object NAME (ARG: a number, true/false,
                               "text" or @OBJECT), as a button's callback would
          place NAME           put the player's vehicle at the object NAME, at rest
          autopilot on|off|reckless  the player's vehicle drives itself along the level's road, or lets
                               go; reckless keeps to the other lane and brakes for nothing (crash tests)
          screenshot FILE      save a PNG of the window (a headless run logs that it cannot)
          dump FILE            write the state dump now
          quit                 end the script and the program
        KEY is a key name: A to Z, Digit0 to Digit9, Space, Enter, Escape, Tab, Up, Down, Left, Right,
        LeftShift, F1 to F12 and the like.

        Keys in the window: F11 or Alt+Enter fullscreen, F3 frame times, F4 physics debug drawing.
        Tilt (for steering by tilt): the gamepad's right stick, or hold the right mouse button and move
        the mouse sideways.

        Exit codes: 0 done, 1 a script step failed, 2 bad arguments (or --level without consent), 3 no
        display for the window, 4 the home scene cannot be built, 5 another copy of the game is running
        on the same data folder.
        """;

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says why and the result is null.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        // The index moves in two places: by one here for the option, and by one in Value for each
        // operand. With "--level passenger 3" at index 0, Value leaves it at 2 and the next round
        // starts at 3.
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Declared inside the loop so that it can use this round's option name in its message
            // and advance the loop's own index. An option with two operands calls it twice, and
            // the order of the calls is the order on the command line.
            string Value()
            {
                // A following word that starts with two dashes counts as the next option, so
                // "--data-dir --headless" reports a missing value instead of naming a folder
                // "--headless". One dash is let through, which is what makes "--seed -5" work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new ArgumentException($"{a} needs a value.");
                }

                // The index goes up before the read, so the operand is used up and the loop does
                // not meet it again as an unknown argument.
                return args[++i];
            }

            // Covers the operand helpers as well as the switch. The exceptions thrown in this
            // class carry a message and no parameter name, because .NET would append the name to
            // the text shown to the user.
            try
            {
                // The names match exactly, with case. An operand has to be a separate argument:
                // "--size=800x600" matches no case and ends in the default branch.
                switch (a)
                {
                    case "--help" or "-h":
                        // Only sets the flag. Parsing goes on, so a bad argument after --help
                        // still gives an error and no options.
                        o = o with { Help = true };
                        break;
                    case "--version":
                        o = o with { Version = true };
                        break;
                    case "--headless":
                        o = o with { Headless = true };
                        break;
                    case "--viewer":
                        o = o with { Viewer = true };
                        break;
                    case "--viewer-model":
                        o = o with { Viewer = true, ViewerModel = Value() };
                        break;
                    case "--demo":
                        o = o with { Demo = true };
                        break;
                    case "--showcase":
                        o = o with { Showcase = true };
                        break;
                    case "--autopilot":
                        o = o with { Autopilot = true };
                        break;
                    case "--no-traffic":
                        o = o with { NoTraffic = true };
                        break;
                    case "--process-section":
                        o = o with { ProcessSection = true };
                        break;
                    case "--fullscreen":
                        o = o with { Fullscreen = true };
                        break;
                    case "--no-vsync":
                        o = o with { NoVsync = true };
                        break;
                    case "--data-dir":
                        var dir = Value();
                        if (string.IsNullOrWhiteSpace(dir))
                        {
                            // An empty value would fall back to the player's real folders without a word.
                            throw new ArgumentException("--data-dir needs a folder, not an empty name.");
                        }

                        o = o with { DataDir = dir };
                        break;
                    case "--script":
                        o = o with { ScriptFile = Value() };
                        break;
                    case "--dump":
                        o = o with { DumpFile = Value() };
                        break;
                    case "--size":
                        var (w, h) = ParseSize(a, Value());
                        // One operand fills both sizes, and SizeGiven records that they were
                        // chosen even when they equal the defaults.
                        o = o with { Width = w, Height = h, SizeGiven = true };
                        break;
                    case "--seed":
                        // The whole int range is allowed, so this refuses only text that is no
                        // whole number or does not fit in 32 bits.
                        o = o with { Seed = ParseInt(a, Value(), int.MinValue, int.MaxValue) };
                        break;
                    case "--bench-frames":
                        o = o with { BenchFrames = ParseInt(a, Value(), 1, 10_000_000) };
                        break;
                    case "--frames":
                        // The lower limit is 1 because 0 in Frames already stands for a run
                        // without a frame limit.
                        o = o with { Frames = ParseInt(a, Value(), 1, int.MaxValue) };
                        break;
                    case "--max-fps":
                        // 0 is a valid entry here, meaning no cap, while an absent option leaves
                        // null and so the stored setting.
                        o = o with { MaxFps = ParseInt(a, Value(), 0, 1000) };
                        break;
                    case "--quality":
                        o = o with { Quality = ParseInt(a, Value(), 0, 2) };
                        break;
                    case "--level":
                    case "--capture-level-map":
                        // The mode is read before the number, as it is typed. Lower-casing with
                        // the invariant culture lets "Passenger" match whatever the system
                        // language; an unknown mode is quoted in its lower-case form.
                        var mode = Value().ToLowerInvariant() switch
                        {
                            "passenger" => ModeType.PassengerMode,
                            "impossible" => ModeType.ImpossibleTrackMode,
                            "challenge" => ModeType.ChallengeMode,
                            var other => throw new ArgumentException($"{a} takes a mode (passenger, impossible or challenge), not '{other}'."),
                        };
                        // Both options share this case and differ only in the capture flag. The
                        // "or" with the earlier value keeps the flag when a plain --level follows
                        // --capture-level-map; the mode and number of the later option still
                        // replace the earlier ones.
                        o = o with { LevelMode = mode, LevelNumber = ParseInt(a, Value(), 1, 1000), CaptureLevelMap = o.CaptureLevelMap || a == "--capture-level-map" };
                        break;
                    case "--ads":
                        // A null result is the sign of a bad specification. The text in adsError
                        // then becomes part of the exception, so it reaches the caller by the same
                        // way as the other errors.
                        o = o with { Ads = LocalAdsOptions.Parse(Value(), out var adsError) ?? throw new ArgumentException("--ads: " + adsError + ".") };
                        break;
                    case "--device-api-level":
                        o = o with { DeviceApiLevel = ParseInt(a, Value(), 0, 1000) };
                        break;
                    case "--msaa":
                        var m = ParseInt(a, Value(), 0, 4);
                        // The range check has already limited the value to 0 to 4, so this refuses
                        // 1, 2 and 3.
                        if (m != 0 && m != 4)
                        {
                            throw new ArgumentException("--msaa takes 0 or 4.");
                        }

                        o = o with { Msaa = m };
                        break;
                    default:
                        // Stray words end here too: in "--seed 5 6" the 5 is taken as the operand
                        // and the 6 is reported as unknown.
                        throw new ArgumentException($"Unknown argument '{a}' (see --help).");
                }
            }
            catch (ArgumentException e)
            {
                // The first bad argument ends the parse. The options gathered so far are dropped,
                // so a caller gets either a full record or an error, not a half-filled one.
                error = e.Message;
                return null;
            }
        }

        // Checked after the loop because either flag may come first; a check inside one case would
        // see only the options before it.
        if (o.Headless && o.Fullscreen)
        {
            error = "--fullscreen needs a window; it cannot go with --headless.";
            return null;
        }

        // Null means that the option is absent and is fine. Value has already refused a missing
        // operand, so this catches one that is present but empty or blank, such as a quoted empty
        // string.
        if (o.ScriptFile != null && string.IsNullOrWhiteSpace(o.ScriptFile))
        {
            error = "--script needs a file, not an empty name.";
            return null;
        }

        if (o.CaptureLevelMap && o.Headless)
        {
            error = "--capture-level-map takes pictures of the window; it cannot go with --headless.";
            return null;
        }

        // LevelMode is not null for --capture-level-map as well, so that option is refused with
        // these three too. Viewer also covers --viewer-model.
        if (o.LevelMode != null && (o.Viewer || o.Demo || o.Showcase))
        {
            error = "--level starts a level of the game; it cannot go with --viewer, --demo or --showcase.";
            return null;
        }

        return o;
    }

    /// <summary>
    /// Both limits are inclusive. The option name is passed in only for the message, so each
    /// caller's error names the option the user typed.
    /// </summary>
    private static int ParseInt(string option, string text, int min, int max)
    {
        // Only digits with an optional sign in front are accepted: no spaces, no separators, no
        // decimals. A number too large for an int, such as 3000000000, fails in TryParse and gets
        // the same message as one out of range. The invariant culture keeps the result independent
        // of the system's settings.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
        {
            throw new ArgumentException($"{option} takes a whole number from {min} to {max}, not '{text}'.");
        }

        return v;
    }

    /// <summary>
    /// Returns width first. "800x600" splits into "800" and "600" and gives (800, 600); a capital X
    /// works as well.
    /// </summary>
    private static (int W, int H) ParseSize(string option, string text)
    {
        var parts = text.Split('x', 'X');
        // The count is tested first, so that parts[1] exists when it is read; "800" gives one part
        // and "1x2x3" three. NumberStyles.None takes digits only, so signs, spaces and the empty
        // half of "800x" fail. The tests on w and h run only after both have been parsed.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w < 64 || h < 64 || w > 16384 || h > 16384)
        {
            throw new ArgumentException($"{option} takes WIDTHxHEIGHT, each from 64 to 16384, not '{text}'.");
        }

        return (w, h);
    }
}
