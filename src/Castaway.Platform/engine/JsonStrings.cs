using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Castaway.Platform;

/// <summary>Reading JSON strings that a strict reader refuses: bad UTF-8 bytes and lone surrogate escapes.</summary>
public static class JsonStrings
{
    /// <summary>
    /// The current string or property name of the reader: exactly when it decodes, otherwise with every
    /// undecodable byte or lone surrogate replaced by U+FFFD (and <paramref name="exact"/> false).
    /// </summary>
    public static string Read(ref Utf8JsonReader reader, out bool exact)
    {
        try
        {
            exact = true;
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            exact = false;
            return Lenient(reader.ValueSpan, reader.ValueIsEscaped);
        }
    }

    /// <summary>Decodes the raw bytes of a JSON string (without its quotes), replacing what does not decode.</summary>
    public static string Lenient(ReadOnlySpan<byte> raw, bool escaped)
    {
        var text = Encoding.UTF8.GetString(raw); // invalid bytes become U+FFFD
        if (!escaped) return text;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\' || i + 1 >= text.Length) { sb.Append(c); continue; }
            char e = text[++i];
            switch (e)
            {
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u' when i + 4 < text.Length &&
                              int.TryParse(text.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code):
                    sb.Append((char)code);
                    i += 4;
                    break;
                default: sb.Append(e); break; // \" \\ \/
            }
        }
        // Surrogates that do not come in pairs cannot be written back as text.
        for (int i = 0; i < sb.Length; i++)
        {
            if (char.IsHighSurrogate(sb[i]) && i + 1 < sb.Length && char.IsLowSurrogate(sb[i + 1])) { i++; continue; }
            if (char.IsSurrogate(sb[i])) sb[i] = '\uFFFD';
        }
        return sb.ToString();
    }
}
