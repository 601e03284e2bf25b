/*
 * Runs one job per start: a known flag anywhere in the arguments calls its own measurement and
 * returns, and otherwise BenchmarkDotNet gets the arguments.
 */
using BenchmarkDotNet.Running;

namespace Rickshaw.Bench;

public static class Program
{
    /// <summary>Runs the benchmarks chosen on the command line (for example --filter *Frame*).</summary>
    public static void Main(string[] args)
    {
        // Flags match exactly, case included, and the first check that matches wins: --kit-report
        // with --launch-report gives only the launch report.
        if (args.Contains("--bare-window-start"))
        {
            LaunchBenchmark.BareWindowStart();
            return;
        }

        if (args.Contains("--launch-report"))
        {
            LaunchBenchmark.Report(args, Console.Out);
            return;
        }

        if (args.Contains("--level-load-report"))
        {
            LevelLoadBenchmark.Report(args, Console.Out);
            return;
        }

        if (args.Contains("--level-frame-report"))
        {
            LevelFrameBenchmark.Report(args, Console.Out);
            return;
        }

        if (args.Contains("--kit-report"))
        {
            KitBenchmark.Report(Console.Out);
            return;
        }

        if (args.Contains("--physics-report"))
        {
            PhysicsBenchmark.Report(Console.Out);
            return;
        }

        // No flag above reaches this parser; without a filter it asks on the console which
        // benchmarks to run.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
