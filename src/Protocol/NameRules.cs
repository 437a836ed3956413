using System.Collections.Frozen;
using System.Globalization;
using System.Text;

namespace Sideways.Protocol;

/// <summary>
/// The one rule for names that travel: resource paths of networked objects and names of remote calls. Both sides
/// check them; the service drops a sender that breaks them.
/// </summary>
public static class NameRules
{
    /// <summary>The remote calls of the game (methods marked as remote calls, the chat's and the tandem battle's),
    /// which the service relays and no other name.</summary>
    public static readonly FrozenSet<string> GameRemoteCalls = new[]
        {
            "KickPlayerRPC", "NetworkPlayerSpawned", "RPCChat",
            "TandemBegin", "TandemLeaderPose", "TandemLeadScore", "TandemChaseScore",
        }
        .ToFrozenSet(StringComparer.Ordinal);

    /// <summary>Letters, digits, space, '_', '-', '.' and '/' between non-empty parts; no "..", at most
    /// <see cref="ProtocolLimits.MaxPrefabPath"/> characters ("Player Cars/Coupe").</summary>
    public static bool IsResourcePath(string path)
    {
        if (path.Length == 0 || path.Length > ProtocolLimits.MaxPrefabPath) return false;
        if (path[0] is '/' or ' ' || path[^1] is '/' or ' ' || path.Contains("..", StringComparison.Ordinal)
            || path.Contains("//", StringComparison.Ordinal)) return false;
        foreach (char ch in path)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is ' ' or '_' or '-' or '.' or '/')) return false;
        return true;
    }

    /// <summary>An identifier of ASCII letters, digits and '_', not starting with a digit, at most
    /// <see cref="ProtocolLimits.MaxMethodName"/> characters.</summary>
    public static bool IsMethodName(string name)
    {
        if (name.Length == 0 || name.Length > ProtocolLimits.MaxMethodName || char.IsAsciiDigit(name[0])) return false;
        foreach (char ch in name)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch == '_')) return false;
        return true;
    }

    /// <summary>Outside text made safe for one log line: control, format (direction marks) and separator characters
    /// written as \u escapes, cut at <paramref name="maxChars"/>.</summary>
    public static string ForLog(string? text, int maxChars = 160)
    {
        if (string.IsNullOrEmpty(text)) return "";
        StringBuilder? sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            var cat = char.GetUnicodeCategory(ch);
            bool unsafeChar = cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned || ch == '\\';
            if (unsafeChar && cat == UnicodeCategory.Surrogate && char.IsSurrogatePair(text, i))
            {
                sb?.Append(ch).Append(text[++i]);
                continue;
            }
            if (sb == null)
            {
                if (!unsafeChar && i < maxChars) continue;
                sb = new StringBuilder(text, 0, i, text.Length + 16);
            }
            if (sb.Length >= maxChars)
            {
                sb.Append('…');
                break;
            }
            if (!unsafeChar) sb.Append(ch);
            else if (ch == '\\') sb.Append(@"\\");
            else sb.Append(@"\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
        }
        return sb?.ToString() ?? text;
    }
}
