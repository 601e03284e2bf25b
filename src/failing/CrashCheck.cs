using System.Numerics;
using System.Text.Json;
using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Failing;

/// <summary>
/// On the player's vehicle: a solid hit on a traffic car or an animal fails the level a moment later
/// (the first hit of a life only), and the last checkpoint passed is remembered for the revive.
/// <para>A hit counts only when it is a real impact (animals at any speed, anything else from
/// <see cref="minimumImpactSpeed"/> on) and the player has the controls: the rickshaw parked for boarding
/// and brushed by a passing car has not crashed. Until a checkpoint is passed, the one nearest the
/// vehicle's start is the one a revive uses, so a paid revive always has somewhere to go.</para>
/// </summary>
public sealed class CrashCheck : Component, IContactListener, ITriggerListener, IStateDumpFields
{
    /// <summary>The name of the crash's sequence; a revive stops it.</summary>
    public const string CrashSequenceName = "CrashSequence";

    private static readonly InstanceSlot<CrashCheck> slot = new();

    /// <summary>Layers whose solid contact is a crash.</summary>
    public int crashLayers = (1 << GameLayers.AiTraffic) | (1 << GameLayers.BirdsAndAnimals);

    /// <summary>0 while no crash is pending in this life; 1 after the first crash (a revive resets it).</summary>
    public int collisionCounter;

    /// <summary>The last checkpoint object entered (it carries a <see cref="RespawnVehicle"/>).</summary>
    public SceneObject? activeRespawnPosition;

    /// <summary>Metres per second of closing speed below which a touch on traffic is no crash.</summary>
    public float minimumImpactSpeed = 2.5f;

    public static CrashCheck? instance => slot.Value;

    /// <summary>Game time of the last crash contact (−1 before any).</summary>
    public float LastCrashTime { get; private set; } = -1f;

    /// <summary>The layer name of the crash pending or last shown ("" before any).</summary>
    public string LastCrashLayer { get; private set; } = "";

    /// <summary>The checkpoint a revive or respawn would use now.</summary>
    public RespawnVehicle? ActiveCheckpoint => activeRespawnPosition is { IsAlive: true } o ? o.Get<RespawnVehicle>() : null;

    public string Section => "level";

    protected override void OnStarted()
    {
        slot.Claim(this);
        if (activeRespawnPosition == null && NearestCheckpoint(Owner.WorldPosition) is { } first)
        {
            activeRespawnPosition = first.Owner;
        }
        else if (activeRespawnPosition == null)
        {
            Runtime.Logging.Log.Warning($"{Owner.Path}: the level has no checkpoint; a revive will put the vehicle back where it stopped.");
        }
    }

    public void OnContactBegin(ContactInfo contact)
    {
        var layer = contact.OtherObject.Layer;
        if ((crashLayers & (1 << layer)) == 0 || !IsAlive)
        {
            return;
        }

        var animal = layer == GameLayers.BirdsAndAnimals;
        if (!animal && contact.RelativeVelocity.Length() < minimumImpactSpeed)
        {
            return;
        }

        if (!PlayerDriving.HasControls() || UIGamePlay.instance is { levelHasCompleted: true })
        {
            return;
        }

        LastCrashTime = Time.Now;
        StartSequence(Crash(animal ? GameLayers.BirdsAndAnimalsName : PhysicsLayers.NameOf(layer)), CrashSequenceName);
    }

    public void OnContactEnd(ContactInfo contact)
    {
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Layer == GameLayers.Respawn && other.Owner.Get<RespawnVehicle>() != null)
        {
            activeRespawnPosition = other.Owner;
        }
    }

    public void OnTriggerExit(Collider other)
    {
    }

    private IEnumerator<Wait> Crash(string layerName)
    {
        yield return Wait.EndOfFrame;
        if (collisionCounter != 0)
        {
            yield break;
        }

        collisionCounter = 1;
        LastCrashLayer = layerName;
        var animal = layerName == GameLayers.BirdsAndAnimalsName;
        yield return Wait.Seconds(animal ? 1.25f : 1f);

        // Another ending (time over, an empty tank, the finish) may have come first while we waited.
        if (UIGamePlay.instance is not { } ui)
        {
            Runtime.Logging.Log.Warning($"{Owner.Path} crashed with no gameplay screen to fail the level on.");
            yield break;
        }

        if (ui.levelHasFailed || ui.levelHasCompleted)
        {
            yield break;
        }

        (animal ? ui.youKilledAnimal : ui.youCrashed)?.SetActive(true);
        ui.LevelFailed();
    }

    /// <summary>A revive begins a new life: no crash still waiting may end it.</summary>
    internal void ForgetPendingCrash()
    {
        StopSequence(CrashSequenceName);
        collisionCounter = 0;
    }

    /// <summary>The checkpoint of the loaded scenes nearest <paramref name="point"/> (active ones only).</summary>
    public RespawnVehicle? NearestCheckpoint(Vector3 point)
    {
        RespawnVehicle? best = null;
        var bestDistance = float.MaxValue;
        foreach (var r in World.FindAll<RespawnVehicle>())
        {
            if (!r.IsActiveAndEnabled)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(r.Owner.WorldPosition, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = r;
            }
        }

        return best;
    }

    public void WriteFields(Utf8JsonWriter json)
    {
        json.WriteStartObject("crash");
        json.WriteNumber("collisionCounter", collisionCounter);
        json.WriteNumber("contactTime", LastCrashTime);
        json.WriteString("layer", LastCrashLayer);
        json.WriteBoolean("pending", IsSequenceRunning(CrashSequenceName) && collisionCounter == 1);
        var checkpoint = ActiveCheckpoint;
        if (checkpoint != null)
        {
            json.WriteString("checkpoint", checkpoint.Owner.Path);
            Traffic.DumpVectors.Write(json, "checkpointPosition", checkpoint.respawnPosition);
            json.WriteNumber("checkpointYaw", MathF.Round(MathX.ToEuler(checkpoint.Owner.WorldRotation).Y, 2));
        }
        else
        {
            json.WriteNull("checkpoint");
        }

        json.WriteEndObject();
        json.WriteBoolean("respawnAllowed", checkpoint?.respawnAllowed ?? true);
    }

    /// <summary>Back to no instance (tests and a fresh run of the host).</summary>
    internal static void ResetStatics() => slot.Set(null);
}
