using System.Text.Json;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Hosting;

/// <summary>
/// Adds one section to the host's state dump (the JSON that automation scripts and tests read). Game code
/// implements it on a component (found while its object is active in a loaded scene) or registers it with
/// <see cref="StateDumpContributors.Register"/>. The host writes the well-known sections "player"
/// (position and speed of the player vehicle), "saveRecord", "level" and "preferences" as null or empty
/// unless a contributor supplies them.
/// </summary>
public interface IStateDumpContributor
{
    /// <summary>The section's property name in the dump; the same name twice keeps the first.</summary>
    string Section { get; }

    /// <summary>Writes exactly one JSON value (an object, an array, a number...) for the section.</summary>
    void WriteState(Utf8JsonWriter json);
}

/// <summary>Contributors that are not components (systems, stores), registered on a world.</summary>
public sealed class StateDumpContributors
{
    private readonly List<IStateDumpContributor> list = [];

    public IReadOnlyList<IStateDumpContributor> All => list;

    /// <summary>Registers a contributor on the world (creating the registry as a world service if needed).</summary>
    public static void Register(World world, IStateDumpContributor contributor)
    {
        var registry = world.FindService<StateDumpContributors>();
        if (registry == null)
        {
            registry = new StateDumpContributors();
            world.SetService(registry);
        }

        if (!registry.list.Contains(contributor))
        {
            registry.list.Add(contributor);
        }
    }

    public static void Unregister(World world, IStateDumpContributor contributor) =>
        world.FindService<StateDumpContributors>()?.list.Remove(contributor);
}
