using BenchmarkDotNet.Attributes;
using Rickshaw.Runtime.Persistence;

namespace Rickshaw.Bench;

/// <summary>
/// What writing the preference file costs the frame that writes it: the store of a player some levels in
/// (80 keys), one key changed, then the file written at once (flushed to the disk on the frame) or handed
/// to the writer's own thread (the game's way: the frame pays for the serialising and a copy).
/// </summary>
[MemoryDiagnoser]
public class PreferenceWriteBenchmark
{
    private PreferenceStore onTheFrame = null!;
    private PreferenceStore behindTheFrame = null!;
    private string folder = "";
    private int gold;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("rickshaw-bench-prefs-").FullName;
        onTheFrame = Filled(Path.Combine(folder, "on-the-frame.json"));
        behindTheFrame = Filled(Path.Combine(folder, "behind-the-frame.json"));
        behindTheFrame.WritesInBackground = true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        behindTheFrame.Save();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public bool WriteOnTheFrame()
    {
        onTheFrame.SetInt("playerGold", ++gold);
        return onTheFrame.Save();
    }

    [Benchmark]
    public void WriteBehindTheFrame()
    {
        behindTheFrame.SetInt("playerGold", ++gold);
        behindTheFrame.SaveInBackground();
    }

    private static PreferenceStore Filled(string path)
    {
        var store = new PreferenceStore(path);
        for (var i = 0; i < 30; i++)
        {
            store.SetInt("Level" + i + "Stars", i % 4);
            store.SetFloat("Level" + i + "BestTime", 60f + i);
        }

        for (var i = 1; i <= 6; i++)
        {
            store.SetInt("BoughtVehicle" + i, 1);
        }

        store.SetString("GeneralConsent", "Taken");
        store.SetInt("playerGold", 0);
        store.Save();
        return store;
    }
}
