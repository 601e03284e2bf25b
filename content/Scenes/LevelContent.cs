using Rickshaw.Content.Passengers;
using Rickshaw.Content.Roads;
using Rickshaw.Content.Textures;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The heavy part of one level (road, terrain, scenery and its gameplay objects), built when the level's
/// root is first shown: a gameplay scene holds every level, but only the one played is ever built. The
/// loading screen may have built it already off the main thread; then it is only put in place.
/// </summary>
public sealed class LevelContent : Component
{
    public LookSet set;
    public int number;

    private GameplayMaterials? materials;
    private LevelSceneryResult? prepared;

    /// <summary>What was built, once the level was shown.</summary>
    public LevelSceneryResult? Built { get; private set; }

    /// <summary>True when the content came ready from the loading screen.</summary>
    public bool WasPrepared { get; private set; }

    internal void Configure(GameplayMaterials? shared, LevelSceneryResult? ready)
    {
        materials = shared;
        prepared = ready;
    }

    /// <summary>The level's content as a template: stunt tracks keep their own painted materials, passenger levels share the scene's.</summary>
    public static LevelSceneryResult Make(LookSet set, int number, GameplayMaterials? shared)
    {
        var level = set == LookSet.StuntTrack || shared == null
            ? LevelScenery.Build(set, number)
            : LevelScenery.Build(set, number, shared.Road, shared.Scenery);
        if (set == LookSet.Passenger)
        {
            // The ride: the story at the start, the riders, the stops and the gameplay manager.
            PassengerRide.AddTo(level);
        }

        return level;
    }

    protected override void OnCreated()
    {
        WasPrepared = prepared != null;
        var built = prepared ?? Make(set, number, materials);
        prepared = null;

        // One copy of the whole content, so that its objects' references to each other hold, made inactive
        // and then handed out: into the light root's holders of the same name (which the level set-up may
        // have switched off, as the challenge run does with the stops), or onto the root itself.
        built.Root.SetActive(false);
        var copy = World.Spawn(built.Root, Owner);
        foreach (var child in copy.Children.ToArray())
        {
            // The light root already holds the start point the level set-up reads.
            if (child.Name == built.VehicleSpawnPoint.Name)
            {
                continue;
            }

            if (Owner.FindChild(child.Name) is { } holder && holder != copy)
            {
                foreach (var part in child.Children.ToArray())
                {
                    part.SetParent(holder);
                }
            }
            else
            {
                child.SetParent(Owner);
            }
        }

        World.DestroyImmediate(copy);
        Built = built;
        MinimapContent.ShowLevel(World, built);
        MinimapContent.MarkLevel(Owner);
        var problems = new List<string>();
        // The level's own data; the riders' clips are checked once the passengers' controllers ride with them.
        foreach (var check in Owner.FindAllInChildren<Game.Level.PassengerLevelData>(includeInactive: true))
        {
            check.CheckSceneData(problems);
        }

        foreach (var problem in problems)
        {
            Log.Error($"{Owner.Path}: {problem}");
        }

        Log.Info($"{Owner.Path}: content {(WasPrepared ? "prepared by the loading screen" : "built on showing")}.");
    }
}
