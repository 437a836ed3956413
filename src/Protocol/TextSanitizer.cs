/*
 * Rebuilds text rune by rune, so a surrogate pair is kept or dropped whole. White space is not
 * copied but remembered, and written as one space only before the next kept rune; this trims both
 * ends.
 */
using System.Text;

namespace Sideways.Protocol;

/// <summary>Makes outside text safe to show: control and format characters (line breaks, bidi overrides) removed,
/// runs of white space collapsed, trimmed and capped.</summary>
public static class TextSanitizer
{
    public static string Clean(string? text, int maxChars)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxChars));
        bool space = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var cat = Rune.GetUnicodeCategory(rune);
            if (cat is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.Surrogate or System.Globalization.UnicodeCategory.PrivateUse
                or System.Globalization.UnicodeCategory.OtherNotAssigned or System.Globalization.UnicodeCategory.LineSeparator
                or System.Globalization.UnicodeCategory.ParagraphSeparator)
            {
                // Tabs and line breaks are Control characters but still separate words: "a\nb"
                // gives "a b", while other characters removed here leave no gap.
                if (rune.Value is '\t' or '\n' or '\r') space = sb.Length > 0;
                continue;
            }
            if (Rune.IsWhiteSpace(rune))
            {
                space = sb.Length > 0;
                continue;
            }
            // Counts the pending space too: with maxChars 2, "a b" needs 1 + 2 and stops at "a".
            int need = rune.Utf16SequenceLength + (space ? 1 : 0);
            if (sb.Length + need > maxChars) break;
            if (space) sb.Append(' ');
            space = false;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }
}
