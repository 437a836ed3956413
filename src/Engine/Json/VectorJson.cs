using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sideways.Engine.Json;

/// <summary>Reads and writes the {"x":..,"y":..} objects the vector converters share.</summary>
internal static class VectorJson
{
    /// <summary>
    /// Reads an object whose one-letter keys name the components in <paramref name="names"/> (either case) into
    /// <paramref name="values"/>; components the JSON leaves out keep the value passed in, unknown keys are skipped.
    /// </summary>
    public static void Read(ref Utf8JsonReader reader, JsonSerializerOptions options, ReadOnlySpan<char> names, scoped Span<float> values)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"Expected an object with {string.Join(", ", names.ToArray())} components.");
        var number = FloatConverter(options);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var index = -1;
            if (reader.ValueSpan.Length == 1 && !reader.ValueIsEscaped)
                index = names.IndexOf(char.ToLowerInvariant((char)reader.ValueSpan[0]));
            reader.Read();
            if (index >= 0)
                values[index] = number.Read(ref reader, typeof(float), options);
            else
                reader.Skip();
        }
    }

    public static void Write(Utf8JsonWriter writer, JsonSerializerOptions options, ReadOnlySpan<char> names, ReadOnlySpan<float> values)
    {
        var number = FloatConverter(options);
        writer.WriteStartObject();
        Span<char> name = stackalloc char[1];
        for (var i = 0; i < names.Length; i++)
        {
            name[0] = names[i];
            writer.WritePropertyName(name);
            number.Write(writer, values[i], options);
        }
        writer.WriteEndObject();
    }

    // The serializer's own float converter, so NaN/Infinity are handled as everywhere else in a record.
    private static JsonConverter<float> FloatConverter(JsonSerializerOptions options) =>
        (JsonConverter<float>)options.GetConverter(typeof(float));
}
