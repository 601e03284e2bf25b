using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Game.Traffic;

/// <summary>
/// Places a copy of <see cref="vehicleSpawner"/> at one of its children's poses, the next one at each
/// scene load in turn (the index is kept in the preference "ActiveSpawnPosition").
/// </summary>
public sealed class VehicleSpawnerRandomPositions : Component
{
    public SceneObject? vehicleSpawner;

    private int activeSpawnPosition;

    protected override void OnStarted()
    {
        var count = Owner.ChildCount;
        if (count == 0 || vehicleSpawner == null)
        {
            Log.Warning($"{this}: needs a template and at least one child position; nothing placed.");
            return;
        }

        var prefs = GameServices.Prefs;
        // A stored index past the children (an edited file, a level with fewer positions) wraps round.
        activeSpawnPosition = ((prefs.GetInt(PreferenceKeys.ActiveSpawnPosition, 0) % count) + count) % count;
        var place = Owner.GetChild(activeSpawnPosition);
        World.Spawn(vehicleSpawner, place.WorldPosition, place.WorldRotation);
        var next = activeSpawnPosition + 1;
        prefs.SetInt(PreferenceKeys.ActiveSpawnPosition, next >= count ? 0 : next);
    }
}
