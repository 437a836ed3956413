/*
 * Handles Vector2 values for JsonRecord's options, delegating both directions to VectorJson with
 * "xy" fixing which slot each key fills.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sideways.Engine.Json;

/// <summary>Vector2 as {"x":..,"y":..}.</summary>
internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[2];
        // Keys match in either case and others are skipped: {"X":3,"z":9,"y":4} gives (3, 4).
        VectorJson.Read(ref reader, options, "xy", v);
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
        VectorJson.Write(writer, options, "xy", [value.X, value.Y]);
}
