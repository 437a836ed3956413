namespace Sideways.Protocol;

/// <summary>Custom room or player properties: string keys to typed values, bounded in count and sizes.</summary>
public sealed class PropertyTable : Dictionary<string, NetValue>
{
    public PropertyTable() : base(StringComparer.Ordinal) { }

    public PropertyTable(IEnumerable<KeyValuePair<string, NetValue>> items) : this()
    {
        foreach (var (k, v) in items) this[k] = v;
    }

    public void Write(WireWriter w)
    {
        if (Count > ProtocolLimits.MaxProperties) throw new ArgumentException($"more than {ProtocolLimits.MaxProperties} properties");
        w.WriteByte((byte)Count);
        foreach (var (key, value) in this)
        {
            w.WriteString(key);
            value.Write(w);
        }
    }

    /// <summary>Reads a table; keys are sanitised and a table that would exceed the bounds is refused.</summary>
    public static PropertyTable Read(ref WireReader r)
    {
        int n = r.ReadCount(ProtocolLimits.MaxProperties);
        var table = new PropertyTable();
        for (int i = 0; i < n; i++)
        {
            string key = TextSanitizer.Clean(r.ReadString(ProtocolLimits.MaxPropertyKey), ProtocolLimits.MaxPropertyKey);
            if (key.Length == 0) throw new WireFormatException("empty property key");
            var value = NetValue.Read(ref r);
            if (value.Kind == NetValueKind.String) value = TextSanitizer.Clean(value.AsString(), ProtocolLimits.MaxStringValue);
            table[key] = value;
        }
        return table;
    }

    /// <summary>Applies an update: null values remove their key. False when the result would hold too many keys.</summary>
    public bool Merge(PropertyTable update)
    {
        int added = 0;
        foreach (var (k, v) in update) if (!v.IsNull && !ContainsKey(k)) added++;
        if (Count + added > ProtocolLimits.MaxProperties) return false;
        foreach (var (k, v) in update)
        {
            if (v.IsNull) Remove(k);
            else this[k] = v;
        }
        return true;
    }
}
