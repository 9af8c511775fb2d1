using System.Globalization;
using System.Text;

namespace Castaway.Platform;

/// <summary>
/// Text as the log and the terminal may carry it. What comes from outside the game (a document's names and
/// values, an answer from the network, a file name from the command line, an error's message about one of
/// them) goes through <see cref="Outside"/>: every control character shown as an escape (<c>\n</c>,
/// <c>\x1b</c>, <c>\u202e</c>) and cut to a length. Every line the log writes goes through
/// <see cref="Contained"/> as well, so even a message that was not marked cannot start a line of its own,
/// move the terminal's cursor or turn its text around.
/// </summary>
public static class LogText
{
    /// <summary>How much of a text from outside a log line shows.</summary>
    public const int MaxOutside = 200;
    /// <summary>How long one line of a message may be, whatever it carries.</summary>
    public const int MaxLine = 2000;

    /// <summary>A text from outside the game, escaped and cut to <paramref name="max"/> characters, for a log line.</summary>
    public static string Outside(string? text, int max = MaxOutside)
    {
        if (text == null) return "";
        int keep = CutAt(text, max);
        if (keep == text.Length && !NeedsEscape(text)) return text;
        var sb = new StringBuilder(keep + 16);
        Escape(sb, text.AsSpan(0, keep));
        if (keep < text.Length) sb.Append("…(").Append(text.Length - keep).Append(" more)");
        return sb.ToString();
    }

    /// <summary>An escaped text from outside for every item of a list, each cut, joined by the separator.</summary>
    public static string Outside(IEnumerable<string> texts, string separator = " ", int max = MaxOutside) =>
        string.Join(separator, texts.Select(t => Outside(t, max)));

    /// <summary>
    /// A whole message as the log writes it: control characters escaped, except that a line break goes on as
    /// an indented line (an error's trace stays readable, and no line can pass for one of the log's own), and
    /// each line cut to <see cref="MaxLine"/>. A message with nothing to mend is returned as it is.
    /// </summary>
    public static string Contained(string message)
    {
        // A line break needs mending too: the line after it goes on indented.
        if (!NeedsEscape(message) && message.Length <= MaxLine) return message;
        var sb = new StringBuilder(message.Length + 16);
        int start = 0;
        while (true)
        {
            int end = message.IndexOf('\n', start);
            int stop = end < 0 ? message.Length : end;
            // A Windows line end is a line end too.
            if (stop > start && message[stop - 1] == '\r' && end >= 0) stop--;
            var line = message.AsSpan(start, stop - start);
            int keep = CutAt(line, MaxLine);
            Escape(sb, line[..keep]);
            if (keep < line.Length) sb.Append("…(").Append(line.Length - keep).Append(" more)");
            if (end < 0) break;
            sb.Append('\n');
            start = end + 1;
            // A line that begins with a space cannot pass for one of the log's own (they begin with the time): an
            // error's trace keeps its own indent, and any other line goes on indented.
            if (start >= message.Length || message[start] is not (' ' or '\t')) sb.Append("    ");
        }
        return sb.ToString();
    }

    /// <summary>Where a text is cut to at most max characters, never between the halves of one character.</summary>
    private static int CutAt(ReadOnlySpan<char> text, int max)
    {
        if (text.Length <= max) return text.Length;
        int keep = Math.Max(0, max);
        if (keep > 0 && char.IsHighSurrogate(text[keep - 1]) && char.IsLowSurrogate(text[keep])) keep--;
        return keep;
    }

    private static bool NeedsEscape(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsSurrogate(c))
            {
                if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
                return true;
            }
            if (IsControl(c)) return true;
        }
        return false;
    }

    /// <summary>C0 and C1 controls, delete, and the characters that steer text without showing (direction, zero width, line separators).</summary>
    private static bool IsControl(char c) =>
        c < ' ' || (c >= '\u007f' && (c <= '\u009f'
        || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator));

    private static void Escape(StringBuilder sb, ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }
            if (!char.IsSurrogate(c) && !IsControl(c)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c <= '\u00ff') sb.Append("\\x").Append(((int)c).ToString("x2"));
                    else sb.Append("\\u").Append(((int)c).ToString("x4"));
                    break;
            }
        }
    }
}
