/*
 * Checks how changed preferences travel from the store in memory to its file while a headless
 * world runs frames. The constructor puts a store on a file in a temporary folder and installs the
 * write-behind on the host's world, so a test only sets values and lets frames pass. What reached
 * the file is read through a second store on the same path, while WriteCount tells how often the
 * first one wrote. The nested component makes changes from inside a frame and from the destroy
 * step, where a test body cannot.
 */
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Persistence;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.Runtime.Tests.Persistence;

public class WriteBehindTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new();
    private readonly PreferenceStore store;

    public WriteBehindTests()
    {
        Log.ConsoleEnabled = false;
        store = new PreferenceStore(folder.File(PreferenceStore.FileName));
        PreferenceWriteBehind.Install(host.World, store);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>Writes a preference from its frame update, or as its object is destroyed.</summary>
    private sealed class Writer : Component
    {
        public string key = "";
        public bool everyFrame;
        public string onDestroyed = "";

        protected internal override void OnFrame()
        {
            if (everyFrame)
            {
                // The time differs from one frame to the next, so each call is a real change and
                // not a repeated value.
                World.Service<PreferenceStore>().SetFloat(key, Time.RealNow);
            }
        }

        protected internal override void OnDestroyed()
        {
            if (onDestroyed.Length > 0)
            {
                World.Service<PreferenceStore>().SetString(onDestroyed, "written while destroyed");
            }
        }
    }

    /// <summary>
    /// Reads the path anew, so assertions see what was saved and not the values the tested store
    /// holds in memory.
    /// </summary>
    private PreferenceStore OnDisk() => new(store.FilePath);

    [Fact]
    public void A_key_written_every_frame_reaches_the_file_at_most_every_two_seconds_and_only_while_it_changes()
    {
        var writer = host.World.Create("odometer").Add<Writer>();
        writer.key = "distance";
        writer.everyFrame = true;

        host.Seconds(5f);
        // The first change is written at once, then every 2 s: at about 0, 2 and 4 s.
        Assert.Equal(3, store.WriteCount);
        Assert.InRange(OnDisk().GetFloat("distance"), 4f, 4.1f);

        // The last changes (after 4 s) are written once the interval has passed.
        writer.everyFrame = false;
        // The changes made after the write at 4 s are due at about 6 s, and 5 + 1.5 = 6.5 s is
        // past that.
        host.Seconds(1.5f);
        Assert.Equal(4, store.WriteCount);
        Assert.Equal(store.GetFloat("distance"), OnDisk().GetFloat("distance"));
        // Ten seconds span several intervals, but without a change none of them may cost a write.
        host.Seconds(10f);
        Assert.Equal(4, store.WriteCount);
    }

    [Fact]
    public void In_the_background_the_file_follows_the_changes_and_a_failed_write_is_noticed_and_retried()
    {
        store.WritesInBackground = true;
        using var log = new LogCapture();
        store.SetInt("playerGold", 10);
        host.Frame();
        Assert.True(store.Save());
        Assert.Equal(10, OnDisk().GetInt("playerGold"));

        // A folder in the file's place makes the next writes fail until it goes.
        File.Delete(store.FilePath);
        Directory.CreateDirectory(store.FilePath);
        store.SetInt("playerGold", 20);
        // Longer than the 2 s interval, so a write has been due while the folder blocks the path.
        host.Seconds(2.5f);
        Assert.False(store.Save());
        Assert.True(store.HasUnsavedChanges);
        // However many attempts have failed by now, the log holds a single error for the file.
        Assert.Equal(1, log.Count(LogLevel.Error, store.FilePath));

        Directory.Delete(store.FilePath);
        host.Seconds(2.5f);
        Assert.True(store.Save());
        Assert.Equal(20, OnDisk().GetInt("playerGold"));
        Assert.True(log.Contains(LogLevel.Info, "written to " + store.FilePath + " again"));
    }

    [Fact]
    public void A_change_soon_after_a_write_waits_for_the_interval()
    {
        // A frame without changes does not start the interval: the 10 set next is written by the
        // very next frame.
        host.Frame();
        store.SetInt("playerGold", 10);
        host.Frame();
        store.SetInt("playerGold", 20);
        host.Seconds(1.5f);
        Assert.Equal(10, OnDisk().GetInt("playerGold"));
        // 1.5 + 0.6 = 2.1 s after the first write, just past the interval.
        host.Seconds(0.6f);
        Assert.Equal(20, OnDisk().GetInt("playerGold"));
    }

    [Fact]
    public void A_scene_switch_writes_at_once_including_the_old_scenes_destroy_steps()
    {
        var scenes = host.World.Scenes;
        scenes.Register(new DelegateScene("Home", w => w.Create("saver").Add<Writer>().onDestroyed = "farewell"));
        scenes.Register(new DelegateScene("Level", w => w.Create("level")));
        scenes.LoadNow("Home");
        store.SetInt("playerGold", 10);
        host.Frame();
        Assert.Equal(1, store.WriteCount);

        // The last write is one frame old, so the interval alone would hold this value back; the
        // switch must not wait for it.
        store.SetInt("playerGold", 50);
        scenes.Load("Level");
        host.Frame();

        Assert.NotNull(host.World.FindByName("level"));
        var disk = OnDisk();
        Assert.Equal(50, disk.GetInt("playerGold"));
        Assert.Equal("written while destroyed", disk.GetString("farewell"));
    }

    [Fact]
    public void Quitting_writes_at_once_and_keeps_changes_made_during_the_teardown()
    {
        host.World.Create("saver").Add<Writer>().onDestroyed = "farewell";
        store.SetInt("playerGold", 10);
        host.Frame();
        // Again well inside the interval, so only the quit can bring the 99 to the file within one
        // frame.
        store.SetInt("playerGold", 99);
        host.World.RequestQuit();
        host.Frame();

        Assert.True(host.World.HasQuit);
        var disk = OnDisk();
        Assert.Equal(99, disk.GetInt("playerGold"));
        Assert.Equal("written while destroyed", disk.GetString("farewell"));
        Assert.False(store.HasUnsavedChanges);
    }
}
