/*
 * Turns the person's progress flags into one state name and writes that, with the pose, target and
 * physics details, as a JSON object. The passengers section calls the writer once per person
 * inside its open array. Nothing here changes the person, so a dump can be taken at any stage of
 * the ride.
 */
using System.Text.Json;

namespace Rickshaw.Game.Passengers;

public sealed partial class PassangerAnimController
{
    /// <summary>Where the person is in the ride: Waiting, Waving, Walking, Boarding, Sitting, Seated, GettingOut or Out.</summary>
    public string State
    {
        get
        {
            // These flags are set along the ride and never cleared, so the furthest stage must be
            // tested first: someone getting out still has seated and walkStarted true, and the
            // reverse order would report Walking.
            if (outOfVehicle)
            {
                return "Out";
            }

            if (gettingOutStarted)
            {
                return "GettingOut";
            }

            if (seated)
            {
                return "Seated";
            }

            if (sittingStarted)
            {
                return "Sitting";
            }

            if (enteringStarted)
            {
                return "Boarding";
            }

            if (walkStarted)
            {
                return "Walking";
            }

            return animator != null && animator.GetBool(Waiving) ? "Waving" : "Waiting";
        }
    }

    /// <summary>One entry of the dump's "passengers" section.</summary>
    internal void WriteState(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("name", Owner.Name);
        json.WriteString("state", State);
        json.WriteString("door", targetDoorToEnter.ToString());
        json.WriteString("seat", targetSeatSpawner.ToString());
        json.WriteNumber("targetNumber", lookAtTargetNumber);
        WriteNameOrNull(json, "target", lookAtTarget?.Name);
        WriteNameOrNull(json, "parent", Owner.Parent?.Name);
        json.WriteNumber("enteredAt", enteredAt);
        Dump.Vector(json, "position", Owner.WorldPosition);
        Dump.Vector(json, "forward", Owner.Forward);
        WriteNameOrNull(json, "animState", animator?.CurrentStateName);
        // Looked up afresh because the rb field is set to null on sitting down, and the body used
        // for getting out is kept in another field.
        var body = Owner.Get<Runtime.Physics.RigidBody>();
        json.WriteBoolean("hasBody", body != null);
        json.WriteBoolean("bodyKinematic", body?.IsKinematic ?? false);
        json.WriteBoolean("colliderOn", myCollider?.Enabled ?? false);
        json.WriteBoolean("exitingAnimationCompleted", exitingAnimationCompleted);
        json.WriteEndObject();
    }

    /// <summary>
    /// Writes an explicit null so that the key is present in every entry.
    /// </summary>
    private static void WriteNameOrNull(Utf8JsonWriter json, string name, string? value)
    {
        if (value == null)
        {
            json.WriteNull(name);
        }
        else
        {
            json.WriteString(name, value);
        }
    }
}
