using System.Globalization;
using System.Text;

namespace Castaway.Platform.UI;

/// <summary>
/// Text a player types or the store gives back, as a name may hold it: counted and cut on whole
/// characters (an emoji, a letter with its accents), never between the halves of one; without the
/// invisible characters that turn text around or hide in it.
/// </summary>
public static class PlainText
{
    /// <summary>
    /// True for a character that is never kept: a control character, a lone half of a surrogate pair,
    /// or a format character (the direction marks and overrides, zero-width spaces, the byte-order mark).
    /// The two joiners are kept where they join (see <see cref="Clean"/>).
    /// </summary>
    public static bool IsDropped(string text, int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c)) return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(text[i - 1]);
        if (char.IsControl(c)) return true;
        if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.Format) return false;
        // A joiner between two characters is part of what they make (an emoji of several, a Persian word).
        bool joiner = c is '\u200C' or '\u200D';
        return !joiner || i == 0 || i + 1 >= text.Length || IsFormat(text[i - 1]) || IsFormat(text[i + 1]);
    }

    private static bool IsFormat(char c) => CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format;

    /// <summary>The text without the characters <see cref="IsDropped"/> names.</summary>
    public static string Clean(string text)
    {
        int i = 0;
        while (i < text.Length && !IsDropped(text, i)) i++;
        if (i == text.Length) return text;
        var kept = new StringBuilder(text.Length);
        kept.Append(text, 0, i);
        for (; i < text.Length; i++)
            if (!IsDropped(text, i)) kept.Append(text[i]);
        // A joiner left at an end once what it joined was dropped goes too.
        var once = kept.ToString();
        return once == text ? once : Clean(once);
    }

    /// <summary>How many characters the text shows (text elements, not UTF-16 units).</summary>
    public static int Length(string text) => new StringInfo(text).LengthInTextElements;

    /// <summary>The first <paramref name="max"/> whole characters of the text.</summary>
    public static string Cut(string text, int max)
    {
        if (max <= 0) return "";
        var e = StringInfo.GetTextElementEnumerator(text);
        int n = 0;
        while (e.MoveNext())
            if (++n > max) return text[..e.ElementIndex];
        return text;
    }

    /// <summary>Where the character that ends at <paramref name="end"/> begins.</summary>
    public static int StartOfLast(string text, int end)
    {
        if (end <= 0) return 0;
        int start = 0;
        var e = StringInfo.GetTextElementEnumerator(text[..end]);
        while (e.MoveNext()) start = e.ElementIndex;
        return start;
    }
}
