namespace Rickshaw.Runtime.Core;

/// <summary>
/// A component whose configuration can be wrong in ways that must fail the scene's build rather than
/// show up in play (a missing table entry, an empty list). Checked once the scene is built, before any
/// creation step.
/// </summary>
public interface ISceneDataCheck
{
    /// <summary>Adds a line per problem; adds nothing when the configuration holds together.</summary>
    void CheckSceneData(List<string> problems);
}
