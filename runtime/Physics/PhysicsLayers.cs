namespace Rickshaw.Runtime.Physics;

/// <summary>
/// The 32 layers every object is on (<see cref="Core.SceneObject.Layer"/>), their names and layer masks
/// built from them. The runtime only keeps the mechanism: the game hands in its layer names once at
/// start-up (<see cref="Name"/>), and which layer pairs collide is a per-world matrix on
/// <see cref="PhysicsWorld"/>. Layer 0 is the one objects start on.
/// </summary>
public static class PhysicsLayers
{
    /// <summary>The layer a new object is on.</summary>
    public const int Default = 0;

    /// <summary>A mask with every layer in it.</summary>
    public const int AllLayers = ~0;

    private static readonly string[] names = CreateEmpty();
    private static readonly Lock gate = new();

    /// <summary>
    /// Names a layer. Naming a layer again with the same name changes nothing; a different name, a name
    /// already on another layer, or a layer outside [0, 32) is logged and ignored, so the first set of
    /// names handed in wins.
    /// </summary>
    public static void Name(int layer, string name)
    {
        lock (gate)
        {
            if ((uint)layer >= 32 || string.IsNullOrEmpty(name))
            {
                Logging.Log.Warning($"Layer {layer} cannot be named '{name}': layers are numbered 0 to 31 and need a name.");
                return;
            }

            if (names[layer] == name)
            {
                return;
            }

            var other = Array.IndexOf(names, name);
            if (names[layer].Length > 0 || other >= 0)
            {
                Logging.Log.Warning($"Layer {layer} cannot be named '{name}': it is already '{names[layer]}'"
                    + (other >= 0 ? $" and the name is taken by layer {other}." : "."));
                return;
            }

            names[layer] = name;
        }
    }

    /// <summary>The name of a layer, or "" for an unnamed one.</summary>
    public static string NameOf(int layer) => (uint)layer < 32 ? names[layer] : "";

    /// <summary>The layer with the name, or -1 (with no log: callers decide whether that is an error).</summary>
    public static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        return Array.IndexOf(names, name);
    }

    /// <summary>A mask of the named layers; unknown names are logged and left out.</summary>
    public static int Mask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var index = IndexOf(name);
            if (index < 0)
            {
                Logging.Log.Warning("Layer '" + name + "' does not exist; it is left out of the mask.");
                continue;
            }

            mask |= 1 << index;
        }

        return mask;
    }

    /// <summary>The mask bit of one layer.</summary>
    public static int Bit(int layer) => 1 << layer;

    /// <summary>True when the layer is in the mask.</summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;

    private static string[] CreateEmpty()
    {
        var result = new string[32];
        Array.Fill(result, "");
        return result;
    }
}
