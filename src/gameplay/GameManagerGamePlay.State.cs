/*
 * Writes the manager's stop, boarding and exit state as JSON fields for a state dump, and puts the
 * passengers' and animals' sections beside it. OnCreated registers those two sections and
 * OnDestroyed takes them out again, so the two calls must stay paired.
 */
using System.Text.Json;
using Rickshaw.Game.Passengers;
using Rickshaw.Runtime.Hosting;

namespace Rickshaw.Game.Gameplay;

public sealed partial class GameManagerGamePlay : IStateDumpFields
{
    /// <summary>
    /// Kept so that unregistering passes the same objects that were registered.
    /// </summary>
    private PassengersSection? passengersSection;
    private AnimalsSection? animalsSection;

    public string Section => "level";

    /// <summary>
    /// Named values need an open JSON object, so the caller must have started one.
    /// </summary>
    public void WriteFields(Utf8JsonWriter json)
    {
        json.WriteBoolean("controllsActive", controllsActive);
        json.WriteBoolean("vehicleStopped", vehicleStopped);
        json.WriteStartObject("passengers");
        json.WriteNumber("total", totalEnteringPassangers);
        json.WriteNumber("entered", animationsCompletedEntering);
        json.WriteNumber("exited", animationsCompletedExiting);
        json.WriteEndObject();
        // Repeats the counters of the passengers object at the top level, under their field names.
        json.WriteNumber("animationsCompletedEntering", animationsCompletedEntering);
        json.WriteNumber("animationsCompletedExiting", animationsCompletedExiting);
        json.WriteNumber("totalEnteringPassangers", totalEnteringPassangers);
        json.WriteBoolean("gettingPassangersOut", gettingPassangersOut);
        // Reading VehicleBody can look the body up again and store it; having no body reads
        // "None", just like an unfrozen one.
        json.WriteString("vehicleFreeze", VehicleBody?.Freeze.ToString() ?? "None");
    }

    /// <summary>The passengers' and animals' dump sections live as long as the manager of their scene.</summary>
    private void RegisterSections()
    {
        passengersSection = new PassengersSection(World);
        animalsSection = new AnimalsSection(World);
        StateDumpContributors.Register(World, passengersSection);
        StateDumpContributors.Register(World, animalsSection);
    }

    private void UnregisterSections()
    {
        // Still null if registration never ran, and then there is nothing to take out.
        if (passengersSection != null)
        {
            StateDumpContributors.Unregister(World, passengersSection);
        }

        if (animalsSection != null)
        {
            StateDumpContributors.Unregister(World, animalsSection);
        }
    }
}
