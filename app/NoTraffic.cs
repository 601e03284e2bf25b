using Rickshaw.Game.Traffic;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.App;

/// <summary>
/// The command line's <c>--no-traffic</c>: every scene comes up with its traffic spawners switched off, so
/// no car ever leaves the pool. Birds, passengers and everything else stay as they are. Used to tell a
/// level's own difficulty apart from what the traffic adds to it.
/// </summary>
internal sealed class NoTraffic : IWorldSystem
{
    /// <summary>The parent the levels put their traffic spawners under (the quality setting thins its children).</summary>
    public const string SpawnerParent = "trafficSpawnerObjects";

    private readonly World world;

    private NoTraffic(World world) => this.world = world;

    public static void Install(World world) => world.AddSystem(new NoTraffic(world));

    public void SceneLoaded(Scene scene)
    {
        // The parent holds spawners made later too (a level shown after the build); the thinning of the
        // quality setting switches its children only, never the parent.
        world.FindByName(SpawnerParent, includeInactive: true)?.SetActive(false);
        foreach (var spawner in world.FindAll<TrafficSpawner>(includeInactive: true))
        {
            spawner.Owner.SetActive(false);
        }
    }
}
