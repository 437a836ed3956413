/*
 * Reads and writes Quaternion fields for JsonRecord's options through VectorJson, which pairs each
 * letter of "xyzw" with the array slot at the same position.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sideways.Engine.Json;

/// <summary>Quaternion as {"x":..,"y":..,"z":..,"w":..}; a missing w reads as 1 so {} is the identity rotation.</summary>
internal sealed class QuaternionJsonConverter : JsonConverter<Quaternion>
{
    public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // VectorJson overwrites only slots whose key appears, so {"y":1} yields (0, 1, 0, 1), not
        // normalised.
        Span<float> v = [0f, 0f, 0f, 1f];
        VectorJson.Read(ref reader, options, "xyzw", v);
        return new Quaternion(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options) =>
        VectorJson.Write(writer, options, "xyzw", [value.X, value.Y, value.Z, value.W]);
}
