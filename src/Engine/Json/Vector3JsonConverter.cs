/*
 * Converts Vector3 values for JsonRecord's options by handing VectorJson three slots, ordered as
 * the letters in "xyz".
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sideways.Engine.Json;

/// <summary>Vector3 as {"x":..,"y":..,"z":..}.</summary>
internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[3];
        // Passed by ref so the reader ends on the closing brace, where the serializer expects a
        // converter to stop.
        VectorJson.Read(ref reader, options, "xyz", v);
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        VectorJson.Write(writer, options, "xyz", [value.X, value.Y, value.Z]);
}
