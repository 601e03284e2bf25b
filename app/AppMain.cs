using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Rickshaw.App.Automation;
using Rickshaw.Backend.Demo;
using Rickshaw.Backend.Window;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.App;

/// <summary>The program's entry: reads the command line, sets up the world and runs a host.</summary>
public static class AppMain
{
    public const int ExitOk = 0;
    public const int ExitScriptFailed = 1;
    public const int ExitBadArguments = 2;
    public const int ExitNoDisplay = 3;

    public static int Run(string[] args)
    {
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

        if (options.Viewer)
        {
            Console.Error.WriteLine("rickshaw-hills: the content model viewer is not available in this build.");
            return ExitBadArguments;
        }

        List<ScriptStep>? script = null;
        if (options.ScriptFile != null)
        {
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

        return RunGame(options, script);
    }

    internal static string VersionString =>
        typeof(AppMain).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.0.0";

    private static int RunGame(AppOptions options, List<ScriptStep>? script)
    {
        if (options.DataDir != null)
        {
            // Integration point: the application services take this folder as the data-dir override
            // (preferences, saves and the log file all live there) once they are installed here.
            Directory.CreateDirectory(options.DataDir);
        }

        var world = new World();
        InstallSystems(world, options);
        RegisterScenes(world.Scenes);

        IGameHost host;
        try
        {
            host = options.Headless
                ? new HeadlessGameHost(world, new Vector2(options.Width, options.Height))
                : new WindowGameHost(world, options, automated: script != null || options.BenchFrames > 0);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("rickshaw-hills: " + e.Message);
            return ExitNoDisplay;
        }

        using (host)
        {
            var probe = InterfaceProbe.Create();
            var dumper = new StateDumper(probe);
            world.Scenes.LoadNow(0);
            var code = ExitOk;
            if (options.BenchFrames > 0)
            {
                Bench(host, options.BenchFrames);
            }
            else if (script != null)
            {
                var result = new ScriptRunner(host, probe, dumper).Run(script);
                if (!result.Ok)
                {
                    Console.Error.WriteLine("rickshaw-hills: script " + options.ScriptFile + ", " + result.Error);
                    code = ExitScriptFailed;
                }
            }
            else
            {
                for (var frame = 0; host.Running && (options.Frames == 0 || frame < options.Frames); frame++)
                {
                    host.Frame();
                }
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
    }

    /// <summary>
    /// Installs the runtime's systems. Integration points, filled as those parts join the build: the
    /// physics world, animation, the preference store and application services (with the data folder and
    /// the log file), the audio mixer (whose ring the window's audio device reads) and the interface system.
    /// </summary>
    private static void InstallSystems(World world, AppOptions options)
    {
        if (options.Seed is { } seed)
        {
            // Integration point: the world's seedable random source takes this seed.
            Log.Info("Seed " + seed.ToString(CultureInfo.InvariantCulture));
        }

        _ = world;
    }

    /// <summary>
    /// Registers the game's scenes: content supplies them through a static
    /// <c>Rickshaw.Content.GameScenes.Register(SceneManager)</c>; until it does, the backend's demo scene runs.
    /// </summary>
    internal static void RegisterScenes(SceneManager scenes)
    {
        var register = Type.GetType("Rickshaw.Content.GameScenes, Rickshaw.Content")
            ?.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, [typeof(SceneManager)]);
        if (register != null)
        {
            register.Invoke(null, [scenes]);
        }

        if (scenes.Count == 0)
        {
            scenes.Register(new DemoScene());
        }
    }

    private static void Bench(IGameHost host, int frames)
    {
        var ms = new double[frames];
        var bytes = new long[frames];
        var run = 0;
        for (; run < frames && host.Running; run++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.Frame();
            ms[run] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            bytes[run] = GC.GetAllocatedBytesForCurrentThread() - b0;
        }

        var m = ms[..run];
        var b = bytes[..run];
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "frames {0}  ms/frame mean {1:0.000} p50 {2:0.000} p99 {3:0.000}  bytes/frame mean {4:0} p50 {5} p99 {6}",
            run, m.Length == 0 ? 0 : m.Average(), Percentile(m, 0.5), Percentile(m, 0.99),
            b.Length == 0 ? 0 : b.Average(), Percentile(b, 0.5), Percentile(b, 0.99)));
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
