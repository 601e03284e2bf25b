using System.Numerics;
using System.Text.Json;

namespace Rickshaw.Game.Traffic;

internal static class DumpVectors
{
    /// <summary>A vector as a JSON array of three numbers rounded to centimetres.</summary>
    public static void Write(Utf8JsonWriter json, string name, Vector3 v)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(MathF.Round(v.X, 2));
        json.WriteNumberValue(MathF.Round(v.Y, 2));
        json.WriteNumberValue(MathF.Round(v.Z, 2));
        json.WriteEndArray();
    }
}
