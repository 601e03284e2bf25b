using System.Text.Json;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Hosting;

/// <summary>
/// Something that supplies part of the host's state dump (the JSON that automation scripts and tests
/// read), under a section name. Implement <see cref="IStateDumpContributor"/> to write a whole section,
/// or <see cref="IStateDumpFields"/> to write some of the fields of a section that others fill too.
/// A component that implements either is found while its object is active in a loaded scene; anything
/// else registers with <see cref="StateDumpContributors.Register"/>. Sections nobody supplies are null.
/// </summary>
public interface IStateDumpSection
{
    /// <summary>The section's property name in the dump.</summary>
    string Section { get; }
}

/// <summary>Writes a whole section; the same section twice keeps the first contributor found.</summary>
public interface IStateDumpContributor : IStateDumpSection
{
    /// <summary>Writes exactly one JSON value (an object, an array, a number...) for the section.</summary>
    void WriteState(Utf8JsonWriter json);
}

/// <summary>
/// Writes some fields of a section that is an object, beside other contributors of the same section
/// (the level set-up, the timer and the fuel each fill fields of "level"). Fields are written in the
/// order contributors are found; a field name already written by an earlier contributor is dropped.
/// </summary>
public interface IStateDumpFields : IStateDumpSection
{
    /// <summary>Writes property names and values only (the section's object is opened and closed for it).</summary>
    void WriteFields(Utf8JsonWriter json);
}

/// <summary>Contributors that are not components (systems, stores), registered on a world.</summary>
public sealed class StateDumpContributors
{
    private readonly List<IStateDumpSection> list = [];

    public IReadOnlyList<IStateDumpSection> All => list;

    /// <summary>Registers a contributor on the world (creating the registry as a world service if needed).</summary>
    public static void Register(World world, IStateDumpSection contributor)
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

    public static void Unregister(World world, IStateDumpSection contributor) =>
        world.FindService<StateDumpContributors>()?.list.Remove(contributor);

    /// <summary>
    /// Every contributor of the world in a fixed order: components of the loaded scenes in tree order,
    /// then the registered ones in the order they registered.
    /// </summary>
    public static List<IStateDumpSection> Collect(World world)
    {
        var all = new List<IStateDumpSection>(world.FindAll<IStateDumpSection>());
        if (world.FindService<StateDumpContributors>() is { } registry)
        {
            all.AddRange(registry.list);
        }

        return all;
    }
}
