using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Rickshaw.App.Automation;
using Rickshaw.App.Startup;
using Rickshaw.Runtime.Persistence;
using Rickshaw.App.Viewer;
using Rickshaw.App.Demo;
using Rickshaw.Content.Models;
using Rickshaw.Backend.Window;
using Rickshaw.Content;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Scenes;
using Rickshaw.Runtime.Services;

namespace Rickshaw.App;

/// <summary>The program's entry: reads the command line, sets up the world and runs a host.</summary>
public static class AppMain
{
    public const int ExitOk = 0;
    public const int ExitScriptFailed = 1;
    public const int ExitBadArguments = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitSceneFailed = 4;
    public const int ExitDataFolderInUse = 5;

    public static int Run(string[] args)
    {
        // Taken first: the start's timeline counts from the launch.
        var timeline = StartupTimeline.SinceProcessStart();
        CrashLog.Install();
        JitWarmUp.Start();
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("rickshaw-hills: " + error);
            return ExitBadArguments;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.HelpText);
            return ExitOk;
        }

        if (options.Version)
        {
            Console.WriteLine("rickshaw-hills " + VersionString);
            return ExitOk;
        }

        ViewerScene? viewer = null;
        if (options.Viewer && (viewer = ViewerScene.ForProgram(options.ViewerModel, out var viewerError)) == null)
        {
            Console.Error.WriteLine("rickshaw-hills: --viewer-model: " + viewerError);
            return ExitBadArguments;
        }

        if (options.DataDir != null && CheckDataDir(options.DataDir) is { } dataDirError)
        {
            Console.Error.WriteLine("rickshaw-hills: " + dataDirError);
            return ExitBadArguments;
        }

        List<ScriptStep>? script = null;
        if (options.ScriptFile != null)
        {
            if (Directory.Exists(options.ScriptFile))
            {
                Console.Error.WriteLine($"rickshaw-hills: --script {options.ScriptFile} is a folder; it takes a file of steps (see --help).");
                return ExitBadArguments;
            }

            string text;
            try
            {
                text = File.ReadAllText(options.ScriptFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"rickshaw-hills: cannot read the script {options.ScriptFile}: {e.Message}");
                return ExitBadArguments;
            }

            script = ScriptParser.Parse(text, out var scriptError);
            if (script == null)
            {
                Console.Error.WriteLine($"rickshaw-hills: {options.ScriptFile}: {scriptError}");
                return ExitBadArguments;
            }
        }

        if (!options.Headless && !Display.IsAvailable())
        {
            Console.Error.WriteLine("rickshaw-hills: " + Display.MissingMessage);
            return ExitNoDisplay;
        }

        return RunGame(options, script, viewer, timeline);
    }

    /// <summary>The start-up screen: the start cover's title and colours, so that the cover takes over unseen.</summary>
    private static readonly StartupScreen StartupLook = new(
        "Rickshaw Hills",
        120f,
        Content.Pictures.Palette.Navy,
        Content.Pictures.Palette.Cream,
        Content.Pictures.Palette.NavyLight);

    internal static string VersionString =>
        typeof(AppMain).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.0.0";

    /// <summary>
    /// Why the --data-dir value cannot be a data folder, or null when it can (it is made when missing). A
    /// folder that exists but cannot be written is not refused here: the run goes on and says so.
    /// </summary>
    private static string? CheckDataDir(string dir)
    {
        string full;
        try
        {
            full = Path.GetFullPath(dir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--data-dir '{dir}' is not a usable path ({e.Message}).";
        }

        if (File.Exists(full))
        {
            return $"--data-dir {dir} is a file; it takes a folder (made when missing).";
        }

        try
        {
            Directory.CreateDirectory(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Directory.Exists(full) ? null : $"--data-dir {dir}: the folder cannot be made ({e.Message}).";
        }
    }

    private static int RunGame(AppOptions options, List<ScriptStep>? script, ViewerScene? viewer, StartupTimeline timeline)
    {
        var world = new World();
        var dataFolder = new AppServices(world, options.DataDir).DataFolder;
        using var folderLock = DataFolderLock.TryTake(dataFolder, out var lockOutcome, out var lockProblem);
        if (lockOutcome == DataFolderLock.Outcome.InUse)
        {
            // Said before the log file is opened: that would move the running copy's log aside.
            Console.Error.WriteLine($"rickshaw-hills: another copy of the game is running on the data folder {dataFolder}; "
                + "close it first, or give this one another --data-dir.");
            return ExitDataFolderInUse;
        }

        using var signals = QuitSignals.Install(world);
        var automated = options.Headless || script != null;
        using var installed = InstallServices(world, options, automated, lockOutcome == DataFolderLock.Outcome.NotWritable ? lockProblem : null);
        RegisterContent(world, options, viewer, automated);
        if (ChooseFirstScene(world, options) is not { } firstScene)
        {
            return ExitBadArguments;
        }

        IGameHost host;
        try
        {
            host = options.Headless
                ? new HeadlessGameHost(world, new Vector2(options.Width, options.Height))
                : new WindowGameHost(world, options, installed.Preferences, automated: script != null || options.BenchFrames > 0, timeline);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("rickshaw-hills: " + e.Message);
            return ExitNoDisplay;
        }

        using (host)
        {
            var probe = new InterfaceProbe();
            return LoadFirstScene(host, world, firstScene) ? Play(host, world, options, script, probe) : ExitSceneFailed;
        }
    }

    /// <summary>The world's services as every run has them, with the dump's sections of the program.</summary>
    private static WorldSetUp InstallServices(World world, AppOptions options, bool automated, string? dataFolderProblem)
    {
        var installed = WorldSetUp.Install(world, new WorldSettings
        {
            DataFolder = options.DataDir,
            Seed = options.Seed,
            Width = options.Width,
            Height = options.Height,
            Quality = options.Quality,
            Ads = options.Ads,
            DeviceApiLevel = options.DeviceApiLevel,

            // A scripted or headless run opens no browser: it records the pages it would open ("browser").
            Launcher = automated ? new RecordingProcessLauncher() : null,
        });
        installed.Preferences.WritesInBackground = true;
        WarnIfNotWritable(world, installed.App, installed.Preferences, dataFolderProblem);
        StateDumpContributors.Register(world, new BrowserSection(installed.App));
        StateDumpContributors.Register(world, new RenderSection(world));
        StateDumpContributors.Register(world, new WidgetsSection(world));
        DriveRecord.Install(world);
        if (options.NoTraffic)
        {
            NoTraffic.Install(world);
        }

        if (options.ProcessSection)
        {
            ProcessSection.Install(world);
        }

        return installed;
    }

    /// <summary>The scenes of the run (the game's, the demo, the showcase or the viewer) and how they prepare.</summary>
    private static void RegisterContent(World world, AppOptions options, ViewerScene? viewer, bool automated)
    {
        if (viewer != null)
        {
            world.Scenes.Register(viewer);
        }
        else
        {
            RegisterScenes(world.Scenes, options.Demo, options.Showcase);
            if (!options.Demo && !options.Showcase && (automated || options.LevelMode != null))
            {
                // Straight into a level, or a script that may be there within seconds: the level tables'
                // textures are made from the first frame on (a player's start makes them once home is up).
                _ = Content.Scenes.GameplayTextures.WarmUp();
            }
        }

        SceneSwitchTimer.Install(world);
        Platform.VehicleKit.AutopilotSwitch.Of(world).On = options.Autopilot;

        // Scripted and headless runs must give the same dump frame for frame on any machine: a scene's
        // preparation then runs on the main thread at the frame after the load is asked for, instead of on
        // a worker that finishes whenever the machine lets it. A player's window keeps its frames flowing.
        world.Scenes.PrepareOnMainThread = automated;
    }

    /// <summary>Home, or with --level the loading screen on its way to that level; null (said) when that cannot be.</summary>
    private static int? ChooseFirstScene(World world, AppOptions options)
    {
        var firstScene = 0;
        if (options.LevelMode is { } mode)
        {
            if (!DirectLevelStart.ConsentGiven())
            {
                Console.Error.WriteLine("rickshaw-hills: --level needs the consent given in an earlier run: start the game once with this data folder and accept it.");
                return null;
            }

            DirectLevelStart.Prepare(mode, options.LevelNumber);
            firstScene = world.Scenes.IndexOf(MySceneManager.LoadingSceneName);
            if (options.CaptureLevelMap)
            {
                Content.Scenes.LevelMapCaptureContent.Arm(world);
            }
        }

        return firstScene;
    }

    /// <summary>Builds the first scene (behind the start-up screen in a window); false (said) when it cannot be built.</summary>
    private static bool LoadFirstScene(IGameHost host, World world, int firstScene)
    {
        try
        {
            if (host is WindowGameHost window)
            {
                window.LoadFirstScene(firstScene, StartupLook, () => Content.Pictures.UiPictures.All.Where(e => e.IsBuilt).Select(e => e.Texture).ToList());
            }
            else
            {
                world.Scenes.LoadNow(firstScene);
            }

            // The level tables' textures are made in the background once the first screen is up, so that
            // they take no core from the start-up; the loading screen waits for them before the first level.
            if (world.Scenes.ActiveScene?.Name == Content.Scenes.HomeScene.SceneName)
            {
                _ = Content.Scenes.GameplayTextures.WarmUp();
            }
        }
        catch (Exception e)
        {
            Log.Error($"The first scene cannot be built: {e}");
            Console.Error.WriteLine($"rickshaw-hills: the scene '{world.Scenes.NameOf(firstScene)}' cannot be built, so the game cannot start: {e.Message}");
            return false;
        }

        return true;
    }

    /// <summary>Runs the script, the frame benchmark or the frames asked for, then writes the dump; the exit code.</summary>
    private static int Play(IGameHost host, World world, AppOptions options, List<ScriptStep>? script, InterfaceProbe probe)
    {
        var dumper = new StateDumper(probe);
        var code = ExitOk;
        if (script != null)
        {
            // With --bench-frames the script first leads the game to the screen to measure.
            var result = new ScriptRunner(host, probe, dumper).Run(script);
            if (!result.Ok)
            {
                Console.Error.WriteLine("rickshaw-hills: script " + options.ScriptFile + ", " + result.Error);
                code = ExitScriptFailed;
            }
        }

        if (options.BenchFrames > 0)
        {
            if (code == ExitOk)
            {
                Bench(host, options.BenchFrames);
            }
        }
        else if (script == null)
        {
            for (var frame = 0; host.Running && (options.Frames == 0 || frame < options.Frames); frame++)
            {
                host.Frame();
            }
        }

        if (world.Scenes.FatalError is { } fatal)
        {
            Console.Error.WriteLine("rickshaw-hills: " + fatal);
            code = ExitSceneFailed;
        }

        if (options.DumpFile != null)
        {
            try
            {
                dumper.WriteFile(world, options.DumpFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"rickshaw-hills: cannot write the dump {options.DumpFile}: {e.Message}");
                code = code == ExitOk ? ExitScriptFailed : code;
            }
        }

        return code;
    }

    /// <summary>
    /// Tells the player, once, on screen and in the log, when progress cannot be kept: the data folder (or
    /// the preference store's folder) cannot be written now, or a later write of the preferences fails.
    /// Everything stays in memory for the run, and each write point tries again.
    /// </summary>
    private static void WarnIfNotWritable(World world, AppServices services, PreferenceStore preferences, string? dataFolderProblem)
    {
        var notices = PlayerNotices.Of(world);
        if (dataFolderProblem != null)
        {
            notices.Post(AppServices.CannotSaveNotice(services.DataFolder));
        }

        if (services.ConfigFolder != services.DataFolder && !AppServices.CanWrite(services.ConfigFolder))
        {
            notices.Post(AppServices.CannotSaveNotice(services.ConfigFolder));
        }

        preferences.WriteFailed += _ => notices.Post(AppServices.CannotSaveNotice(Path.GetDirectoryName(preferences.FilePath)!));
    }

    /// <summary>
    /// Registers the game's scenes (content's <see cref="GameScenes.Register"/>, build index 0 first), or
    /// the backend's demo scene when asked for it or when the game registers none.
    /// </summary>
    internal static void RegisterScenes(SceneManager scenes, bool demo, bool showcase = false)
    {
        if (showcase && !demo)
        {
            scenes.Register(new ModelShowcaseScene());
        }
        else if (!demo)
        {
            GameScenes.Register(scenes);
        }

        if (scenes.Count == 0)
        {
            scenes.Register(new DemoScene());
        }
    }

    /// <summary>
    /// Frames and real seconds run before measuring (both must pass): the first frames upload meshes and
    /// textures, and the runtime recompiles hot methods in its first seconds (its profiling tier
    /// allocates a few bytes once when it does).
    /// </summary>
    private const int BenchWarmUpFrames = 120;

    private const double BenchWarmUpSeconds = 3.0;

    /// <summary>Game time without a scene switch before the measurement: longer than the screens' own waits.</summary>
    private const double BenchSettleGameSeconds = 5.0;

    /// <summary>The most the warm-up waits for a screen that keeps loading scenes.</summary>
    private const double BenchWarmUpLimitSeconds = 60.0;

    /// <summary>
    /// Runs the frame benchmark: after a warm-up, N frames of the game, each followed (with a window) by
    /// one frame of the bare drawing loop replaying what it drew, so that the machine's load falls on both
    /// alike. Prints milliseconds and managed bytes per frame of ours, the bare loop's milliseconds and
    /// the ratios, and which frames allocated.
    /// </summary>
    private static void Bench(IGameHost host, int frames)
    {
        // The warm-up starts again when a scene comes in (the game's first screen arrives through the
        // loading screen, which waits 3 s of game time before it loads it), so that the frames measured
        // are the screen's own, not its building and first uploads.
        var scenes = host.World.Scenes;
        var time = host.World.Time;
        var warm = Stopwatch.StartNew();
        var total = Stopwatch.StartNew();
        var warmFrames = 0;
        var settledFrom = time.GameTime;
        void Restart(Scene _)
        {
            warm.Restart();
            warmFrames = 0;
            settledFrom = time.GameTime;
        }

        scenes.SceneLoaded += Restart;
        while (host.Running && total.Elapsed.TotalSeconds < BenchWarmUpLimitSeconds
            && (warmFrames < BenchWarmUpFrames || warm.Elapsed.TotalSeconds < BenchWarmUpSeconds
                || time.GameTime - settledFrom < BenchSettleGameSeconds || scenes.IsSwitchPending))
        {
            host.Frame();
            host.BareFrame();
            warmFrames++;
        }

        scenes.SceneLoaded -= Restart;

        var ms = new double[frames];
        var bytes = new long[frames];
        var bareMs = new double[frames];
        var bareBytes = 0L;
        var bareRuns = 0;
        var run = 0;
        for (; run < frames && host.Running; run++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.Frame();
            ms[run] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            bytes[run] = GC.GetAllocatedBytesForCurrentThread() - b0;
            var bb = GC.GetAllocatedBytesForCurrentThread();
            if (host.Running && host.BareFrame() is { } bare)
            {
                bareMs[bareRuns++] = bare;
                bareBytes += GC.GetAllocatedBytesForCurrentThread() - bb;
            }
        }

        var m = ms[..run];
        var b = bytes[..run];
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "frames {0}  ms/frame mean {1:0.000} p50 {2:0.000} p99 {3:0.000}  bytes/frame mean {4:0.##} p50 {5} p99 {6}",
            run, m.Length == 0 ? 0 : m.Average(), Percentile(m, 0.5), Percentile(m, 0.99),
            b.Length == 0 ? 0 : b.Average(), Percentile(b, 0.5), Percentile(b, 0.99)));
        var allocating = 0;
        var firstAllocating = -1;
        for (var i = 0; i < b.Length; i++)
        {
            if (b[i] > 0)
            {
                allocating++;
                firstAllocating = firstAllocating < 0 ? i : firstAllocating;
            }
        }

        if (allocating > 0)
        {
            Console.WriteLine(string.Format(inv, "frames that allocated: {0} (first: frame {1}, {2} bytes; most: {3} bytes)",
                allocating, firstAllocating, b[firstAllocating], b.Max()));
        }

        if (bareRuns > 0)
        {
            var bare = bareMs[..bareRuns];
            Console.WriteLine(string.Format(inv, "bare drawing loop, same work: ms/frame mean {0:0.000} p50 {1:0.000} p99 {2:0.000}  bytes/frame mean {3:0.##}  ratio of means {4:0.000}, of p50 {5:0.000}",
                bare.Average(), Percentile(bare, 0.5), Percentile(bare, 0.99), bareBytes / (double)bareRuns, m.Average() / Math.Max(1e-9, bare.Average()),
                Percentile(m, 0.5) / Math.Max(1e-9, Percentile(bare, 0.5))));
        }
    }

    private static T Percentile<T>(T[] values, double p)
        where T : struct
    {
        if (values.Length == 0)
        {
            return default;
        }

        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
