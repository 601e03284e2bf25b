namespace Rickshaw.App.Automation;

/// <summary>Picks the probe automation uses to find and click interface objects.</summary>
internal static class InterfaceProbe
{
    /// <summary>
    /// Integration point: once the interface system is in the build, this returns a probe over its ray
    /// caster and screen rectangles; until then clicks fail with a message saying so.
    /// </summary>
    public static IInterfaceProbe Create() => new NoInterfaceProbe();
}
