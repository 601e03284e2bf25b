namespace Rickshaw.Runtime.Tests.Physics;

/// <summary>Layer numbers the physics tests put objects on; the runtime needs no names for them.</summary>
internal static class TestLayers
{
    public const int Traffic = 9;
    public const int Pooler = 10;
    public const int Zone = 11;

    /// <summary>The first of three layers the layer-name test names (no other test names layers).</summary>
    public const int Named = 20;
}
