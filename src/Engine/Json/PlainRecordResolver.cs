using System.Reflection;
using System.Text.Json.Serialization.Metadata;

namespace Sideways.Engine.Json;

/// <summary>
/// Narrows System.Text.Json's object contracts to plain records: public instance fields only (no properties,
/// nothing marked [NonSerialized]), in declaration order with base-class fields first.
/// </summary>
internal static class PlainRecordResolver
{
    public static IJsonTypeInfoResolver Create() =>
        new DefaultJsonTypeInfoResolver { Modifiers = { KeepPublicFieldsInDeclarationOrder } };

    internal static FieldInfo? FieldOf(JsonPropertyInfo property) => property.AttributeProvider as FieldInfo;

    private static void KeepPublicFieldsInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        var fields = new List<(JsonPropertyInfo Property, FieldInfo Field)>(info.Properties.Count);
        foreach (var property in info.Properties)
        {
            if (FieldOf(property) is { } field && !field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                fields.Add((property, field));
        }
        fields.Sort(static (a, b) =>
        {
            var depth = Depth(a.Field.DeclaringType).CompareTo(Depth(b.Field.DeclaringType));
            return depth != 0 ? depth : a.Field.MetadataToken.CompareTo(b.Field.MetadataToken);
        });
        info.Properties.Clear();
        for (var i = 0; i < fields.Count; i++)
        {
            fields[i].Property.Order = i;
            info.Properties.Add(fields[i].Property);
        }
    }

    // Metadata tokens follow declaration order within one type; across a hierarchy, base types come first.
    private static int Depth(Type? type)
    {
        var depth = 0;
        for (; type?.BaseType is not null; type = type.BaseType)
            depth++;
        return depth;
    }
}
