using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Persistence;
using Rickshaw.Runtime.Services;

namespace Rickshaw.Game.Core;

/// <summary>The runtime services the game's components reach, found on the running world.</summary>
public static class GameServices
{
    /// <summary>The preference store; a world without one gets an in-memory store so nothing crashes.</summary>
    public static PreferenceStore Prefs
    {
        get
        {
            var world = World.Current;
            var store = world.FindService<PreferenceStore>();
            if (store == null)
            {
                Runtime.Logging.Log.Warning("No preference store in this world; using one that is not saved.");
                // Never saved: no write-behind system writes it, and the path is a fresh temporary one.
                store = new PreferenceStore(Path.Combine(Path.GetTempPath(), "rickshaw-hills-unsaved-" + Guid.NewGuid().ToString("N"), PreferenceStore.FileName));
                world.SetService(store);
            }

            return store;
        }
    }

    /// <summary>The application services (data folder, version, web pages, quitting).</summary>
    public static AppServices App
    {
        get
        {
            var world = World.Current;
            var services = world.FindService<AppServices>();
            if (services == null)
            {
                services = new AppServices(world);
                world.SetService(services);
            }

            return services;
        }
    }

    /// <summary>The audio mixer (its volume is the sound-effects switch).</summary>
    public static AudioMixer Mixer => AudioMixer.Install(World.Current);
}
