using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.Runtime.Persistence;

/// <summary>
/// Writes the preference store's file behind the game's changes. At the end of a frame the file is
/// written when something changed and at least <see cref="Interval"/> seconds of real time passed since
/// the last write (the first change is written at once); on a scene switch it is written when the old
/// scene unloads and again at the end of that frame, so that the old scene's destroy steps and the new
/// scene's creation steps are kept too; on quitting it is written at once, and every change made during
/// the teardown after that is written as it happens.
/// <para>
/// The crash window: when the process dies without quitting (a crash, a kill, a power cut), the changes
/// made since the last write are lost, at most <see cref="Interval"/> seconds of real time plus one
/// frame. The file itself is never half-written (see <see cref="AtomicFile"/>): it holds the state of
/// the last write. A write that fails is retried at the next write point, with the same interval.
/// </para>
/// </summary>
public sealed class PreferenceWriteBehind : IWorldSystem
{
    /// <summary>The shortest real time between two writes at the end of frames.</summary>
    public const double Interval = 2.0;

    private readonly PreferenceStore store;
    private readonly Time time;
    private double lastWrite = double.NegativeInfinity;
    private bool writeAtFrameEnd;

    public PreferenceWriteBehind(PreferenceStore store, Time time)
    {
        this.store = store;
        this.time = time;
    }

    /// <summary>Runs after the other systems' frame end, so that their changes make this frame's write.</summary>
    public int Order => 1000;

    /// <summary>
    /// Opens the store's write-behind in a world: registers the store as a service (so components find it
    /// with <c>World.Service&lt;PreferenceStore&gt;()</c>) and this system. Returns the system.
    /// </summary>
    public static PreferenceWriteBehind Install(World world, PreferenceStore store)
    {
        var system = new PreferenceWriteBehind(store, world.Time);
        world.SetService(store);
        world.AddSystem(system);
        return system;
    }

    public void FrameEnd()
    {
        store.CheckBackgroundWrite();
        if (!store.HasUnsavedChanges)
        {
            writeAtFrameEnd = false;
            return;
        }

        if (writeAtFrameEnd || time.RealTime - lastWrite >= Interval)
        {
            Write();
        }
    }

    public void SceneUnloading(Scene scene)
    {
        if (store.HasUnsavedChanges)
        {
            Write();
        }

        writeAtFrameEnd = true;
    }

    public void Quitting()
    {
        store.Save();
        store.BeginWriteThrough();
    }

    private void Write()
    {
        // A failed write counts as a write for the interval: it is retried at the next write point, not
        // on every frame. The file is written off the frame when the store writes in the background.
        store.SaveInBackground();
        lastWrite = time.RealTime;
        writeAtFrameEnd = false;
    }
}
