using System.Text.Json;

namespace Sideways.Game.Services;

/// <summary>The status endpoint's reply: whether a pre-registration campaign runs, and its link.</summary>
[Serializable]
public sealed class PreRegisterData
{
    /// <summary>1 when a campaign is running; anything else (or a missing member) means none.</summary>
    public int is_active;

    public string pre_register_link = "";

    /// <summary>
    /// Reads a reply body: a JSON object whose members are the field names. A missing or non-integer
    /// <see cref="is_active"/> reads as 0 and a missing or non-text link as "". False (with the reason) when the
    /// body is not a JSON object.
    /// </summary>
    public static bool TryParse(string? json, out PreRegisterData data, out string? error)
    {
        data = new PreRegisterData();
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the reply is not a JSON object";
                return false;
            }
            if (root.TryGetProperty(nameof(is_active), out var active) && active.ValueKind == JsonValueKind.Number && active.TryGetInt32(out int value))
                data.is_active = value;
            if (root.TryGetProperty(nameof(pre_register_link), out var link) && link.ValueKind == JsonValueKind.String)
                data.pre_register_link = link.GetString() ?? "";
            return true;
        }
        catch (JsonException e)
        {
            error = "the reply is not JSON: " + e.Message;
            return false;
        }
    }
}
