using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>What typed or pasted text may hold in a one-line field.</summary>
public static class TextFilter
{
    private const char ZeroWidthNonJoiner = '\u200C';
    private const char ZeroWidthJoiner = '\u200D';

    /// <summary>
    /// <paramref name="text"/> without control and formatting characters (bidi overrides and isolates among them,
    /// which would reorder what follows) except the zero-width (non-)joiner Persian spelling needs, without unpaired
    /// surrogates; line breaks and tabs become spaces.
    /// </summary>
    public static string Clean(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { sb.Append(c).Append(text[++i]); }
                continue;
            }
            if (char.IsLowSurrogate(c)) continue;
            if (c is '\n' or '\r' or '\t')
            {
                if (c == '\n' && i > 0 && text[i - 1] == '\r') continue;
                sb.Append(' ');
                continue;
            }
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.PrivateUse) continue;
            if (category == UnicodeCategory.Format && c is not (ZeroWidthNonJoiner or ZeroWidthJoiner)) continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Persian (۰-۹) and Arabic-Indic (٠-٩) digits turned into ASCII digits; everything else unchanged.</summary>
    public static string AsciiDigits(string text)
    {
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            var c = chars[i];
            if (c is >= '\u06F0' and <= '\u06F9') chars[i] = (char)('0' + (c - '\u06F0'));
            else if (c is >= '\u0660' and <= '\u0669') chars[i] = (char)('0' + (c - '\u0660'));
        }
        return new string(chars);
    }
}
