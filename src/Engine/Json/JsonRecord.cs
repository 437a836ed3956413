using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Sideways.Engine.Json;

/// <summary>
/// Plain-record JSON for data assets and saved state: the public fields of a record (not its properties), in
/// declaration order; nested records, arrays and lists; enums as integers; colours as {r,g,b,a}; Vector2/3 and
/// Quaternion as lower-case {x,y,z(,w)}. Reading ignores unknown keys and leaves missing fields at their defaults;
/// comments and trailing commas are allowed, since assets are edited by hand.
/// </summary>
public static class JsonRecord
{
    internal static readonly JsonSerializerOptions Options = CreateOptions(pretty: false);
    private static readonly JsonSerializerOptions PrettyOptions = CreateOptions(pretty: true);

    /// <summary>Serializes the public fields of <paramref name="record"/> (its runtime type).</summary>
    public static string ToJson(object record, bool pretty = false)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, record.GetType(), pretty ? PrettyOptions : Options);
    }

    /// <summary>Reads a new <typeparamref name="T"/>. Throws <see cref="JsonException"/> on bad or null JSON.</summary>
    public static T FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options)
                ?? throw new JsonException($"The JSON is null where a {typeof(T).Name} was expected.");
        }
        catch (JsonException ex) when (ex.LineNumber is not null)
        {
            throw new JsonException(Describe(ex, typeof(T)), ex.Path, ex.LineNumber, ex.BytePositionInLine, ex);
        }
    }

    /// <summary>Like <see cref="FromJson{T}"/>, but reports failure as a readable message instead of throwing.</summary>
    public static bool TryFromJson<T>(string json, out T? value, out string error)
    {
        value = default;
        if (json is null)
        {
            error = "The JSON text is null.";
            return false;
        }
        try
        {
            value = FromJson<T>(json);
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // NotSupported/InvalidOperation: the type itself cannot be read (no parameterless constructor, ...).
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Overwrites the fields of an existing object with the values in <paramref name="json"/>; fields the JSON does
    /// not mention keep their current values, nested records are filled in place the same way. Nothing is changed
    /// when the JSON cannot be read. Throws <see cref="JsonException"/> on bad JSON.
    /// </summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        if (target.GetType().IsValueType)
            throw new ArgumentException("FromJsonOverwrite needs a reference-type target; a boxed struct would be filled and thrown away.", nameof(target));
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new JsonException(Describe(ex, target.GetType()), ex.Path, ex.LineNumber, ex.BytePositionInLine, ex);
        }
        using (document)
        {
            var assignments = new List<FieldAssignment>();
            PlanOverwrite(document.RootElement, target, "$", assignments);
            foreach (var assignment in assignments)
                assignment.Field.SetValue(assignment.Owner, assignment.Value);
        }
    }

    private readonly record struct FieldAssignment(FieldInfo Field, object Owner, object? Value);

    // Works out every assignment before making any, so a type error halfway leaves the target untouched.
    // Struct fields are filled on a boxed copy and written back after the copy's own assignments.
    private static void PlanOverwrite(JsonElement element, object owner, string path, List<FieldAssignment> assignments)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new JsonException($"{path}: expected a JSON object for {owner.GetType().Name}, found {element.ValueKind}.");
        var info = Options.GetTypeInfo(owner.GetType());
        foreach (var member in element.EnumerateObject())
        {
            var field = FindField(info, member.Name);
            if (field is null || field.IsInitOnly)
                continue;
            var memberPath = $"{path}.{member.Name}";
            var current = field.GetValue(owner);
            if (member.Value.ValueKind == JsonValueKind.Object && current is not null
                && Options.GetTypeInfo(current.GetType()).Kind == JsonTypeInfoKind.Object)
            {
                PlanOverwrite(member.Value, current, memberPath, assignments);
                if (field.FieldType.IsValueType)
                    assignments.Add(new FieldAssignment(field, owner, current));
                continue;
            }
            try
            {
                assignments.Add(new FieldAssignment(field, owner, member.Value.Deserialize(field.FieldType, Options)));
            }
            catch (JsonException ex)
            {
                throw new JsonException($"{memberPath}: cannot read a {field.FieldType.Name}: {StripLocation(ex.Message)}", memberPath, null, null, ex);
            }
        }
    }

    private static FieldInfo? FindField(JsonTypeInfo info, string name)
    {
        foreach (var property in info.Properties)
        {
            if (property.Name == name)
                return PlainRecordResolver.FieldOf(property);
        }
        return null;
    }

    private static string Describe(JsonException ex, Type type)
    {
        var where = ex.LineNumber is { } line
            ? $" at line {line + 1}, byte {ex.BytePositionInLine + 1}" + (string.IsNullOrEmpty(ex.Path) || ex.Path == "$" ? "" : $" ({ex.Path})")
            : "";
        return $"Cannot read {type.Name} from JSON{where}: {StripLocation(ex.Message)}";
    }

    // System.Text.Json appends " Path: $.x | LineNumber: 0 | ..." to its messages; we report the location ourselves.
    private static string StripLocation(string message)
    {
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut];
    }

    private static JsonSerializerOptions CreateOptions(bool pretty)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = pretty,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            // Assets are files, not HTML: keep non-ASCII names and symbols readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = PlainRecordResolver.Create(),
        };
        options.Converters.Add(new Vector2JsonConverter());
        options.Converters.Add(new Vector3JsonConverter());
        options.Converters.Add(new QuaternionJsonConverter());
        options.MakeReadOnly();
        return options;
    }
}
