using System.Globalization;

namespace MergeBattle.Engine.Content;

/// <summary>What counts as printable text in the game's files: no control characters, line or
/// paragraph separators, invisible format marks (a right-to-left override turns a name around),
/// unpaired halves of a character or unassigned code points.</summary>
public static class TextRules
{
    /// <summary>The first character of <paramref name="text"/> that is not printable, or null.</summary>
    public static char? FirstUnprintable(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                if (CharUnicodeInfo.GetUnicodeCategory(text, i) is UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse) return c;
                i++;
                continue;
            }
            if (CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse)
                return c;
        }
        return null;
    }

    public static bool IsPrintable(string text) => FirstUnprintable(text) == null;
}
