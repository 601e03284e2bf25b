/*
 * Writes the people and the animals of the world as two JSON arrays for a state dump, searching
 * the world again at every call so that nothing is cached between dumps. A person writes its own
 * entry, since most of what it reports is private to it, while an animal is read from outside
 * through its public members. Both kinds of entry pass their positions through the shared vector
 * writer.
 */
using System.Numerics;
using System.Text.Json;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;

namespace Rickshaw.Game.Passengers;

/// <summary>Small writers the passengers' and the story's dump sections share.</summary>
public static class Dump
{
    public static void Vector(Utf8JsonWriter json, string name, Vector3 v)
    {
        // The array is a named property, so an object must be open; components must be finite, as
        // JSON has no NaN. 1.23456 is written as 1.235.
        json.WriteStartArray(name);
        json.WriteNumberValue(MathF.Round(v.X, 3));
        json.WriteNumberValue(MathF.Round(v.Y, 3));
        json.WriteNumberValue(MathF.Round(v.Z, 3));
        json.WriteEndArray();
    }
}

/// <summary>The dump's "passengers" section: every person of the loaded scenes, in tree order.</summary>
internal sealed class PassengersSection(World world) : IStateDumpContributor
{
    public string Section => "passengers";

    public void WriteState(Utf8JsonWriter json)
    {
        json.WriteStartArray();
        foreach (var person in world.FindAll<PassangerAnimController>())
        {
            person.WriteState(json);
        }

        json.WriteEndArray();
    }
}

/// <summary>The dump's "animals" section: every animal passenger of the loaded scenes.</summary>
internal sealed class AnimalsSection(World world) : IStateDumpContributor
{
    public string Section => "animals";

    public void WriteState(Utf8JsonWriter json)
    {
        json.WriteStartArray();
        foreach (var animal in world.FindAll<AnimalRikhsawEnteryExitController>())
        {
            json.WriteStartObject();
            json.WriteString("name", animal.Owner.Name);
            // The latest stage is tested first because walking stays true after boarding: a riding
            // animal has both flags set and must read as Riding.
            json.WriteString("state", animal.OutOfVehicle ? "Out" : animal.Riding ? "Riding" : animal.Walking ? "Walking" : "Waiting");
            json.WriteBoolean("walkingVisible", animal.smrObject is { ActiveInTree: true });
            json.WriteBoolean("sittingModel", Alive.Is(animal.SittingModelInstance));
            if (animal.SittingModelInstance?.Parent is { } parent)
            {
                json.WriteString("sittingParent", parent.Name);
            }
            else
            {
                json.WriteNull("sittingParent");
            }

            Dump.Vector(json, "position", animal.Owner.WorldPosition);
            // False also stands for an animal without a body.
            json.WriteBoolean("bodyKinematic", animal.Body?.IsKinematic ?? false);
            json.WriteEndObject();
        }

        json.WriteEndArray();
    }
}
