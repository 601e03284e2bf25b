using Rickshaw.Platform.Paths;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Game.Traffic;

/// <summary>Authoring on a flight path's object: spreads bird spawners evenly along the path.</summary>
public sealed class BirdSpawnerDistributor : Component
{
    /// <summary>Template of a bird spawner (carries a <see cref="BirdsSpawner"/>).</summary>
    public SceneObject? birdSpawnerTemplate;

    public bool dontChangeXRotation;
    public bool dontChangeYRotation;
    public bool dontChangeZRotation;

    /// <summary>Number of spawners to place.</summary>
    public int spanwersDensity;

    /// <summary>The fraction of the spawner being placed.</summary>
    public float startingPositionFactor;

    /// <summary>Authoring flag standing for <see cref="PlaceBirdSpawnersAlongPath"/>; play never reads it.</summary>
    public bool placeBirdSpawnersAlongPathButton;

    private FlightPath? flightPathObject;

    /// <summary>
    /// Replaces every child with <see cref="spanwersDensity"/> copies of the spawner template at even
    /// fractions of the path (0, 1/n, 2/n ...), each turned along the path there (held axes at 0).
    /// </summary>
    public void PlaceBirdSpawnersAlongPath()
    {
        flightPathObject = Owner.Get<FlightPath>();
        startingPositionFactor = 0f;
        if (flightPathObject == null || birdSpawnerTemplate == null)
        {
            Log.Warning($"{this}: needs a flight path on its object and a spawner template; nothing placed.");
            return;
        }

        for (var c = Owner.ChildCount - 1; c >= 0; c--)
        {
            World.DestroyImmediate(Owner.GetChild(c));
        }

        var length = flightPathObject.Length;
        for (var k = 0; k < spanwersDensity; k++)
        {
            startingPositionFactor = 1f / spanwersDensity * k;
            var distance = startingPositionFactor * length;
            var euler = MathX.ToEuler(flightPathObject.RotationAtDistance(distance, EndOfPathInstruction.Loop));
            if (dontChangeXRotation)
            {
                euler.X = 0f;
            }

            if (dontChangeYRotation)
            {
                euler.Y = 0f;
            }

            if (dontChangeZRotation)
            {
                euler.Z = 0f;
            }

            var spawner = World.Spawn(birdSpawnerTemplate, flightPathObject.PointAtDistance(distance, EndOfPathInstruction.Loop), MathX.Euler(euler), Owner);
            if (spawner.Get<BirdsSpawner>() is { } s)
            {
                s.startingPositionFactor = startingPositionFactor;
            }
        }
    }
}
