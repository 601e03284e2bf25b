namespace Rickshaw.Runtime.Physics;

/// <summary>
/// The 32 named layers every object is on (<see cref="Core.SceneObject.Layer"/>) and layer masks built
/// from them. Names are project-wide; which layer pairs collide is a per-world matrix on
/// <see cref="PhysicsWorld"/>. Unnamed layers (1 to 7 and 13 to 31) are free for later use: give them
/// a name here.
/// </summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int PlayerVehicle = 8;
    public const int AITraffic = 9;
    public const int TrafficPooler = 10;
    public const int Respawn = 11;
    public const int BirdsAndAnimals = 12;

    /// <summary>A mask with every layer in it.</summary>
    public const int AllLayers = ~0;

    private static readonly string[] names = CreateNames();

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

    private static string[] CreateNames()
    {
        var result = new string[32];
        Array.Fill(result, "");
        result[Default] = "Default";
        result[AITraffic] = "AI traffic";
        result[TrafficPooler] = "traffic pooler";
        result[Respawn] = "Respawn";
        result[BirdsAndAnimals] = "birds and animals";
        result[PlayerVehicle] = "PlayerVehicle";
        return result;
    }
}
