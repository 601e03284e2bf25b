namespace Rickshaw.Runtime.Core;

/// <summary>
/// Sets up, ahead and on any thread, what a scene build's binding check reads of each component type by
/// reflection, so that the first build of a scene does not pay for it in its frame.
/// </summary>
public static class SceneCheckWarmUp
{
    /// <summary>Prepares one type; types that are no components are skipped.</summary>
    public static void Prepare(Type componentType) => TemplateCopier.WarmUp(componentType);
}
